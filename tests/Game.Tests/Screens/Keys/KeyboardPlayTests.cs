/*
 * Plays the game on a headless host through key presses and checks where the focus ring lands and
 * what each press does. A test builds its own ScreenHost, reaches a screen, sends keys through the
 * Key helper, then reads the KeyboardNavigator for the ring, the BoardKeyboard for the tile in
 * focus and CanvasManager for the open menus. While the ring is hidden, a first Tab, Enter or
 * arrow only brings it up, so many tests spend one press on that before the press they are about.
 * CanvasManager is static and shared, and the collection keeps these tests from running in
 * parallel with others that use it.
 */
using Game.Tests.Scenes;
using Game.Tests.Screens.Play;
using Threefold;
using Threefold.Engine;
using Threefold.Engine.UI;
using Vorrel.UI;

namespace Game.Tests.Screens.Keys;

/// <summary>The whole game with the keyboard alone: the ring, the menus' buttons, the board's tiles and the boosters.</summary>
[Collection(GameSceneCollection.Name)]
public sealed class KeyboardPlayTests
{
    private static KeyboardNavigator Navigator(ScreenHost game) => game.Scene.FindObjectOfType<KeyboardNavigator>()!;

    private static BoardKeyboard Field(ScreenHost game) => game.Scene.FindObjectOfType<BoardKeyboard>()!;

    /// <summary>Presses a key and lets a frame pass; then waits, as a player does, until nothing blocks the screen, and a frame more for the ring to find its place.</summary>
    private static void Key(ScreenHost game, Key key)
    {
        game.Host.PressKey(key);
        game.WaitForInput();
        game.Host.Step();
    }

    /// <summary>
    /// Lists the menu layer from the bottom up: the level select opened over the map gives MapMenu,
    /// then MainMenu. Tests compare the whole list, so an extra menu left open fails them as well
    /// as a missing one.
    /// </summary>
    private static string[] OpenMenus() =>
        CanvasManager.OpenedUIStack[(int)eUILayer.Menu].Select(m => m.UIIdentifier!).ToArray();

    /// <summary>
    /// Null when nothing has the focus, which makes the EndsWith checks fail instead of throwing
    /// here.
    /// </summary>
    private static string? FocusedPath(ScreenHost game) => Navigator(game).Focused?.Owner.Path;

