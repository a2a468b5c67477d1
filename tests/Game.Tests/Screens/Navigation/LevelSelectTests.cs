/*
 * Checks the level select: which buttons are open, their labels and stars, when the grid is reused
 * or rebuilt, and which level a button starts. Tests set the frontier in the save record first and
 * then open a world through the map, because the grid shows the progress found at that moment. The
 * helpers read a button's state from its components and from fixed child positions given by
 * MainMenu, so they depend on the order of a button's children.
 */
using System.Globalization;
using Game.Tests.Scenes;
using Threefold;
using Threefold.Engine;
using Threefold.Engine.UI;
using Vorrel.UI;

namespace Game.Tests.Screens.Navigation;

[Collection(GameSceneCollection.Name)]
public sealed class LevelSelectTests
{
    /// <summary>
    /// The grid is indexed by column, then row, while level numbers start at 1. With five columns,
    /// level 7 gives 6 % 5 = 1 and 6 / 5 = 1: second column, second row.
    /// </summary>
    private static SceneObject ButtonOf(MainMenu select, int numberInWorld) =>
        select.buttons![(numberInWorld - 1) % MainMenu.Columns, (numberInWorld - 1) / MainMenu.Columns];

    private static bool IsOpenLevel(SceneObject button) => button.GetComponent<Button>()!.Interactable;

    private static string Label(SceneObject button) => button.GetComponentInChildren<Text>(includeInactive: true)!.Value;

    private static bool Locked(SceneObject button) => button.Children[MainMenu.LockChild].ActiveSelf;

    /// <summary>Star slots shown, and of them how many filled.</summary>
    private static (int Slots, int Filled) StarsOf(SceneObject button)
    {
        // A star slot is filled when its own first child is active. Hidden slots count in neither
        // number, so a locked level gives (0, 0) and a level won without stars (3, 0).
        var slots = Enumerable.Range(MainMenu.FirstStarChild, 3).Select(i => button.Children[i]).ToList();
        return (slots.Count(s => s.ActiveSelf), slots.Count(s => s.ActiveSelf && s.Children[0].ActiveSelf));
    }

    [Fact]
    public void the_players_world_shows_stars_up_to_the_frontier_and_locks_the_rest()
    {
        using var nav = new NavigationHost();
        // Stars for levels 1 to 6, adding up to the 11 in the total below; the maximum is three
        // for every level of the world.
        var won = new[] { 3, 2, 1, 0, 3, 2 };
        nav.SetFrontier(1, 7, n => won[n - 1]);
        var select = nav.OpenLevelSelect(1);

        var levels = NavigationHost.Table.NumberOfLevel[0];
        Assert.Equal((MainMenu.Columns, levels / MainMenu.Columns), (select.buttons!.GetLength(0), select.buttons.GetLength(1)));
        Assert.Equal("11/" + 3 * levels, select.Star.Value);
        for (var number = 1; number <= 6; number++)
        {
            var button = ButtonOf(select, number);
            Assert.True(IsOpenLevel(button));
            Assert.Equal(number.ToString(CultureInfo.InvariantCulture), Label(button));
            Assert.Equal((3, won[number - 1]), StarsOf(button));
            Assert.False(Locked(button));
        }
        // The frontier level is open and has three empty stars like a level won with none, but its
        // cell has a picture of its own.
        var frontier = ButtonOf(select, 7);
        Assert.True(IsOpenLevel(frontier));
        Assert.Equal(("7", (3, 0)), (Label(frontier), StarsOf(frontier)));
        Assert.Equal(MainMenu.CurrentCellPath, frontier.GetComponent<Image>()!.Sprite!.Texture.ResourcePath);
        for (var number = 8; number <= levels; number++)
        {
            var button = ButtonOf(select, number);
            Assert.False(IsOpenLevel(button));
            Assert.True(Locked(button));
            Assert.Equal("", Label(button));
            Assert.Equal((0, 0), StarsOf(button));
        }

        // The buttons sit five to a row, a gap apart, left to right and downwards.
        var one = ButtonOf(select, 1).Transform.Position;
        Assert.Equal(select.gap, ButtonOf(select, 2).Transform.Position.X - one.X, 0.01f);
        // Level 6 is the first of the second row, straight below level 1; Y grows upwards, hence
        // the minus.
        Assert.Equal(-select.gap, ButtonOf(select, 6).Transform.Position.Y - one.Y, 0.01f);

        // A locked level does not start.
        nav.Click("MainMenu/BG/Level8");
        Assert.True(nav.IsOpen(GlobalInfor.MainMenu));
        Assert.False(nav.IsOpen(GlobalInfor.GamePlayMenu));
    }

