/*
 * Runs the skin frame and its background and tile-set pages inside a complete game scene, using
 * clicks on scene paths as a player would. Each test opens the frame through `ShopScene`, lets the
 * pop-in finish, clicks a picture or tab, and then reads the outcome from the board, the menu
 * stack and the page's marks. The scene, the board and the menu stack are reached through static
 * members, so a test builds its scene before touching them. Private helpers turn tiles and marks
 * into picture numbers, which stay comparable when the tile set changes.
 */
using System.Globalization;
using Game.Tests.Scenes;
using Threefold;
using Threefold.Engine;
using Threefold.Engine.UI;
using Vorrel.UI;

namespace Game.Tests.Screens.Store;

/// <summary>
/// The shared collection keeps these tests from running alongside others in it, which matters
/// because `BoardManager.instance` and `CanvasManager` are static and a second scene would replace
/// them mid-test.
/// </summary>
[Collection(GameSceneCollection.Name)]
public sealed class SkinTests : IDisposable
{
    /// <summary>
    /// The pages sit under the Popup layer while the frame sits under the Menu layer, so a page's
    /// path does not run through SkinMenu.
    /// </summary>
    private const string SkinPagePath = "Canvas/UI/Popup/SkinCollectionSubMenu";
    private const string ThemePagePath = "Canvas/UI/Popup/ThemeCollectionSubMenu";
    private const string SkinTabPath = "Canvas/UI/Menu/SkinMenu/BG/Tabs/SkinTab";
    private const string ThemeTabPath = "Canvas/UI/Menu/SkinMenu/BG/Tabs/ThemeTab";
    private const string BackPath = "Canvas/UI/Menu/SkinMenu/BG/Back";

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every theory row starts
    /// with a fresh scene and data directory.
    /// </summary>
    private readonly ShopScene shop = new();

    public void Dispose() => shop.Dispose();

    /// <summary>
    /// No row picks number 1, because background 1 is already chosen at the start and choosing the
    /// chosen picture changes nothing.
    /// </summary>
    [Theory]
    [InlineData(false, 7, 3)]
    [InlineData(true, 7, 3)]
    [InlineData(true, 20, 5)]
    [InlineData(true, 2, 2)]
    public void backgrounds_and_tile_sets_change_the_board_at_once_also_while_paused(bool paused, int background, int set)
    {
        shop.PlayLevel(1);
        var board = BoardManager.instance;
        var timeBar = shop.Scene.FindObjectOfType<TimeBar>()!;
        if (paused)
        {
            shop.ClickAndSettle("Canvas/UI/Menu/GamePlayMenu/Top/Pause");
            Assert.NotNull(ShopScene.Shown(GlobalInfor.PauseMenu));
        }
        // `ToList` is essential: a lazy `Select` would read the sprites only at the later
        // comparison, after the set changed, and compare the new numbers with themselves.
        var numbers = Tiles().Select(PictureNumber).ToList();
        var wasPaused = timeBar.onPause;
        if (paused)
        {
            // The pause screen's way into the frame.
            shop.ClickAndSettle("Canvas/UI/Menu/PauseMenu/BG/Theme");
            Assert.NotNull(ShopScene.Shown(GlobalInfor.SkinMenu));
        }
        else
        {
            shop.Push<SkinMenu>(GlobalInfor.SkinMenu);
        }

        // There is no settling between this click and the check, so the board must change with the
        // click itself.
        shop.Host.Click(SkinPagePath + "/Grid/BG" + background);
        Assert.Same(Resources.Load<Sprite>("Bundle/Game/BG/" + background), board.BG!.Sprite);

        // Settling lets the page's pop-in release the input blocker before the next click lands on
        // a set.
        shop.ClickAndSettle(ThemeTabPath);
        shop.Host.Click(ThemePagePath + "/List/Set" + set);
        var tiles = Tiles();
        // `Assert.All` passes on an empty list, so an empty board has to fail here.
        Assert.NotEmpty(tiles);
        Assert.Equal(numbers, tiles.Select(PictureNumber));
        Assert.All(tiles, t => Assert.Same(TilePicture(set, PictureNumber(t)), t.GetComponent<SpriteRenderer>()!.Sprite));
        // Choosing pictures must leave the timer as it was before the frame opened, whether
        // running or paused.
        Assert.Equal(wasPaused, timeBar.onPause);

        // The choice stays after the frame closes: the board keeps its pictures.
        shop.ClickAndSettle(BackPath);
        Assert.Null(ShopScene.Shown(GlobalInfor.SkinMenu));
        // Closing the frame returns to whatever was beneath it: the pause screen in the paused
        // rows, the play screen alone otherwise.
        Assert.Equal(paused, ShopScene.Shown(GlobalInfor.PauseMenu) is not null);
        Assert.Same(Resources.Load<Sprite>("Bundle/Game/BG/" + background), board.BG!.Sprite);
        Assert.All(Tiles(), t => Assert.Same(TilePicture(set, PictureNumber(t)), t.GetComponent<SpriteRenderer>()!.Sprite));
    }