    [Fact]
    public void a_player_goes_from_the_front_screen_through_a_level_to_the_win_screen_and_home_with_the_keyboard_alone()
    {
        using var game = new ScreenHost();
        game.WaitForInput();
        var navigator = Navigator(game);
        Assert.False(navigator.Shown);

        // The first key shows the ring on the front screen's Play; the second presses it.
        Key(game, Threefold.Engine.Key.Enter);
        Assert.True(navigator.Shown);
        Assert.EndsWith("FrontMenu/Panel/StartGame", FocusedPath(game));
        Key(game, Threefold.Engine.Key.Enter);
        Assert.Equal([GlobalInfor.GamePlayMenu], OpenMenus());

        // On the board the ring is on a free tile; Enter takes it and the ring goes on to the nearest.
        Assert.True(navigator.RingOnField, $"shown {navigator.Shown} focused {FocusedPath(game)} active {Field(game).Active} top {CanvasManager.GetCurrentMenu(eUILayer.AlwaysOnTop)?.UIIdentifier} rect {navigator.RingRect}");
        // Presses 4, 9, 14 and so on are Right and the others Enter, so the run mixes moving the
        // ring with taking tiles. The cap of 200 ends the loop if the level cannot be won, and the
        // check after it then reports that.
        for (var presses = 0; presses < 200 && !ScreenHost.IsOpen(GlobalInfor.WinMenu); presses++)
        {
            var focus = Field(game).Focus;
            // No focus is accepted here, as there may be no tile to rest on; when there is one,
            // layer 0 marks it as uncovered.
            Assert.True(focus is null || focus.Layer == 0, "the ring is on a covered tile");
            Key(game, presses % 5 == 4 ? Threefold.Engine.Key.Right : Threefold.Engine.Key.Enter);
            game.Host.Step(10);
        }
        // The last tile may be taken before the win screen is up, so the game is given more time
        // before this counts as a failure.
        Assert.True(game.Host.RunUntil(() => ScreenHost.IsOpen(GlobalInfor.WinMenu), 5f), "the level was not won");
        game.WaitForInput();
        Assert.Equal(2, game.Player.level);

        // On the win screen the ring is on Next at once; Tab leads to the way home.
        game.Host.Step();
        Assert.True(navigator.Shown);
        Assert.EndsWith("WinMenu/BG/Next", FocusedPath(game));
        var home = ScreenHost.Menu<WinMenu>(GlobalInfor.WinMenu).Owner.Find("BG/Back")!;
        // Stops at the button or after six Tabs, so a ring that never reaches it fails at the
        // assertion below and does not loop forever.
        for (var steps = 0; steps < 6 && navigator.Focused?.Owner != home; steps++)
        {
            Key(game, Threefold.Engine.Key.Tab);
        }
        Assert.Same(home, navigator.Focused?.Owner);
        Key(game, Threefold.Engine.Key.Enter);

        Assert.True(game.Host.RunUntil(() => OpenMenus().SequenceEqual([GlobalInfor.FrontMenu]), 5f), string.Join(", ", OpenMenus()));
        // A click would have moved the pointer, so an X still at 0 confirms that the whole run was
        // done by keys.
        Assert.Equal(0, game.Host.Scene.Input.PointerPosition.X);
    }

    /// <summary>
    /// Projects the tile's position, without its depth, to the screen and returns a rectangle of no
    /// size there, so its Center is that very point. Directions and distances are compared in
    /// screen units this way.
    /// </summary>
    private static Rect ScreenRectOf(ScreenHost game, SceneObject tile)
    {
        var camera = game.Scene.MainCamera!;
        var p = camera.WorldToScreen(new System.Numerics.Vector2(tile.Transform.Position.X, tile.Transform.Position.Y));
        return new Rect(p.X, p.Y, 0f, 0f);
    }

    /// <summary>
    /// Swaps the front screen for the given level without pressing a key. The ring is therefore
    /// still hidden on return, which the tests rely on: their first arrow shows it, and Space
    /// without it pauses.
    /// </summary>
    private static void StartLevel(ScreenHost game, int level)
    {
        game.WaitForInput();
        CanvasManager.Pop(GlobalInfor.FrontMenu);
        CanvasManager.Push(GlobalInfor.GamePlayMenu, new object[] { level });
        game.WaitForInput();
        game.Host.Step();
    }