    [Fact]
    public void an_earlier_world_is_open_throughout()
    {
        using var nav = new NavigationHost();
        // A frontier in world 3 leaves all of world 1 won. In world 1 the absolute number equals
        // the label, so level 4 has 0 stars and level 7 has 3.
        nav.SetFrontier(3, 2, n => n % 4);
        var select = nav.OpenLevelSelect(1);
        foreach (var button in select.buttons!)
        {
            // A locked button has an empty label, so parsing would already fail on one.
            var number = int.Parse(Label(button), CultureInfo.InvariantCulture);
            Assert.True(IsOpenLevel(button));
            Assert.Equal((3, number % 4), StarsOf(button));
        }
    }

    [Fact]
    public void a_win_shows_on_the_same_grid_when_the_world_is_shown_again()
    {
        using var nav = new NavigationHost();
        nav.SetFrontier(1, 4, _ => 1);
        var select = nav.OpenLevelSelect(1);
        // Cast flattens the two-dimensional array into a plain list. Keeping the button objects
        // lets the test tell a refreshed grid from a new one.
        var before = select.buttons!.Cast<SceneObject>().ToList();
        Assert.False(IsOpenLevel(ButtonOf(select, 5)));
        nav.Click("MainMenu/BG/Exit");

        // Moves the frontier from level 4 to 5, gives the level just won three stars and raises
        // the earlier level 2 from one star to two.
        GameData.I.LevelUp(1, 5);
        GameData.I.AddStar(3);
        GameData.I.AddOldStar(2, 2);
        nav.Click("MapMenu/List/Content/World1");

        // The same objects in the same order: showing the same world again updates its buttons in
        // place.
        Assert.Equal(before, select.buttons!.Cast<SceneObject>());
        Assert.Equal((3, 3), StarsOf(ButtonOf(select, 4)));
        Assert.Equal((3, 2), StarsOf(ButtonOf(select, 2)));
        var five = ButtonOf(select, 5);
        Assert.True(IsOpenLevel(five));
        Assert.False(Locked(five));
        Assert.Equal(("5", (3, 0)), (Label(five), StarsOf(five)));
        Assert.Equal(MainMenu.OpenCellPath, ButtonOf(select, 4).GetComponent<Image>()!.Sprite!.Texture.ResourcePath);

        // Another world rebuilds the grid.
        nav.Click("MainMenu/BG/Exit");
        GameData.I.LevelUp(2, 1);
        nav.Click("MapMenu/Top/Back");
        nav.Click("FrontMenu/Bottom/ToMap");
        nav.Click("MapMenu/List/Content/World2");
        Assert.Equal(2, select.World);
        Assert.DoesNotContain(select.buttons!.Cast<SceneObject>(), before.Contains);
        // The old buttons are checked for destruction only after a frame has run.
        nav.Host.Step();
        Assert.All(before, b => Assert.True(b.IsDestroyed));
    }

    [Fact]
    public void an_open_level_of_any_world_plays_by_its_absolute_number()
    {
        using var nav = new NavigationHost();
        nav.SetFrontier(3, 4);
        var select = nav.OpenLevelSelect(2);
        // World 2 starts right after the last level of world 1. If that had 30 levels, the first
        // here would be 31 and the button for level 7 would start 37.
        var first = NavigationHost.Table.NumberOfLevel[0] + 1;
        Assert.Equal(first, select.StartLevel);

        nav.Click("MainMenu/BG/Level7");

        Assert.False(nav.IsOpen(GlobalInfor.MainMenu));
        Assert.False(nav.IsOpen(GlobalInfor.MapMenu));
        var play = nav.Open<GamePlayMenu>(GlobalInfor.GamePlayMenu);
        Assert.Equal(first + 6, play.Level);
        Assert.Equal((2, 7, first + 6), (nav.Board.world, nav.Board.level, nav.Board.CurrentLevel));
        Assert.True(nav.Board.IsPlaying());
    }

    [Fact]
    public void closing_the_level_select_returns_to_the_map()
    {
        using var nav = new NavigationHost();
        nav.OpenLevelSelect(1);
        // Fetched while the menu is open, since Open fails on a closed one. The panel must be at
        // full scale both before the exit and after it.
        var panel = nav.Open<MainMenu>(GlobalInfor.MainMenu).BG.RectTransform;
        Assert.Equal(System.Numerics.Vector3.One, panel.LocalScale);
        nav.Click("MainMenu/BG/Exit");
        Assert.False(nav.IsOpen(GlobalInfor.MainMenu));
        Assert.True(nav.IsOpen(GlobalInfor.MapMenu));
        Assert.Equal(System.Numerics.Vector3.One, panel.LocalScale);
    }
}
