/*
 * Checks the world map against the player's progress: which worlds are open, where the flag
 * stands, what the star counts say and which level select a card opens. Each test builds a
 * NavigationHost, sets the frontier (the next level to win) where it needs one, and then clicks
 * through the menus as a player would. World numbers in paths and in SetFrontier start at 1, while
 * the map's lists and currentFlag start at 0. The map is closed and opened again whenever a test
 * needs it to show changed progress.
 */
using System.Globalization;
using System.Numerics;
using Game.Tests.Scenes;
using Threefold;
using Threefold.Engine;
using Threefold.Engine.UI;
using Vorrel.UI;

namespace Game.Tests.Screens.Navigation;

[Collection(GameSceneCollection.Name)]
public sealed class WorldMapTests
{
    private const string List = NavigationHost.MenuLayer + "MapMenu/List";

    /// <summary>
    /// Takes the world number from 1, as in the scene, not the list index.
    /// </summary>
    private static string Card(int world) => List + "/Content/World" + world;

    private static Rect ScreenRectOf(NavigationHost nav, string path) => nav.Scene.FindElement(path).GetScreenRect();

    /// <summary>
    /// True only when the whole card lies between the top and bottom of the list; a card cut by
    /// either edge counts as out of view. Sideways position is not looked at.
    /// </summary>
    private static bool InView(NavigationHost nav, int world)
    {
        var view = ScreenRectOf(nav, List);
        var card = ScreenRectOf(nav, Card(world));
        return card.YMin >= view.YMin && card.YMax <= view.YMax;
    }

    /// <summary>
    /// Screen Y grows downwards, so this value falls as the list scrolls on to later worlds.
    /// </summary>
    private static float ContentTop(NavigationHost nav) => ScreenRectOf(nav, List + "/Content").YMin;

    [Fact]
    public void a_new_player_sees_every_world_with_only_the_first_open()
    {
        using var nav = new NavigationHost();
        nav.Click("FrontMenu/Bottom/ToMap");
        var map = nav.Open<MapMenu>(GlobalInfor.MapMenu);

        var count = NavigationHost.WorldCount;
        Assert.True(count >= 40, "the world table should hold about fifty worlds");
        // All five lists must have one entry per world, or the shared index in the loop below
        // would pair the wrong objects.
        Assert.All(new[] { map.BG.Count, map.Locks.Count, map.Stars.Count, map.Flags.Count, map.Buttons.Count }, n => Assert.Equal(count, n));
        for (var a = 0; a < count; a++)
        {
            // Without a saved frontier only index 0, world 1, is open; each card shows either its
            // open parts or its lock.
            var open = a == 0;
            Assert.Equal(open, map.BG[a].ActiveSelf);
            Assert.Equal(!open, map.Locks[a].ActiveSelf);
            Assert.Equal(open, map.Stars[a].ActiveSelf);
            Assert.Equal(open, map.Flags[a].ActiveSelf);
            Assert.Equal(open, map.Buttons[a].GetComponent<Button>()!.Interactable);
            Assert.Equal(NavigationHost.Table.Names[a], map.Buttons[a].Find("Name")!.GetComponent<Text>()!.Value);
        }
        Assert.Equal("0/" + 3 * NavigationHost.Table.NumberOfLevel[0], map.Stars[0].GetComponentInChildren<Text>()!.Value);
        // memo holds a star text for each open world, so a new player has just one.
        Assert.Equal(new[] { "0/" + 3 * NavigationHost.Table.NumberOfLevel[0] }, map.memo);
        // The player stands at world 1, level 1, with no stars; the flag is index 0.
        Assert.Equal(("1 - 1", "0", 0), (map.Process.Value, map.AllStar.Value, map.currentFlag));
        Assert.True(InView(nav, 1));

        // A locked world does not open.
        nav.Click("MapMenu/List/Content/World2");
        Assert.False(nav.IsOpen(GlobalInfor.MainMenu));

        nav.Click("MapMenu/Top/Skin");
        Assert.True(nav.IsOpen(GlobalInfor.SkinMenu));
        Assert.True(nav.IsOpen(GlobalInfor.MapMenu), "the map stays open beneath the skins");
    }