    [Fact]
    public void the_ring_shows_from_the_first_key_walks_the_front_screen_in_reading_order_and_goes_when_the_pointer_moves()
    {
        using var game = new ScreenHost();
        game.WaitForInput();
        var navigator = Navigator(game);
        Assert.Null(navigator.RingRect);

        var walked = new List<string>();
        // Six Tabs over five buttons: the sixth must wrap round from Shop to Setting.
        for (var i = 0; i < 6; i++)
        {
            Key(game, Threefold.Engine.Key.Tab);
            walked.Add(navigator.Focused!.Owner.Name);
        }
        Assert.Equal(["Setting", "Coin", "StartGame", "ToMap", "Shop", "Setting"], walked);
        Assert.Equal(navigator.Focused!.Owner.GetComponent<RectTransform>()!.GetScreenRect().Center, navigator.RingRect!.Value.Center);
        // Shift is held down across the Tab and let go before the arrows. Going back from Setting,
        // the first button, wraps to Shop, the last.
        game.Scene.Input.SetKey(Threefold.Engine.Key.Shift, true);
        Key(game, Threefold.Engine.Key.Tab);
        game.Scene.Input.SetKey(Threefold.Engine.Key.Shift, false);
        Assert.Equal("Shop", navigator.Focused!.Owner.Name);
        Key(game, Threefold.Engine.Key.Left);
        Assert.Equal("ToMap", navigator.Focused!.Owner.Name);
        Key(game, Threefold.Engine.Key.Up);
        Assert.Equal("StartGame", navigator.Focused!.Owner.Name);

        // The move is only queued, so a frame has to run before the ring can react to it.
        game.Scene.Input.Queue(new PointerEvent(PointerEventKind.Move, new System.Numerics.Vector2(30f, 400f)));
        game.Host.Step();
        Assert.False(navigator.Shown);
        Assert.Null(navigator.RingRect);

        // Back on the keyboard, the first key only shows the ring where it was.
        Key(game, Threefold.Engine.Key.Enter);
        // Had this Enter also pressed StartGame, the front screen would have closed, so its being
        // open shows that the key did nothing but show the ring.
        Assert.True(navigator.Shown);
        Assert.Equal("StartGame", navigator.Focused!.Owner.Name);
        Assert.True(ScreenHost.IsOpen(GlobalInfor.FrontMenu));
    }

    [Fact]
    public void enter_presses_the_button_in_focus_with_its_sound_and_a_locked_level_says_why_it_is_locked()
    {
        using var game = new ScreenHost();
        game.WaitForInput();
        var navigator = Navigator(game);
        // Four Tabs walk Setting, Coin, StartGame and ToMap.
        for (var i = 0; i < 4; i++)
        {
            Key(game, Threefold.Engine.Key.Tab);
        }
        Assert.Equal("ToMap", navigator.Focused!.Owner.Name);
        Key(game, Threefold.Engine.Key.Enter);
        Assert.Equal([GlobalInfor.MapMenu], OpenMenus());

        // The map starts on its own Continue; the list of worlds is walked into view.
        Assert.Equal("Continue", navigator.Focused!.Owner.Name);
        Key(game, Threefold.Engine.Key.Enter);
        Assert.Equal([GlobalInfor.MapMenu, GlobalInfor.MainMenu], OpenMenus());
        // A fresh player stands at level 1 - 1, so level 3 is locked, and the notice must name the
        // level just before it, 1 - 2.
        var locked = ScreenHost.Menu<MainMenu>(GlobalInfor.MainMenu).Owner.Find("BG/Level3")!;
        for (var steps = 0; steps < 12 && navigator.Focused?.Owner != locked; steps++)
        {
            Key(game, Threefold.Engine.Key.Tab);
        }
        Assert.Same(locked, navigator.Focused?.Owner);
        // Counted before both Enter presses that follow, the one on the locked level and the one
        // on its neighbour above.
        var sounds = game.Audio.Played.Count;
        Key(game, Threefold.Engine.Key.Enter);

        Assert.Equal("Win level 1 - 2 to open this", ScreenNotice.I.Message);
        Assert.False(ScreenHost.IsOpen(GlobalInfor.GamePlayMenu));
        Key(game, Threefold.Engine.Key.Up);
        Key(game, Threefold.Engine.Key.Enter);
        Assert.True(game.Audio.Played.Count > sounds, "the keyboard's press made no sound");
    }

