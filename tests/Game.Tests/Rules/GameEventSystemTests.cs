/*
 * Checks that each raise method of GameEventSystem calls the handlers of its own event, passes the
 * arguments on unchanged and returns the handler's result. HearEverything subscribes to the events
 * with handlers that write down a label and their arguments, and Raises pairs each raise with the
 * one line it should produce. Both theories run over that same table, once with handlers and once
 * without.
 */
using Threefold;
using Threefold.Engine;

namespace Game.Tests.Rules;

public class GameEventSystemTests
{
    /// <summary>
    /// One tile serves all cases, since the handlers only read its name.
    /// </summary>
    private static readonly SceneObject Tile = new Scene().CreateObject("t");

    private static readonly Threefold.Record Move = new(1.5f, -2f, Tile);

    /// <summary>Registers a recording handler on every event; each writes its event's name and arguments.</summary>
    private static List<string> HearEverything(GameEventSystem hub)
    {
        var heard = new List<string>();
        // Returns 7 because a raise without handlers gives 0; a 7 can only have come from a
        // handler.
        int Hear(string what)
        {
            heard.Add(what);
            return 7;
        }
        hub.onSelectedTileMove += (o, k) => Hear($"SelectedTileMove {o.Name} {k}");
        hub.onMatch_Destroy += o => Hear($"Match_Destroy {o.Name}");
        hub.onDestroy_RearrangeBar += (o, k) => Hear($"RearrangeBar {o.Name} {k}");
        // The label follows the raise method, PopUpWinUI, and not the event's name, because the
        // expected texts are written from the raising side.
        hub.onLevelClear += n => Hear($"PopUpWinUI {n}");
        hub.onUndo += r => Hear($"Undo {r.tile.Name} {r.prevX} {r.prevY}");
        hub.onRefresh += (l, d) => Hear($"Refresh {l} {d}");
        hub.onBackFromRefresh += (l, d) => Hear($"BackFromRefresh {l} {d}");
        hub.onHint += o => Hear($"Hint {o.Name}");
        hub.onTimeControl += a => Hear($"TimeControl {a}");
        hub.onSetTimeBar += (a, b, c, d) => Hear($"SetTimeBar {a} {b} {c} {d}");
        hub.onBoosterPurchaseUpdateUI += c => Hear($"BoosterPurchaseUpdateUI {c}");
        hub.onStoreCoinControl += p => Hear($"StoreCoinControl {p}");
        hub.onStoreStoreControl += p => Hear($"StoreStoreControl {p}");
        hub.onSkinControl += p => Hear($"SkinControl {p}");
        hub.onThemeControl += p => Hear($"ThemeControl {p}");
        return heard;
    }

    public static TheoryData<string, Func<GameEventSystem, int>> Raises => new()
    {
        { "SelectedTileMove t 4", h => h.SelectedTileMove(Tile, 4) },
        { "Match_Destroy t", h => h.Match_Destroy(Tile) },
        { "RearrangeBar t 2", h => h.RearrangeBar(Tile, 2) },
        { "PopUpWinUI 9", h => h.PopUpWinUI(9) },
        { "Undo t 1.5 -2", h => h.Undo(Move) },
        { "Refresh 100 2", h => h.Refresh(100, 2) },
        { "BackFromRefresh 200 1", h => h.BackFromRefresh(200, 1) },
        { "Hint t", h => h.Hint(Tile) },
        { "TimeControl 4", h => h.TimeControl(4) },
        { "SetTimeBar 300 60 150 240", h => h.SetTimeBar(300, 60, 150, 240) },
        { "BoosterPurchaseUpdateUI 3", h => h.BoosterPurchaseUpdateUI(3) },
        { "StoreCoinControl True", h => h.StoreCoinControl(true) },
        { "StoreStoreControl False", h => h.StoreStoreControl(false) },
        { "SkinControl True", h => h.SkinControl(true) },
        { "ThemeControl False", h => h.ThemeControl(false) },
    };

    [Theory]
    [MemberData(nameof(Raises))]
    public void each_raise_reaches_only_its_own_event_with_its_arguments_and_gives_the_handlers_result(string expected, Func<GameEventSystem, int> raise)
    {
        var hub = new GameEventSystem();
        var heard = HearEverything(hub);
        Assert.Equal(7, raise(hub));
        // The list must hold exactly one line, so a raise wired to a neighbouring event, or to two
        // events, fails even when the signatures match. Distinct arguments such as 300, 60, 150,
        // 240 also expose a swapped order.
        Assert.Equal(new[] { expected }, heard);
    }

    [Theory]
    [MemberData(nameof(Raises))]
    public void a_raise_with_no_handler_does_nothing_and_gives_0(string name, Func<GameEventSystem, int> raise)
    {
        // The name serves only as the failure message, to tell which raise broke.
        Assert.True(raise(new GameEventSystem()) == 0, name);
    }
}