    [Fact]
    public void the_list_scrolls_by_wheel_and_by_drag()
    {
        using var nav = new NavigationHost();
        nav.Click("FrontMenu/Bottom/ToMap");
        var view = ScreenRectOf(nav, List);
        var top = ContentTop(nav);

        // Wheel down (negative steps) brings later worlds up.
        nav.Scene.Input.Queue(new PointerEvent(PointerEventKind.Wheel, view.Center, -3f));
        nav.Host.Step();
        var afterWheel = ContentTop(nav);
        Assert.True(afterWheel < top, "the wheel did not scroll the list");

        // Dragging upwards moves the list with the pointer, by the same distance.
        var from = view.Center;
        var to = from - new Vector2(0f, 200f);
        // The whole gesture is queued and handled in a single step, with a move halfway so that
        // the pointer travels 200 pixels in two parts.
        nav.Scene.Input.Queue(new PointerEvent(PointerEventKind.Down, from));
        nav.Scene.Input.Queue(new PointerEvent(PointerEventKind.Move, from - new Vector2(0f, 100f)));
        nav.Scene.Input.Queue(new PointerEvent(PointerEventKind.Move, to));
        nav.Scene.Input.Queue(new PointerEvent(PointerEventKind.Up, to));
        nav.Host.Step();
        // The last argument is a tolerance of half a pixel, not a number of decimals.
        Assert.Equal(afterWheel - 200f, ContentTop(nav), 0.5f);
        // The drag was no tap: no level select opened.
        Assert.False(nav.IsOpen(GlobalInfor.MainMenu));

        // The list stops at its ends.
        for (var i = 0; i < 400; i++)
        {
            // 400 events of 5 steps ask for 2000 wheel steps, meant to be far more than the list
            // is long, so the end has to stop it.
            nav.Scene.Input.Queue(new PointerEvent(PointerEventKind.Wheel, view.Center, -5f));
        }
        nav.Host.Step();
        Assert.True(InView(nav, NavigationHost.WorldCount));
        // At the end the bottom of the content meets the bottom of the list, with no gap below the
        // last world.
        Assert.Equal(view.YMax, ScreenRectOf(nav, List + "/Content").YMax, 0.5f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(20)]
    [InlineData(33)]
    public void the_players_world_is_in_view_when_the_map_opens(int world)
    {
        using var nav = new NavigationHost();
        nav.SetFrontier(world, 1);
        nav.Click("FrontMenu/Bottom/ToMap");
        Assert.True(InView(nav, world));
        var map = nav.Open<MapMenu>(GlobalInfor.MapMenu);
        Assert.Equal(world - 1, map.currentFlag);
        Assert.True(map.Flags[world - 1].ActiveInHierarchy);
        // Scrolled away and opened again, it comes back to the player's world.
        map.Scroll!.VerticalNormalizedPosition = world > 20 ? 1f : 0f;
        // Position 1 is the top of the list and 0 the bottom: world 33 is left by going to the
        // top, worlds 1 and 20 by going to the bottom. Without this check the reopening below
        // could pass with no scrolling at all.
        Assert.False(InView(nav, world));
        nav.Click("MapMenu/Top/Back");
        nav.Click("FrontMenu/Bottom/ToMap");
        Assert.True(InView(nav, world));
    }

    [Fact]
    public void every_world_button_opens_the_level_select_of_its_own_world()
    {
        using var nav = new NavigationHost();
        // A frontier in the last world opens every world and counts all levels before it as won.
        nav.SetFrontier(NavigationHost.WorldCount, 1);
        nav.Click("FrontMenu/Bottom/ToMap");
        var map = nav.Open<MapMenu>(GlobalInfor.MapMenu);
        // Number of the world's first level counted across all worlds, from 1. If world 1 had 10
        // levels, world 2 would start at 11.
        var first = 1;
        for (var world = 1; world <= NavigationHost.WorldCount; world++)
        {
            // The card is scrolled into the list first, since most worlds lie outside it at any
            // one time.
            map.Scroll!.ScrollTo(nav.Scene.FindElement(Card(world)));
            nav.Click("MapMenu/List/Content/World" + world);
            var select = nav.Open<MainMenu>(GlobalInfor.MainMenu);
            var levels = NavigationHost.Table.NumberOfLevel[world - 1];
            Assert.Equal((world, levels, first), (select.World, select.NumberOfLevel, select.StartLevel));
            // Worlds before the last have three stars on every level; the last has only been
            // reached, so it has none.
            var earned = world < NavigationHost.WorldCount ? 3 * levels : 0;
            Assert.Equal(earned + "/" + 3 * levels, select.Star.Value);
            Assert.Equal(NavigationHost.Table.Names[world - 1], select.Title!.Value);
            Assert.True(nav.IsOpen(GlobalInfor.MapMenu), "the map stays open beneath");
            // The level select is closed on each turn, so the next click meets the map and the
            // next Open finds a newly opened screen.
            nav.Click("MainMenu/BG/Exit");
            Assert.False(nav.IsOpen(GlobalInfor.MainMenu));
            first += levels;
        }
    }

    [Fact]
    public void winning_the_last_level_of_world_one_opens_world_two_on_the_map_and_in_the_level_select()
    {
        using var nav = new NavigationHost();
        var lastOfWorldOne = NavigationHost.Table.NumberOfLevel[0];
        // The player is on the last level of world 1 with three stars on each level before it.
        nav.SetFrontier(1, lastOfWorldOne, _ => 3);
        nav.Click("FrontMenu/Bottom/ToMap");
        var map = nav.Open<MapMenu>(GlobalInfor.MapMenu);
        Assert.False(map.BG[1].ActiveSelf);
        Assert.Equal(0, map.currentFlag);

        // The win screen's bookkeeping for a won frontier level with two stars.
        GameData.I.LevelUp(2, 1);
        GameData.I.AddStar(2);
        // Leaving the map and coming back makes it read the progress again; the same map object is
        // checked afterwards.
        nav.Click("MapMenu/Top/Back");
        nav.Click("FrontMenu/Bottom/ToMap");

        Assert.True(map.BG[1].ActiveSelf);
        Assert.False(map.Locks[1].ActiveSelf);
        Assert.True(map.Buttons[1].GetComponent<Button>()!.Interactable);
        Assert.Equal("0/" + 3 * NavigationHost.Table.NumberOfLevel[1], map.Stars[1].GetComponentInChildren<Text>()!.Value);
        // The level just won adds two stars to three for each earlier one: a world of 10 levels
        // would show 29/30.
        Assert.Equal(3 * (lastOfWorldOne - 1) + 2 + "/" + 3 * lastOfWorldOne, map.Stars[0].GetComponentInChildren<Text>()!.Value);
        Assert.Equal(1, map.currentFlag);
        Assert.False(map.Flags[0].ActiveSelf);
        Assert.True(map.Flags[1].ActiveSelf);
        Assert.Equal("2 - 1", map.Process.Value);
        // The win opens one world only, so world 3 keeps its lock.
        Assert.True(map.Locks[2].ActiveSelf);

        // The current world button and the world's own button both open world 2.
        nav.Click("MapMenu/Bottom/Continue");
        var select = nav.Open<MainMenu>(GlobalInfor.MainMenu);
        // StartLevel counts on across worlds, but the button label checked below starts again at 1
        // in each world.
        Assert.Equal((2, lastOfWorldOne + 1), (select.World, select.StartLevel));
        var buttons = select.buttons!;
        Assert.True(buttons[0, 0].GetComponent<Button>()!.Interactable);
        Assert.Equal("1", buttons[0, 0].GetComponentInChildren<Text>()!.Value);
        // The next four buttons along the first index are levels beyond the frontier, so they
        // cannot be pressed.
        Assert.All(Enumerable.Range(1, 4), a => Assert.False(buttons[a, 0].GetComponent<Button>()!.Interactable));
        nav.Click("MainMenu/BG/Exit");
        nav.Click("MapMenu/List/Content/World2");
        Assert.Equal(2, nav.Open<MainMenu>(GlobalInfor.MainMenu).World);
    }

    [Fact]
    public void after_the_last_world_the_map_says_every_world_is_complete_with_every_world_open()
    {
        using var nav = new NavigationHost();
        var count = NavigationHost.WorldCount;
        // A frontier one world past the table stands for a finished game; there is no such card on
        // the map.
        nav.SetFrontier(count + 1, 1);
        nav.Click("FrontMenu/Bottom/ToMap");
        var map = nav.Open<MapMenu>(GlobalInfor.MapMenu);

        Assert.Equal(WorldProgress.AllWorldsCompleteText, map.Process.Value);
        Assert.Contains(WorldProgress.AllWorldsCompleteText, nav.Scene.DescribeUiTexts());
        Assert.All(map.BG, open => Assert.True(open.ActiveSelf));
        Assert.All(map.Flags, flag => Assert.False(flag.ActiveSelf));
        // With no current world there is no flag to point at, so the index is -1 and the current
        // world text is hidden.
        Assert.Equal(-1, map.currentFlag);
        Assert.False(map.currentWorld.Owner.ActiveInHierarchy);
        Assert.Equal(count, map.memo.Count);
        Assert.Equal((3 * NavigationHost.Table.NumberOfLevel.Sum()).ToString(CultureInfo.InvariantCulture), map.AllStar.Value);
        // There is no player's world to scroll to, and the map shows the last one instead.
        Assert.True(InView(nav, count));

        // The last world still opens, all of it playable.
        nav.Click("MapMenu/List/Content/World" + count);
        var select = nav.Open<MainMenu>(GlobalInfor.MainMenu);
        Assert.Equal(count, select.World);
        Assert.All(select.buttons!.Cast<SceneObject>(), b => Assert.True(b.GetComponent<Button>()!.Interactable));
    }
}