    [Fact]
    public void on_the_board_an_arrow_steps_to_the_next_free_tile_that_way_and_the_ring_never_rests_on_a_covered_or_taken_tile()
    {
        using var game = new ScreenHost();
        StartLevel(game, 60);
        var navigator = Navigator(game);
        // This first arrow only brings up the ring; the steps measured below start from the tile
        // it lands on.
        Key(game, Threefold.Engine.Key.Right);
        Assert.True(navigator.RingOnField);

        foreach (var way in new[] { Threefold.Engine.Key.Right, Threefold.Engine.Key.Down, Threefold.Engine.Key.Left, Threefold.Engine.Key.Up, Threefold.Engine.Key.Right })
        {
            var from = Field(game).Focus!;
            var start = ScreenRectOf(game, from).Center;
            // Listed before the press: arrows take no tile, so the same list still holds when the
            // landing place is judged.
            var free = game.FreeTiles();
            Key(game, way);
            var to = Field(game).Focus!;
            var end = ScreenRectOf(game, to).Center;
            // The dot product of an offset with this unit vector is the distance travelled that
            // way: (30, 40) against (1, 0) gives 30.
            var unit = FocusMoves.Unit(way switch
            {
                Threefold.Engine.Key.Right => FocusDirection.Right,
                Threefold.Engine.Key.Left => FocusDirection.Left,
                Threefold.Engine.Key.Up => FocusDirection.Up,
                _ => FocusDirection.Down,
            });
            if (to == from)
            {
                // Only at an edge: nothing free lies that way.
                Assert.DoesNotContain(free, t => System.Numerics.Vector2.Dot(ScreenRectOf(game, t).Center - start, unit) >= FocusMoves.MinStep);
                continue;
            }
            Assert.Contains(to, free);
            // The last check of the loop compares this length with the other free tiles. A tile
            // counts as in line when the cross product, its sideways offset, is under 1: for unit
            // (1, 0), an offset of (30, 0.5) is in line and (30, 40) is not. An in-line tile at
            // least MinStep away but nearer than this step would mean the ring skipped it.
            var step = System.Numerics.Vector2.Dot(end - start, unit);
            Assert.True(step > 0f, $"{way} went the other way");
            // No free tile lies in line nearer that way.
            Assert.DoesNotContain(free, t => t != from && t != to
                && System.Numerics.Vector2.Dot(ScreenRectOf(game, t).Center - start, unit) is var along && along >= FocusMoves.MinStep && along < step
                && MathF.Abs(System.Numerics.Vector3.Cross(new(ScreenRectOf(game, t).Center - start, 0f), new(unit, 0f)).Z) < 1f);
        }

        // Taken: the ring goes to the free tile nearest the one taken.
        var taken = Field(game).Focus!;
        // Kept from before the press, because the taken tile leaves its place and may be
        // destroyed.
        var place = ScreenRectOf(game, taken).Center;
        Key(game, Threefold.Engine.Key.Enter);
        game.Host.Run(0.5f);
        Assert.True(PlayHostSelected(taken));
        var next = Field(game).Focus!;
        Assert.NotEqual(taken, next);
        // Compares distances and not tiles, to two decimals, so either of two equally near tiles
        // is a valid landing place.
        Assert.Equal(game.FreeTiles().Min(t => System.Numerics.Vector2.Distance(ScreenRectOf(game, t).Center, place)),
            System.Numerics.Vector2.Distance(ScreenRectOf(game, next).Center, place), 2);
    }

    /// <summary>
    /// A taken tile is either marked selected or already gone. Existence is tested first so that no
    /// component is asked of a destroyed tile.
    /// </summary>
    private static bool PlayHostSelected(SceneObject tile) => !SceneObject.Exists(tile) || tile.GetComponent<TileInGame>()!.selected;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void space_takes_the_tile_under_the_ring_while_it_shows_and_pauses_the_level_otherwise(bool ring)
    {
        using var game = new ScreenHost();
        StartLevel(game, 60);
        if (ring)
        {
            Key(game, Threefold.Engine.Key.Down);
        }
        // Read after the Down that shows the ring, so the count also proves that Down took no tile
        // only if Space adds exactly one.
        var inBar = game.Board.bar!.chosenTile.Count;

        Key(game, Threefold.Engine.Key.Space);

        Assert.Equal(ring ? inBar + 1 : inBar, game.Board.bar.chosenTile.Count);
        Assert.Equal(ring ? [GlobalInfor.GamePlayMenu] : [GlobalInfor.GamePlayMenu, GlobalInfor.PauseMenu], OpenMenus());
    }