    [Fact]
    public void the_toggle_groups_first_call_is_dropped_and_every_later_tab_click_switches_pages()
    {
        var frame = shop.Push<SkinMenu>(GlobalInfor.SkinMenu);
        // The group has settled by now: it switched the first tab on and that call was the dropped one.
        Assert.False(frame.first);
        Assert.Equal(SkinMenu.SkinTab, frame.currentToggle);
        Assert.True(Tab(SkinTabPath).IsOn);
        Assert.NotNull(ShopScene.Shown(GlobalInfor.SkinCollectionSubMenu));

        shop.ClickAndSettle(ThemeTabPath);
        Assert.Equal(SkinMenu.ThemeTab, frame.currentToggle);
        Assert.NotNull(ShopScene.Shown(GlobalInfor.ThemeCollectionSubMenu));
        Assert.Null(ShopScene.Shown(GlobalInfor.SkinCollectionSubMenu));

        shop.ClickAndSettle(SkinTabPath);
        Assert.Equal(SkinMenu.SkinTab, frame.currentToggle);
        Assert.NotNull(ShopScene.Shown(GlobalInfor.SkinCollectionSubMenu));
        Assert.Null(ShopScene.Shown(GlobalInfor.ThemeCollectionSubMenu));
        // The lookups above only ask for known identifiers; the count also catches any other popup
        // left behind.
        Assert.Equal(1, CanvasManager.GetUIStackCount(eUILayer.Popup));
    }

    [Fact]
    public void the_frame_reopens_on_the_tab_it_was_closed_on_with_that_page_popping_in()
    {
        shop.Push<SkinMenu>(GlobalInfor.SkinMenu);
        shop.ClickAndSettle(ThemeTabPath);
        shop.ClickAndSettle(BackPath);
        Assert.Null(ShopScene.Shown(GlobalInfor.ThemeCollectionSubMenu));
        Assert.Null(ShopScene.Shown(GlobalInfor.SkinMenu));

        // Pushed directly instead of through `shop.Push`, whose settling would finish the pop-in
        // before the scale could be read below 1.
        var frame = Assert.IsType<SkinMenu>(CanvasManager.Push(GlobalInfor.SkinMenu, null));
        var page = ShopScene.Shown(GlobalInfor.ThemeCollectionSubMenu);
        Assert.NotNull(page);
        Assert.Null(ShopScene.Shown(GlobalInfor.SkinCollectionSubMenu));
        var scale = page.Owner.GetComponent<RectTransform>()!.LocalScale.X;
        Assert.True(scale < 1f, "the page did not pop in with the frame");
        shop.Settle();
        Assert.Equal(1f, page.Owner.GetComponent<RectTransform>()!.LocalScale.X);
        Assert.True(Tab(ThemeTabPath).IsOn);

        // The first tab click after reopening acts at once.
        shop.ClickAndSettle(SkinTabPath);
        Assert.Equal(SkinMenu.SkinTab, frame.currentToggle);
        Assert.NotNull(ShopScene.Shown(GlobalInfor.SkinCollectionSubMenu));
    }

