/*
 * Checks what the game gives back for a press or a hover: a sound, a shake, a notice or a pointer
 * shape. The tests click menus by path or tap tiles in the scene, then read the audio log, the
 * drawn offsets, the notice text or the cursor. Movements are sampled frame by frame, because a
 * shake ends where it began and a single look afterwards would miss it. The two shake tests run
 * with reduced motion off and on, and in both cases the refused press must change nothing.
 */
using System.Numerics;
using Game.Tests.Scenes;
using Threefold;
using Threefold.Engine;
using Threefold.Engine.UI;
using Vorrel.UI;

namespace Game.Tests.Screens.Play;

/// <summary>
/// The game answers every press: a button sound on every button, a hand over what a press acts
/// on, and a shake or a word where a press cannot act.
/// </summary>
[Collection(GameSceneCollection.Name)]
public sealed class AnswerTests
{
    /// <summary>
    /// Counts every button sound since the game began, so callers compare two readings rather than
    /// expect a fixed number.
    /// </summary>
    private static int ButtonSounds(ScreenHost game) => game.Audio.Played.Count(p => p.Clip == "button");

    /// <summary>Where to go first, then the button pressed.</summary>
    public static TheoryData<string[], string> Buttons => new()
    {
        { [], "FrontMenu/Top/Setting" },
        { ["FrontMenu/Top/Setting"], "SettingMenu/BG/Close" },
        { ["FrontMenu/Top/Setting"], "SettingMenu/BG/Music" },
        { [], "FrontMenu/Bottom/Shop" },
        { ["FrontMenu/Bottom/Shop"], "StoreMenu/BG/Back" },
        { ["FrontMenu/Bottom/Shop"], "StoreMenu/BG/Tabs/StoreTab" },
        { ["FrontMenu/Bottom/ToMap"], "MapMenu/Top/Back" },
        { ["FrontMenu/Bottom/ToMap"], "MapMenu/List/Content/World1" },
        { ["FrontMenu/Bottom/ToMap", "MapMenu/List/Content/World1"], "MainMenu/BG/Exit" },
        { ["FrontMenu/Bottom/ToMap", "MapMenu/List/Content/World1"], "MainMenu/BG/Level1" },
        { ["FrontMenu/Panel/StartGame"], "GamePlayMenu/Top/Pause" },
        { ["FrontMenu/Panel/StartGame"], "GamePlayMenu/Top/Boosters/Shuffle" },
        { ["FrontMenu/Panel/StartGame", "GamePlayMenu/Top/Pause"], "PauseMenu/BG/Continue" },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void every_button_plays_the_button_sound_once(string[] before, string button)
    {
        using var game = new ScreenHost();
        foreach (var step in before)
        {
            game.Click(step);
        }
        game.WaitForInput();
        // The clicks that led here made sounds of their own. The count is taken after them, so
        // that only the button under test adds to it.
        var sounds = ButtonSounds(game);

        game.Click(button);

        // Exactly one more: a silent button fails, and so does one that plays its sound twice.
        Assert.Equal(sounds + 1, ButtonSounds(game));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void a_covered_tile_shakes_when_pressed_unless_motion_is_reduced_and_stays_where_it_is(bool reduced)
    {
        using var game = new ScreenHost();
        Accessibility.ReducedMotion = reduced;
        CanvasManager.Pop(GlobalInfor.FrontMenu);
        CanvasManager.Push(GlobalInfor.GamePlayMenu, new object[] { 3 });
        game.WaitForInput();
        game.Host.Step();
        // Picks a covered tile with no free tile near its centre; otherwise the tap could land on
        // the free tile and select that instead.
        var grey = game.Tiles.First(t => t.Layer == Physics.IgnorePressLayer && !game.FreeTiles().Any(f => Near(f, t)));
        var renderer = grey.GetComponent<SpriteRenderer>()!;
        var place = grey.Transform.Position;

        game.Host.TapScene(new Vector2(place.X, place.Y));
        var offsets = new List<float>();
        for (var i = 0; i < 30; i++)
        {
            // Read before each step, so the first sample is the state right after the tap and 30
            // frames are covered.
            offsets.Add(renderer.DrawOffset.X);
            game.Host.Step();
        }

        if (reduced)
        {
            Assert.All(offsets, x => Assert.Equal(0f, x));
        }
        else
        {
            // A shake has to go both ways; an offset to one side alone would be a slide.
            Assert.Contains(offsets, x => x > 0.02f);
            Assert.Contains(offsets, x => x < -0.02f);
        }
        // After the 30 frames the drawing is back at exactly zero.
        Assert.Equal(Vector2.Zero, renderer.DrawOffset);
        // The shake moves only the drawing. The tile's own position is what the other tests aim
        // their presses at.
        Assert.Equal(place, grey.Transform.Position);
        Assert.False(grey.GetComponent<TileInGame>()!.selected);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void undo_with_nothing_to_take_back_shakes_its_button_unless_motion_is_reduced_and_takes_nothing(bool reduced)
    {
        using var game = new ScreenHost();
        Accessibility.ReducedMotion = reduced;
        game.Click("FrontMenu/Panel/StartGame");
        game.WaitForInput();
        // The rect is kept so the button's swing can be measured from its resting place.
        var undo = game.Play._Undo.Owner.GetComponent<RectTransform>()!;
        var place = undo.AnchoredPosition;

        game.Click("GamePlayMenu/Top/Boosters/Undo");
        var swings = new List<float>();
        for (var i = 0; i < 30; i++)
        {
            swings.Add(undo.AnchoredPosition.X - place.X);
            game.Host.Step();
        }

        if (reduced)
        {
            Assert.All(swings, x => Assert.Equal(0f, x));
        }
        else
        {
            // Here the offsets are in the units of the UI layout, so the limit is 3 to each side
            // rather than a fraction of a tile.
            Assert.Contains(swings, x => x > 3f);
            Assert.Contains(swings, x => x < -3f);
        }
        Assert.Equal(place, undo.AnchoredPosition);
        // The refused press must not use up an undo: the player still has all three.
        Assert.Equal(3, game.Player.undo);
    }

    [Fact]
    public void a_locked_level_and_a_locked_world_say_which_win_opens_them()
    {
        using var game = new ScreenHost();
        game.Click("FrontMenu/Bottom/ToMap");
        // World 1's level count is also the number of its last level, the win that opens world 2.
        var worldOne = Utility.ReadCheckPoint().NumberOfLevel[0];

        game.Click("MapMenu/List/Content/World2");
        Assert.Equal(LockedNotice.Text(1, worldOne), ScreenNotice.I.Message);
        Assert.False(ScreenHost.IsOpen(GlobalInfor.MainMenu));

        game.Click("MapMenu/List/Content/World1");
        game.Click("MainMenu/BG/Level3");
        // A new player has won nothing, so level 3 names the level just before it, 1 - 2.
        Assert.Equal("Win level 1 - 2 to open this", ScreenNotice.I.Message);
        Assert.False(ScreenHost.IsOpen(GlobalInfor.GamePlayMenu));

        // Half a second past the notice's own time, so it must have cleared itself.
        game.Host.Run(LockedNotice.Seconds + 0.5f);
        Assert.Equal("", ScreenNotice.I.Message);
    }

    [Fact]
    public void the_pointer_shows_a_hand_over_free_tiles_and_buttons_and_an_arrow_over_grey_and_bar_tiles()
    {
        using var game = new ScreenHost();
        CanvasManager.Pop(GlobalInfor.FrontMenu);
        CanvasManager.Push(GlobalInfor.GamePlayMenu, new object[] { 3 });
        game.WaitForInput();
        var free = game.FreeTiles();
        // A grey tile away from every free one, so the pointer over its centre is not over a free
        // tile as well.
        var grey = game.Tiles.First(t => t.Layer == Physics.IgnorePressLayer && !free.Any(f => Near(f, t)));
        game.TapTile(free[0]);
        // Gives the tapped tile a second to reach the bar before its position is used.
        game.Host.Run(1f);
        var inBar = game.Board.bar!.chosenTile[0];
        var pause = game.Play._Pause.Owner.GetComponent<RectTransform>()!.GetScreenRect().Center;

        // free was read before the tap and its first tile is now in the bar, so the second one
        // stands for the free tiles.
        Assert.Equal(PointerCursor.Hand, CursorOver(game, OnScreen(game, free[1])));
        Assert.Equal(PointerCursor.Arrow, CursorOver(game, OnScreen(game, grey)));
        Assert.Equal(PointerCursor.Arrow, CursorOver(game, OnScreen(game, inBar)));
        Assert.Equal(PointerCursor.Hand, CursorOver(game, pause));
    }

    /// <summary>
    /// The cursor is updated when the queued move is handled, so a step has to run before it is
    /// read.
    /// </summary>
    private static PointerCursor CursorOver(ScreenHost game, Vector2 screenPoint)
    {
        game.Scene.Input.Queue(new PointerEvent(PointerEventKind.Move, screenPoint));
        game.Host.Step();
        return game.Scene.Input.Cursor;
    }

    /// <summary>
    /// Turns a tile's place in the scene into window pixels, which pointer events use; depth is
    /// dropped.
    /// </summary>
    private static Vector2 OnScreen(ScreenHost game, SceneObject tile)
    {
        var p = tile.Transform.Position;
        return game.Scene.MainCamera!.WorldToScreen(new Vector2(p.X, p.Y));
    }

    /// <summary>Whether one tile overlaps the other's centre, so a press there would reach it instead.</summary>
    private static bool Near(SceneObject a, SceneObject b) =>
        MathF.Abs(a.Transform.Position.X - b.Transform.Position.X) < 0.5f && MathF.Abs(a.Transform.Position.Y - b.Transform.Position.Y) < 0.5f;
}