    /// <summary>Key → the booster it uses, as the number of that booster the player has left after it.</summary>
    [Theory]
    [InlineData(Threefold.Engine.Key.U, "undo")]
    [InlineData(Threefold.Engine.Key.S, "shuffle")]
    [InlineData(Threefold.Engine.Key.H, "hint")]
    public void u_s_and_h_press_the_undo_shuffle_and_hint_buttons(Key key, string booster)
    {
        using var game = new ScreenHost();
        StartLevel(game, 60);
        // Takes one tile first, so that Undo has a move to take back; the other two boosters run
        // from the same position.
        game.TapTile(game.FreeTiles()[0]);
        game.Host.Run(1f);
        int Left() => booster switch { "undo" => game.Player.undo, "shuffle" => game.Player.shuffle, _ => game.Player.hint };
        var before = Left();
        // Only the clip named button is counted, so sounds of the booster itself do not disturb
        // the check for exactly one press.
        var buttonSounds = game.Audio.Played.Count(p => p.Clip == "button");

        Key(game, key);

        Assert.Equal(before - 1, Left());
        Assert.Equal(buttonSounds + 1, game.Audio.Played.Count(p => p.Clip == "button"));
        Assert.Equal([GlobalInfor.GamePlayMenu], OpenMenus());
    }

    [Fact]
    public void on_a_focused_slider_left_and_right_set_the_volume_and_up_and_down_move_on()
    {
        using var game = new ScreenHost();
        game.WaitForInput();
        // Brings up the ring on the front screen, so it is already showing when the settings open
        // on top.
        game.Host.PressKey(Threefold.Engine.Key.Tab);
        CanvasManager.Push(GlobalInfor.SettingMenu, null);
        game.WaitForInput();
        game.Host.Step();
        var navigator = Navigator(game);
        var settings = ScreenHost.Menu<SettingMenu>(GlobalInfor.SettingMenu);
        for (var steps = 0; steps < 10 && navigator.Focused != settings.musicVolume; steps++)
        {
            Key(game, Threefold.Engine.Key.Tab);
        }
        Assert.Same(settings.musicVolume, navigator.Focused);

        // Two Lefts end at 90 and one Right at 95, which fits steps of 5 down from a full 100. The
        // saved setting and the label must agree.
        Key(game, Threefold.Engine.Key.Left);
        Key(game, Threefold.Engine.Key.Left);
        Assert.Equal(90, DesktopSettings.Current.Sound.MusicVolume);
        Assert.Equal("90%", settings.musicPercent.Value);
        Key(game, Threefold.Engine.Key.Right);
        Assert.Equal(95, DesktopSettings.Current.Sound.MusicVolume);
        // Up and Down are left to the ring: the focus leaves the slider and the volume stays at
        // 95.
        Key(game, Threefold.Engine.Key.Down);
        Assert.NotSame(settings.musicVolume, navigator.Focused);
        Assert.Equal(95, DesktopSettings.Current.Sound.MusicVolume);
    }

    [Fact]
    public void no_key_acts_while_a_blocker_covers_the_screen()
    {
        using var game = new ScreenHost();
        game.WaitForInput();
        var navigator = Navigator(game);
        CanvasManager.Push(GlobalInfor.EmptyMenu, null);

        // Uses PressKey directly, since the Key helper would wait for the blocker to go, and it
        // stays until the Pop at the end. If Tab got through, Enter would press the button it had
        // reached.
        game.Host.PressKey(Threefold.Engine.Key.Tab);
        game.Host.PressKey(Threefold.Engine.Key.Enter);
        game.Host.Step();

        Assert.False(navigator.Shown);
        Assert.Null(navigator.RingRect);
        Assert.True(ScreenHost.IsOpen(GlobalInfor.FrontMenu));
        CanvasManager.Pop(GlobalInfor.EmptyMenu);
    }
}