    [Fact]
    public void the_mark_follows_the_choice_and_choosing_the_chosen_picture_changes_nothing()
    {
        shop.Push<SkinMenu>(GlobalInfor.SkinMenu);
        var page = ShopScene.Open<SkinCollectionSubMenu>(GlobalInfor.SkinCollectionSubMenu);
        Assert.Equal(new[] { 1 }, Marked(page.Images));

        shop.Host.Click(SkinPagePath + "/Grid/BG4");
        Assert.Equal(new[] { 4 }, Marked(page.Images));
        Assert.Equal(4, page.last_chosen);

        // Background 9 is put on the board without telling the page, which still holds 4 as its
        // choice. If clicking 4 again applied it, picture 9 would be replaced and the next check
        // would fail.
        var elsewhere = Resources.Load<Sprite>("Bundle/Game/BG/9");
        BoardManager.instance.BG!.Sprite = elsewhere;
        shop.Host.Click(SkinPagePath + "/Grid/BG4");
        Assert.Same(elsewhere, BoardManager.instance.BG!.Sprite);
        Assert.Equal(new[] { 4 }, Marked(page.Images));

        // Kept by the menu stack: the next opening shows the same mark.
        shop.ClickAndSettle(BackPath);
        shop.Push<SkinMenu>(GlobalInfor.SkinMenu);
        // The same page object comes back, so its mark must survive closing rather than be
        // rebuilt.
        Assert.Same(page, ShopScene.Shown(GlobalInfor.SkinCollectionSubMenu));
        Assert.Equal(new[] { 4 }, Marked(page.Images));
    }

    [Fact]
    public void every_picture_button_passes_a_number_the_board_accepts_and_every_page_marks_each_of_them()
    {
        shop.Push<SkinMenu>(GlobalInfor.SkinMenu);
        var skins = ShopScene.Open<SkinCollectionSubMenu>(GlobalInfor.SkinCollectionSubMenu);
        // Starts at 2 because 1 is the choice already in force; the upper bound is inclusive as
        // pictures are numbered from 1.
        for (var i = 2; i <= BoardManager.instance.totalBG; i++)
        {
            shop.Host.Click(SkinPagePath + "/Grid/BG" + i);
            Assert.Same(Resources.Load<Sprite>("Bundle/Game/BG/" + i), BoardManager.instance.BG!.Sprite);
            Assert.Equal(new[] { i }, Marked(skins.Images));
        }
        shop.ClickAndSettle(ThemeTabPath);
        var themes = ShopScene.Open<ThemeCollectionSubMenu>(GlobalInfor.ThemeCollectionSubMenu);
        for (var i = 2; i <= BoardManager.instance.totalThemes; i++)
        {
            shop.Host.Click(ThemePagePath + "/List/Set" + i);
            // No level is running here, so there are no tiles to inspect and the board's own
            // picture list is checked. Index 0 there corresponds to picture 1 of the set.
            Assert.Same(TilePicture(i, 1), BoardManager.instance.all_characters[0]);
            Assert.Equal(new[] { i }, Marked(themes.Images));
        }
    }

    /// <summary>
    /// Tolerates a board without tiles and drops entries that no longer exist, so the callers can
    /// read a renderer from each result.
    /// </summary>
    private static List<SceneObject> Tiles() => (BoardManager.instance.gameTiles ?? Array.Empty<SceneObject>()).Where(t => SceneObject.Exists(t)).ToList();

    /// <summary>
    /// A sprite's name is its number within the set, so a tile showing "tile03/5" gives 5, and
    /// still gives 5 after switching to another set.
    /// </summary>
    private static int PictureNumber(SceneObject tile) =>
        int.Parse(tile.GetComponent<SpriteRenderer>()!.Sprite!.Name, CultureInfo.InvariantCulture);

    /// <summary>
    /// Set 3 and number 5 load "Sprites/temp/tiles/tile03/5". Callers compare by reference, so they
    /// rely on repeated loads of one path giving the same sprite.
    /// </summary>
    private static Sprite TilePicture(int set, int number) => Resources.Load<Sprite>("Sprites/temp/tiles/tile0" + set + "/" + number)!;

    private Toggle Tab(string path) => shop.Scene.Find(path)!.GetComponent<Toggle>()!;

    /// <summary>
    /// Returns the number of every active mark, counting from 1: an active mark at index 3 gives 4.
    /// Comparing with a one-element array therefore also proves that the previous mark was switched
    /// off.
    /// </summary>
    private static IEnumerable<int> Marked(List<SceneObject> marks) =>
        marks.Select((mark, index) => (mark, index)).Where(m => m.mark.ActiveSelf).Select(m => m.index + 1);
}
