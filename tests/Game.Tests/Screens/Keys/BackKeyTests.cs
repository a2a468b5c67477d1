/*
 * Drives the real screens through ScreenHost, presses Esc or Space and compares the stack of
 * full-screen menus afterwards. The Screens table holds, for each named screen, the clicks that
 * lead there and the menus expected after one Esc, and other tests borrow its openers. Tests wait
 * for input before and after most key presses, since a screen change takes time, and read the
 * result through OpenMenus. The remaining tests cover a held key, the timer behind the pause
 * screen and an advert on top.
 */
using Game.Tests.Scenes;
using Game.Tests.Screens.Play;
using Threefold;
using Threefold.Engine;
using Threefold.Engine.UI;
using Vorrel.UI;

namespace Game.Tests.Screens.Keys;

/// <summary>Esc and Space as a desktop player uses them, on every screen, through the real menu stack.</summary>
[Collection(GameSceneCollection.Name)]
public sealed class BackKeyTests
{
    /// <summary>
    /// Host.Click is given the whole path from the canvas down, unlike the shorter paths passed to
    /// ScreenHost.Click.
    /// </summary>
    private const string PopupLayer = "Canvas/UI/Popup/";

    /// <summary>How to reach a screen, and which full-screen menus are open after one Esc there.</summary>
    private static readonly Dictionary<string, (Action<ScreenHost> Open, string[] AfterEsc)> Screens = new()
    {
        ["front screen"] = (_ => { }, [GlobalInfor.FrontMenu]),
        ["settings"] = (g => g.Click("FrontMenu/Top/Setting"), [GlobalInfor.FrontMenu]),
        ["skins over the settings"] = (g =>
        {
            g.Click("FrontMenu/Top/Setting");
            g.Click("SettingMenu/BG/Skin");
        }, [GlobalInfor.FrontMenu, GlobalInfor.SettingMenu]),
        ["store"] = (g => g.Click("FrontMenu/Bottom/Shop"), [GlobalInfor.FrontMenu]),
        ["store on its other tab"] = (g =>
        {
            g.Click("FrontMenu/Bottom/Shop");
            g.Click("StoreMenu/BG/Tabs/StoreTab");
        }, [GlobalInfor.FrontMenu]),
        ["notice over the store"] = (g =>
        {
            g.Click("FrontMenu/Bottom/Shop");
            g.WaitForInput();
            g.Host.Click(PopupLayer + "StoreSubCoinMenu/Undo/Buy");
            // Makes sure the click really raised the notice; without it this row could quietly
            // become the plain store case. The notice itself is not part of the expected list,
            // which holds only full-screen menus.
            Assert.True(ScreenHost.IsOpen(GlobalInfor.MessageMenu));
        }, [GlobalInfor.FrontMenu]),
        ["world map"] = (g => g.Click("FrontMenu/Bottom/ToMap"), [GlobalInfor.FrontMenu]),
        ["level select"] = (g =>
        {
            g.Click("FrontMenu/Bottom/ToMap");
            g.Click("MapMenu/List/Content/World1");
        }, [GlobalInfor.MapMenu]),
        ["play screen"] = (g => g.Click("FrontMenu/Panel/StartGame"), [GlobalInfor.GamePlayMenu, GlobalInfor.PauseMenu]),
        ["pause screen"] = (g =>
        {
            g.Click("FrontMenu/Panel/StartGame");
            g.Click("GamePlayMenu/Top/Pause");
        }, [GlobalInfor.GamePlayMenu]),
        ["skins over the pause screen"] = (g =>
        {
            g.Click("FrontMenu/Panel/StartGame");
            g.Click("GamePlayMenu/Top/Pause");
            g.Click("PauseMenu/BG/Theme");
        }, [GlobalInfor.GamePlayMenu, GlobalInfor.PauseMenu]),
        ["win screen"] = (g =>
        {
            g.Click("FrontMenu/Panel/StartGame");
            g.WinByTapping();
        }, [GlobalInfor.GamePlayMenu, GlobalInfor.WinMenu]),
        ["lose screen"] = (g =>
        {
            // A level with enough pictures to fill the bar without a triple.
            CanvasManager.Pop(GlobalInfor.FrontMenu);
            // The level number travels as the push argument. The front menu was popped first, so
            // it is missing from the expected list, unlike on a path that starts from the world
            // map.
            CanvasManager.Push(GlobalInfor.GamePlayMenu, new object[] { 61 });
            g.LoseByTapping();
        }, [GlobalInfor.GamePlayMenu, GlobalInfor.LoseMenu]),
    };

