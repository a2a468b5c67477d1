/*
 * Checks what the front screen shows for a player's progress and where its buttons lead. Each test
 * starts a NavigationHost, which opens the front screen for a fresh player, and may move the
 * frontier, the next level to play, in the save record. The labels are filled when the screen
 * opens, so after such a change the screen has to be opened again before it is read.
 */
using Game.Tests.Scenes;
using Threefold;
using Threefold.Engine.UI;
using Vorrel.UI;

namespace Game.Tests.Screens.Navigation;

[Collection(GameSceneCollection.Name)]
public sealed class FrontScreenTests
{
    [Fact]
    public void a_fresh_player_starts_level_one_from_the_front_screen()
    {
        using var nav = new NavigationHost();
        var front = nav.Open<FrontMenu>(GlobalInfor.FrontMenu);
        Assert.Equal("1 - 1", front.Process!.Value);
        Assert.Equal("0", front.Coins!.Value);
        Assert.Equal(NavigationHost.Table.Names[0], front.World!.Value);

        nav.Click("FrontMenu/Panel/StartGame");

        Assert.True(!nav.IsOpen(GlobalInfor.FrontMenu), nav.Scene.FormatUi());
        var play = nav.Open<GamePlayMenu>(GlobalInfor.GamePlayMenu);
        Assert.Equal(1, play.Level);
        // The board holds both numberings: the world with the level inside it, and the absolute
        // number counted over all worlds.
        Assert.Equal((1, 1, 1), (nav.Board.world, nav.Board.level, nav.Board.CurrentLevel));
        Assert.True(nav.Board.IsPlaying());
        Assert.NotEmpty(nav.Board.gameTiles!);
    }

    [Theory]
    [InlineData(1, 7)]
    [InlineData(2, 3)]
    [InlineData(5, 20)]
    public void start_game_plays_the_frontier_level_by_its_absolute_number(int world, int level)
    {
        using var nav = new NavigationHost();
        nav.SetFrontier(world, level);
        // The absolute number is the level plus the sizes of all earlier worlds. For world 1
        // nothing is added, so level 7 stays 7; if the first world had 30 levels, 2 - 3 would be
        // 33.
        var expected = level + NavigationHost.Table.NumberOfLevel.Take(world - 1).Sum();
        // The screen fills its labels when it opens.
        nav.Open<FrontMenu>(GlobalInfor.FrontMenu).Pop();
        var front = (FrontMenu)CanvasManager.Push(GlobalInfor.FrontMenu, null);
        Assert.Equal(world + " - " + level, front.Process!.Value);
        Assert.Equal(NavigationHost.Table.Names[world - 1], front.World!.Value);

        nav.Click("FrontMenu/Panel/StartGame");

        Assert.Equal(expected, nav.Open<GamePlayMenu>(GlobalInfor.GamePlayMenu).Level);
        Assert.Equal((world, level, expected), (nav.Board.world, nav.Board.level, nav.Board.CurrentLevel));
    }

    [Theory]
    [InlineData("Top/Coin", GlobalInfor.StoreMenu, true)]
    [InlineData("Bottom/Shop", GlobalInfor.StoreMenu, true)]
    [InlineData("Top/Setting", GlobalInfor.SettingMenu, true)]
    [InlineData("Bottom/ToMap", GlobalInfor.MapMenu, false)]
    public void each_front_button_opens_its_screen(string button, string opened, bool frontStays)
    {
        using var nav = new NavigationHost();
        nav.Click("FrontMenu/" + button);
        Assert.True(nav.IsOpen(opened));
        // Store and settings open over the front screen, while the map replaces it.
        Assert.Equal(frontStays, nav.IsOpen(GlobalInfor.FrontMenu));
    }

    [Fact]
    public void after_the_last_world_the_front_screen_says_every_world_is_complete_and_offers_no_level()
    {
        using var nav = new NavigationHost();
        Assert.True(nav.Scene.Find(NavigationHost.MenuLayer + "FrontMenu/Panel/StartGame")!.ActiveInHierarchy);
        Assert.False(nav.Scene.Find(NavigationHost.MenuLayer + "FrontMenu/Panel/Complete")!.ActiveInHierarchy);

        // One world past the last stands for a finished game, and SetFrontier then records every
        // level as won. The trip to the map and back reopens the front screen, which refreshes it.
        nav.SetFrontier(NavigationHost.WorldCount + 1, 1);
        nav.Click("FrontMenu/Bottom/ToMap");
        nav.Click("MapMenu/Top/Back");

        var front = nav.Open<FrontMenu>(GlobalInfor.FrontMenu);
        Assert.Same(front.Owner, nav.Scene.Find(NavigationHost.MenuLayer + "FrontMenu"));
        Assert.False(front.StartGame!.Owner.ActiveInHierarchy);
        Assert.False(front.Process!.Owner.ActiveInHierarchy);
        var shown = nav.Scene.DescribeUiTexts();
        Assert.Contains(WorldProgress.AllWorldsCompleteText, shown);
        // With no next world to name, the last world's name is still shown.
        Assert.Contains(NavigationHost.Table.Names[^1], shown);

        // The map stays the way to every level.
        nav.Click("FrontMenu/Bottom/ToMap");
        Assert.True(nav.IsOpen(GlobalInfor.MapMenu));
    }
}