    /// <summary>
    /// Only the names go to xUnit: strings can be serialized, so each screen is listed as its own
    /// test case, while the delegates in the table could not be.
    /// </summary>
    public static TheoryData<string> ScreenNames => new(Screens.Keys);

    [Theory]
    [MemberData(nameof(ScreenNames))]
    public void one_esc_goes_back_one_step_on_each_screen_and_does_nothing_on_the_front_and_result_screens(string screen)
    {
        var (open, afterEsc) = Screens[screen];
        using var game = new ScreenHost(seed: 3);
        open(game);
        game.WaitForInput();

        game.Host.PressKey(Key.Escape);
        game.WaitForInput();

        // The whole stack is compared in order, so closing too many menus fails as surely as
        // closing none. On the front, win and lose screens the expected list is the one from
        // before the key.
        Assert.Equal(afterEsc, OpenMenus());
    }

    [Fact]
    public void esc_held_down_on_the_play_screen_opens_the_pause_screen_once()
    {
        using var game = new ScreenHost();
        game.Click("FrontMenu/Panel/StartGame");
        game.WaitForInput();

        // Pushes are counted because the final stack alone could mislead: Esc also closes the
        // pause screen, so a repeating key would open and close it in turn and might still end
        // with it open.
        var pushes = 0;
        CanvasManager.EventOnMenuPushed = m => pushes += m.UIIdentifier == GlobalInfor.PauseMenu ? 1 : 0;
        game.Scene.Input.SetKey(Key.Escape, true);
        // Three seconds of holding give a repeated key plenty of frames to show itself.
        game.Host.Run(3f);
        game.Scene.Input.SetKey(Key.Escape, false);

        Assert.Equal(1, pushes);
        Assert.Equal([GlobalInfor.GamePlayMenu, GlobalInfor.PauseMenu], OpenMenus());
        Assert.True(game.TimeBar.onPause);
    }

    [Fact]
    public void esc_on_the_pause_screen_lets_the_level_run_again()
    {
        using var game = new ScreenHost();
        game.Click("FrontMenu/Panel/StartGame");
        game.Click("GamePlayMenu/Top/Pause");
        Assert.True(game.TimeBar.onPause);

        game.WaitForInput();
        game.Host.PressKey(Key.Escape);
        game.Host.Run(1f);

        Assert.False(game.TimeBar.onPause);
        // A level starts with 300 s, and about one second runs after Esc, which gives 299. The
        // margin of 0.2 s takes in the short time around the two screen changes; time spent paused
        // must not count.
        Assert.InRange(game.TimeBar.current, 298.8f, 299.2f);
    }

    [Theory]
    [InlineData("play screen", true)]
    [InlineData("pause screen", false)]
    [InlineData("front screen", false)]
    public void space_pauses_a_level_in_play_and_nothing_else(string screen, bool pauses)
    {
        using var game = new ScreenHost();
        Screens[screen].Open(game);
        game.WaitForInput();
        var before = OpenMenus();

        game.Host.PressKey(Key.Space);
        game.WaitForInput();

        // In play, the pause menu has to be added on top of the unchanged stack. On the pause
        // screen Space must not act like Esc, so the stack stays as it was.
        Assert.Equal(pauses ? [.. before, GlobalInfor.PauseMenu] : before, OpenMenus());
    }

    [Fact]
    public void esc_does_not_reach_the_menus_while_a_full_screen_advert_covers_them()
    {
        using var game = new ScreenHost();
        // An advert has to be loaded before Restart is clicked, or there would be nothing to cover
        // the menus.
        game.WaitForAdvertsLoaded();
        game.Click("FrontMenu/Panel/StartGame");
        game.Click("GamePlayMenu/Top/Pause");
        game.Click("PauseMenu/BG/Restart");
        Assert.NotNull(game.Adverts.Showing);

        game.Host.PressKey(Key.Escape);
        game.Host.PressKey(Key.Space);

        // On an uncovered play screen either key would have pushed the pause menu, so a stack with
        // the play screen alone shows that both were held back.
        Assert.Equal([GlobalInfor.GamePlayMenu], OpenMenus());
    }

    /// <summary>The open full-screen menus, bottom first (pages, blockers and notices aside).</summary>
    private static string[] OpenMenus() =>
        CanvasManager.OpenedUIStack[(int)eUILayer.Menu].Select(m => m.UIIdentifier!).ToArray();
}
