/*
 * Plays whole levels on the headless game scene and checks winning, losing, reviving, covering,
 * undo, flight times, background and camera. Most tests pass a small level text to Play, start it
 * as level 5, give the tiles known pictures with Show, tap them and step the host until the
 * expected state appears. Matches, fades and flights need frames to run, so the order of taps,
 * steps and checks is part of each test. PlayHost resets the game's statics when created and when
 * disposed, hence the using on each host.
 */
using System.Numerics;
using Threefold;
using Threefold.Engine;
using Threefold.Testing;

namespace Game.Tests.Scenes;

[Collection(GameSceneCollection.Name)]
public class PlayTests
{
    /// <summary>
    /// Slack for the timing checks: something that falls due between two frames shows only at the
    /// next one.
    /// </summary>
    private const float Frame = 1f / 60f;

    private static readonly string ThreeInARow = PlayHost.Row((-1, 0), (0, 0), (1, 0));

    /// <summary>
    /// Twelve tiles in a single layer, so each can be tapped from the start and none has to be
    /// uncovered first.
    /// </summary>
    private static readonly string TwoRows = PlayHost.Row(
        (-3, 2), (-2, 2), (-1, 2), (0, 2), (1, 2), (2, 2),
        (-3, 0), (-2, 0), (-1, 0), (0, 0), (1, 0), (2, 0));

    // Tile 0 lies under tile 1 (a higher layer, half a unit up and right); tiles 2 and 3 are free.
    private const string Covered =
        "{\"p\":[0,0,0],\"l\":[{\"p\":[0,0,0],\"t\":[[0,0,0],[-200,-200,0],[200,-200,0]]},{\"p\":[50,50,-100],\"t\":[[0,0,0],[-300,300,0],[300,300,0]]}]}";

    // Three layers in a staircase: the middle tile lies over the lowest and under the highest,
    // which do not touch each other. The other tiles are free.
    private const string Staircase =
        "{\"p\":[0,0,0],\"l\":[{\"p\":[0,0,0],\"t\":[[0,0,0],[-300,-300,0],[300,-300,0]]},"
        + "{\"p\":[50,50,-100],\"t\":[[0,0,0],[-300,250,0],[300,250,0]]},"
        + "{\"p\":[100,100,-200],\"t\":[[0,0,0],[-300,450,0],[300,450,0]]}]}";

    // The second layer of that level draws from order 100 on.
    private static bool InUpperLayer(SceneObject tile) => PlayHost.TileOf(tile).layer >= 100;

    /// <summary>
    /// Stores the text as level 5, so the tests start level 5 and expect 5 as the argument of the
    /// win and lose menus.
    /// </summary>
    private static PlayHost Play(string level, int seed = 1) => new(seed, levels: new Dictionary<int, string> { [5] = level });

    [Fact]
    public void a_level_of_three_slots_is_won_destruction_speed_after_the_triple_is_found()
    {
        using var play = Play(ThreeInARow);
        play.Start(5);
        var tiles = play.Tiles.ToArray();
        Assert.Equal(3, tiles.Length);
        // Three slots hold exactly one triple, so the deal has to give them one picture and any
        // order of taps completes it.
        Assert.Single(tiles.Select(PlayHost.RendererOf).Select(r => r.Sprite).Distinct());

        foreach (var tile in tiles)
        {
            play.Tap(tile);
        }
        // The bar's list empties when the triple is found, while the tiles are still shrinking.
        // That moment is the start of the measured delay.
        Assert.True(play.Host.RunUntil(() => play.Bar.chosenTile.Count == 0));
        var found = play.Scene.Clock.Time;
        Assert.Equal(0, play.Board.count);
        Assert.True(play.Board.AlreadyFirstMatch);
        Assert.False(play.TimeBar.onPause);

        Assert.True(play.Host.RunUntil(() => MenuRecorder.PushesOf(MenuSeam.WinMenu).Any()));
        var win = MenuRecorder.PushesOf(MenuSeam.WinMenu).Single();
        Assert.Equal(new object[] { 5 }, win.Args);
        // The win follows 0.375 s after the match, or up to one frame later. The 1e-6 absorbs
        // rounding in the clock.
        Assert.InRange(win.Time - found, 0.375 - 1e-6, 0.375 + Frame + 1e-6);
        Assert.True(play.Board.AlreadyWon);
        Assert.True(play.TimeBar.onPause);
        // Thirty more frames give a second win push the chance to appear, and let the shrunken
        // tiles be destroyed before the checks.
        play.Host.Step(30);
        Assert.Empty(play.Tiles);
        Assert.Single(MenuRecorder.PushesOf(MenuSeam.WinMenu));
    }

    [Fact]
    public void a_third_B_landing_beside_A_A_B_B_clears_the_three_B_and_leaves_A_A_in_their_slots()
    {
        using var play = Play(TwoRows);
        play.Start(5);
        var tiles = play.Tiles.ToArray();
        // Tiles 0 and 1 show picture 1, the A of the test's name, and tiles 2 to 4 show picture 2,
        // the B. The rest stay on the board.
        int[] pictures = { 1, 1, 2, 2, 2, 3, 4, 5, 6, 7, 8, 3 };
        for (var i = 0; i < tiles.Length; i++)
        {
            play.Show(tiles[i], pictures[i]);
        }
        var destroyed = new List<SceneObject>();
        // Kept in a variable so that the same delegate can be taken off the hub again below.
        Func<SceneObject, int> note = tile =>
        {
            destroyed.Add(tile);
            return 0;
        };
        play.Hub.onMatch_Destroy += note;
        foreach (var i in new[] { 0, 1, 2, 3 })
        {
            play.Tap(tiles[i]);
        }
        play.Settle();
        // The last landed tile asks the bar for a triple on the next frame.
        play.Host.Step(2);
        Assert.Equal(tiles.Take(4), play.Bar.chosenTile);

        play.Tap(tiles[4]);
        // No match has been looked for yet: the third B is already in the list but still flying.
        Assert.Equal(5, play.Bar.chosenTile.Count);
        // The triple is looked for when the tile has landed.
        Assert.True(play.Host.RunUntil(() => play.Bar.chosenTile.Count == 2));
        play.Hub.onMatch_Destroy -= note;
        Assert.Equal(new[] { tiles[0], tiles[1] }, play.Bar.chosenTile);
        Assert.Equal(new[] { tiles[2], tiles[3], tiles[4] }, destroyed);
        Assert.Equal(new[] { tiles[0], tiles[1] }, play.Board.histoire!.Select(r => r.tile));
        // Tiles in the bar still belong to the board's count, so only the cleared triple is
        // subtracted: 12 - 3 = 9.
        Assert.Equal(9, play.Board.count);
        Assert.True(play.Host.RunUntil(() => tiles.Skip(2).Take(3).All(t => !SceneObject.Exists(t))));
        play.Settle();
        Assert.Equal(new[] { play.Slot(0), play.Slot(1) }, new[] { tiles[0].Transform.Position, tiles[1].Transform.Position });
    }

    [Fact]
    public void a_seventh_tile_that_completes_a_triple_does_not_lose()
    {
        using var play = Play(TwoRows);
        play.Start(5);
        var tiles = play.Tiles.ToArray();
        // Picture 1 sits on tiles 0, 1 and 6, so the seventh tap fills the bar and completes the
        // triple at once. Four tiles remain, 7 - 3.
        int[] pictures = { 1, 1, 2, 3, 4, 5, 1, 6, 6, 6, 7, 8 };
        for (var i = 0; i < tiles.Length; i++)
        {
            play.Show(tiles[i], pictures[i]);
        }
        foreach (var i in new[] { 0, 1, 2, 3, 4, 5, 6 })
        {
            play.Tap(tiles[i]);
            // Two frames are much shorter than a flight, so several tiles are in the air together
            // when the bar fills up.
            play.Host.Step(2);
        }
        play.Settle();
        // A loss that came late would show up within these frames.
        play.Host.Step(30);
        Assert.False(play.Board.AlreadyLost);
        Assert.Empty(MenuRecorder.PushesOf(MenuSeam.LoseMenu));
        Assert.Equal(4, play.Bar.chosenTile.Count);
    }

    [Fact]
    public void a_seventh_tile_without_a_triple_loses_once_and_revive_leaves_four_white_tiles()
    {
        using var play = Play(TwoRows);
        play.Start(5);
        var tiles = play.Tiles.ToArray();
        for (var i = 0; i < tiles.Length; i++)
        {
            // Tiles 0 to 7 get the eight different pictures and tiles 8 to 11 repeat the first
            // four, so the first seven cannot hold a triple.
            play.Show(tiles[i], i % 8 + 1);
        }
        for (var i = 0; i < 7; i++)
        {
            play.Tap(tiles[i]);
        }
        // The seventh lands, the fade begins.
        Assert.True(play.Host.RunUntil(() => play.Board.AlreadyLost));
        Assert.True(play.TimeBar.onPause);
        Assert.Contains(MenuSeam.EmptyMenu, MenuRecorder.Open);
        // The fade runs from white, 1, to grey, 0.5. After 15 frames the red value must lie
        // between the two, which shows that the tint changes gradually and does not jump.
        play.Host.Step(15);
        var midFade = PlayHost.RendererOf(play.Bar.chosenTile[0]).Color.R;
        Assert.InRange(midFade, 0.55f, 0.95f);
        Assert.True(play.Board.CheckIfLost());

        Assert.True(play.Host.RunUntil(() => MenuRecorder.PushesOf(MenuSeam.LoseMenu).Any(), 2f));
        Assert.Equal(new object[] { 5 }, MenuRecorder.PushesOf(MenuSeam.LoseMenu).Single().Args);
        Assert.DoesNotContain(MenuSeam.EmptyMenu, MenuRecorder.Open);
        Assert.All(play.Bar.chosenTile, t => Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), PlayHost.RendererOf(t).Color));
        // The five tiles left on the board do not take part in the fade.
        Assert.All(tiles.Skip(7), t => Assert.Equal(Color.White, PlayHost.RendererOf(t).Color));
        // The lose menu must not be pushed again while the lost board stands waiting.
        play.Host.Step(60);
        Assert.Single(MenuRecorder.PushesOf(MenuSeam.LoseMenu));

        // Revive undoes three moves, newest first, so tiles 6, 5 and 4 go back and 7 - 3 = 4 stay
        // in the bar.
        Assert.Equal(3, play.Revive());
        play.Settle();
        Assert.Equal(4, play.Bar.chosenTile.Count);
        Assert.All(play.Bar.chosenTile, t => Assert.Equal(Color.White, PlayHost.RendererOf(t).Color));
        foreach (var i in new[] { 4, 5, 6 })
        {
            var tile = PlayHost.TileOf(tiles[i]);
            // An undone tile gets back its place, its draw order and its unselected state; each
            // one matters for pressing and covering it again.
            Assert.Equal(new Vector3(tile.originX, tile.originY, 0), tiles[i].Transform.Position);
            Assert.Equal(tile.layer, PlayHost.RendererOf(tiles[i]).Order);
            Assert.False(tile.selected);
        }
        Assert.False(play.Board.AlreadyLost);
        Assert.False(play.TimeBar.onPause);
    }

    [Fact]
    public void pressing_twice_or_with_seven_in_the_bar_only_clicks()
    {
        using var play = Play(TwoRows);
        play.Start(5);
        var tiles = play.Tiles.ToArray();
        for (var i = 0; i < tiles.Length; i++)
        {
            play.Show(tiles[i], i % 8 + 1);
        }
        play.Tap(tiles[0]);
        // A flying tile has its collider off: a second tap misses it; a press that reaches it only clicks.
        play.Tap(tiles[0]);
        Assert.Equal(1, play.Clicks);
        // Calls the tile directly, past the collider, to reach the refusal inside the press: it
        // clicks but adds neither a bar tile nor a record.
        PlayHost.TileOf(tiles[0]).PlayerClick();
        Assert.Equal(2, play.Clicks);
        Assert.Single(play.Bar.chosenTile);
        Assert.Single(play.Board.histoire!);

        for (var i = 1; i < 7; i++)
        {
            play.Tap(tiles[i]);
        }
        // Seven in the bar, the last still flying: an eighth press is refused.
        Assert.True(PlayHost.TileOf(tiles[6]).isMoving);
        play.Tap(tiles[7]);
        // Two clicks from before, six from tiles 1 to 6 and one from the refused tile 7 make 9.
        Assert.Equal(9, play.Clicks);
        Assert.Equal(7, play.Bar.chosenTile.Count);
        Assert.False(PlayHost.TileOf(tiles[7]).selected);
    }

    [Fact]
    public void covered_tiles_are_grey_unpressable_and_uncovered_when_the_cover_leaves_and_covered_again_after_undo()
    {
        using var play = Play(Covered);
        play.Start(5);
        var tiles = play.Tiles.ToArray();
        // The tiles are found by their position on the board, so the test does not depend on the
        // order in which the level creates them.
        var under = tiles.Single(t => t.Transform.Position == new Vector3(0, 0, 0));
        var over = tiles.Single(t => t.Transform.Position == new Vector3(0.5f, 0.5f, 0));
        Assert.True(PlayHost.RendererOf(over).Order > PlayHost.RendererOf(under).Order);
        Assert.Equal(1, PlayHost.TileOf(under).collisionCount);
        Assert.Equal(2, under.Layer);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), PlayHost.RendererOf(under).Color);
        Assert.Equal(0, over.Layer);
        Assert.Equal(Color.White, PlayHost.RendererOf(over).Color);

        // The visible corner of the lower tile: the press does not reach it, not even its click.
        play.Tap(under, new Vector2(-0.35f, -0.35f));
        Assert.Empty(play.Bar.chosenTile);
        Assert.Equal(0, play.Clicks);

        play.Tap(over);
        Assert.Equal(new[] { over }, play.Bar.chosenTile);
        // The tile below is checked one frame after the cover was tapped; it turns free while the
        // cover is still flying.
        play.Host.Step();
        Assert.Equal(0, under.Layer);
        Assert.Equal(Color.White, PlayHost.RendererOf(under).Color);

        // Undo while it still flies: it turns back, lands with its board order and covers again.
        Assert.True(PlayHost.TileOf(over).isMoving);
        Assert.True(play.Board.UndoRecord());
        play.Settle();
        play.Host.Step();
        Assert.Equal(new Vector3(0.5f, 0.5f, 0), over.Transform.Position);
        Assert.Equal(PlayHost.TileOf(over).layer, PlayHost.RendererOf(over).Order);
        Assert.Equal(2, under.Layer);
        Assert.Equal(1, PlayHost.TileOf(under).collisionCount);
        Assert.Empty(play.Bar.chosenTile);
        Assert.Empty(play.Board.histoire!);

        // Undo of a resting bar tile works the same way.
        play.Tap(over);
        play.Settle();
        Assert.Equal(play.Slot(0), over.Transform.Position);
        Assert.True(play.Board.UndoRecord());
        play.Settle();
        play.Host.Step();
        Assert.Equal(new Vector3(0.5f, 0.5f, 0), over.Transform.Position);
        Assert.Equal(2, under.Layer);
        // Both moves have been taken back, so the history is empty and there is nothing left to
        // undo.
        Assert.False(play.Board.UndoRecord());
    }

    [Fact]
    public void a_tile_hinted_out_from_under_its_cover_is_white_in_the_bar_and_comes_back_free_once_the_cover_is_cleared()
    {
        using var play = Play(Covered);
        play.Start(5);
        var tiles = play.Tiles.ToArray();
        var under = tiles.Single(t => t.Transform.Position == new Vector3(0, 0, 0));
        var over = tiles.Single(t => t.Transform.Position == new Vector3(0.5f, 0.5f, 0));
        // The lower layer shows picture 1, the upper picture 2: the cover can be cleared on its own.
        foreach (var tile in tiles)
        {
            // Both layers have three tiles, so each picture makes exactly one triple.
            play.Show(tile, InUpperLayer(tile) ? 2 : 1);
        }
        Assert.Equal(2, under.Layer);

        // Sends the hint for this one tile through the hub. The board's own Hint would choose the
        // tiles itself and take a whole triple.
        play.Hub.Hint(under);
        play.Settle();
        Assert.Equal(play.Slot(0), under.Transform.Position);
        Assert.Equal(Color.White, PlayHost.RendererOf(under).Color);
        Assert.Equal(0, PlayHost.TileOf(under).collisionCount);

        foreach (var tile in tiles.Where(InUpperLayer))
        {
            play.Tap(tile);
        }
        // The bar holds 1, 2, 2, 2 before the match. Waiting for both conditions makes sure that
        // the cover is destroyed and that only the hinted tile is left.
        Assert.True(play.Host.RunUntil(() => !SceneObject.Exists(over) && play.Bar.chosenTile.Count == 1));
        play.Settle();

        // The match took the records of the cleared triple out of the history, so the newest
        // record left is that of the hinted tile.
        Assert.True(play.Board.UndoRecord());
        play.Settle();
        play.Host.Step();
        Assert.Equal(new Vector3(0, 0, 0), under.Transform.Position);
        // The tile was covered when it left. Coming back it must count what lies over it now,
        // which is nothing, or it would stay grey and could never be pressed.
        Assert.Equal(0, PlayHost.TileOf(under).collisionCount);
        Assert.Equal(0, under.Layer);
        Assert.Equal(Color.White, PlayHost.RendererOf(under).Color);

        // The level can still be won: the tile takes presses again.
        foreach (var tile in tiles.Where(SceneObject.Exists))
        {
            play.Tap(tile);
        }
        Assert.True(play.Host.RunUntil(() => MenuRecorder.PushesOf(MenuSeam.WinMenu).Any()));
    }

    [Fact]
    public void a_tile_hinted_out_from_under_a_covered_tile_leaves_that_tile_covered_by_the_one_above()
    {
        using var play = Play(Staircase);
        play.Start(5);
        var tiles = play.Tiles.ToArray();
        var lowest = tiles.Single(t => t.Transform.Position == new Vector3(0, 0, 0));
        var middle = tiles.Single(t => t.Transform.Position == new Vector3(0.5f, 0.5f, 0));
        foreach (var tile in tiles)
        {
            // Whole division gives each layer a picture of its own: orders 0 to 99 give 1, 100 to
            // 199 give 2 and 200 to 299 give 3.
            play.Show(tile, PlayHost.TileOf(tile).layer / 100 + 1);
        }
        Assert.Equal(1, PlayHost.TileOf(middle).collisionCount);

        // Picture 1 is the first that can be completed: the lowest tile and the two beside it.
        play.Board.Hint();
        Assert.Contains(lowest, play.Bar.chosenTile);
        play.Host.Step();
        Assert.Equal(Color.White, PlayHost.RendererOf(lowest).Color);
        // The lowest tile lay under the middle one, so its leaving must not lower the middle
        // tile's count. Only the highest tile covers the middle one, and it has not moved.
        Assert.Equal(1, PlayHost.TileOf(middle).collisionCount);
        Assert.Equal(2, middle.Layer);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), PlayHost.RendererOf(middle).Color);
        Assert.True(play.Host.RunUntil(() => !SceneObject.Exists(lowest)));
        // Checked again once the lowest tile is destroyed, since its removal must not uncover the
        // middle tile either.
        Assert.Equal(2, middle.Layer);
    }

    [Fact]
    public void a_tile_chosen_while_another_flies_redirects_it_with_the_full_speed()
    {
        using var play = Play(TwoRows);
        play.Start(5);
        var tiles = play.Tiles.ToArray();
        play.Show(tiles[0], 1);
        play.Show(tiles[1], 2);
        play.Show(tiles[2], 1);
        play.Tap(tiles[0]);
        play.Settle();
        play.Tap(tiles[1]);
        // Tile 1 is now under way to slot 1, with part of its flight behind it.
        play.Host.Step(10);
        var pressed = play.Scene.Clock.Time;
        play.Tap(tiles[2]);
        // The second picture 1 goes in before picture 2, which now heads for slot 2.
        Assert.Equal(new[] { tiles[0], tiles[2], tiles[1] }, play.Bar.chosenTile);
        Assert.True(play.Host.RunUntil(() => !PlayHost.TileOf(tiles[1]).isMoving));
        Assert.Equal(play.Slot(2), tiles[1].Transform.Position);
        // The time is measured from the second press: the redirected tile takes a full 0.375 s to
        // its new slot and not just the rest of its first flight.
        Assert.InRange(play.Scene.Clock.Time - pressed, 0.375, 0.375 + 3 * Frame);
        // The draw order in the bar follows the slot, so slot 2 gives bar_layer + 2.
        Assert.Equal(play.Board.bar_layer + 2, PlayHost.RendererOf(tiles[1]).Order);
    }

    [Fact]
    public void presses_during_the_layer_animation_are_blocked()
    {
        using var play = Play(ThreeInARow);
        play.Begin(5);
        Assert.Contains(MenuSeam.EmptyMenu, MenuRecorder.Open);
        // Twenty frames are about a third of a second, so the tap falls while the blocking menu is
        // still open.
        play.Host.Step(20);
        play.Tap(play.Tiles.First());
        Assert.Empty(play.Bar.chosenTile);
        Assert.True(play.Host.RunUntil(() => !MenuRecorder.Open.Contains(MenuSeam.EmptyMenu)));
        // The last (only) layer started back at once: 0.3 s of glide, 0.075 s after, 0.3 s more.
        Assert.InRange(play.Scene.Clock.Time, 0.375 - 1e-6, 0.375 + 3 * Frame + 1 / 60.0);
        // The animation moves the tiles, and they must end exactly on their stored places.
        Assert.All(play.Tiles, t => Assert.Equal(new Vector3(PlayHost.TileOf(t).originX, PlayHost.TileOf(t).originY, 0), t.Transform.Position));
    }

    [Fact]
    public void start_new_game_with_the_level_bound_does_nothing()
    {
        using var play = new PlayHost();
        // Puts the default bound of a fresh BoardManager in place of the one the scene sets, so
        // that level 1000 is refused.
        play.Board.totalLevel = new BoardManager().totalLevel;
        play.Board.StartNewGame(1000);
        play.Host.Step();
        Assert.Null(play.Board.gameTiles);
        Assert.False(play.Board.Bar.ActiveSelf);
        Assert.Equal(60f, play.TimeBar.time);
        // A refused start leaves no trace: no tiles, no bar, the time still at 60 and no menu
        // call, so the input is not blocked either.
        Assert.Empty(MenuRecorder.Calls);
    }

    [Fact]
    public void the_game_scene_lets_the_last_shipped_level_start()
    {
        using var play = new PlayHost();
        // Uses the bound that the scene itself sets, in contrast to the test above, which replaces
        // it.
        play.Board.StartNewGame(Threefold.Utility.MaxAbsoluteLevel);
        play.Host.Step();
        Assert.NotEmpty(play.Board.gameTiles!);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(600, 1400)]
    public void the_background_keeps_its_proportions_and_covers_the_window_on_every_shape_and_after_every_resize(int width, int height)
    {
        using var play = new PlayHost(width: width, height: height);
        var texture = play.Board.BG!.Sprite!.Texture;
        var picture = (float)texture.Width / texture.Height;
        // Goes through wide, tall and square windows and returns to the first size, so a layout
        // that is right only at the start or only after one resize fails.
        foreach (var (w, h) in new[] { (width, height), (1280, 720), (540, 960), (700, 700), (width, height) })
        {
            play.Host.Resize(w, h);
            play.Host.Step();
            var drawn = Drawn(play, texture);
            // Destination holds x, y, width and height, so Z / W is the drawn proportion. It may
            // differ from the picture's by 0.2 percent.
            Assert.True(Math.Abs(drawn.Z / drawn.W / picture - 1f) < 0.002f, $"at {w}x{h} the background is drawn {drawn.Z}x{drawn.W}, the picture is {texture.Width}x{texture.Height}");
            Assert.True(drawn.X <= 0.5f && drawn.Y <= 0.5f && drawn.X + drawn.Z >= w - 0.5f && drawn.Y + drawn.W >= h - 0.5f, $"at {w}x{h} the background {drawn} leaves part of the window bare");
            // Covering, not more: one pair of edges lies on the window's.
            Assert.True(Math.Abs(drawn.Z - w) < 1f || Math.Abs(drawn.W - h) < 1f, $"at {w}x{h} the background {drawn} is larger than it needs to be");
        }
    }

    /// <summary>
    /// Returns the rectangle of the first drawn picture that uses the texture, and throws when
    /// there is none, so a missing background fails the test with a clear message.
    /// </summary>
    private static Vector4 Drawn(PlayHost play, Texture2D texture)
    {
        foreach (var item in play.Host.Render().Items)
        {
            if (item.Kind == DrawKind.Picture && item.Texture == texture)
            {
                return item.Destination;
            }
        }
        throw new Xunit.Sdk.XunitException("the background is not drawn");
    }

    /// <summary>
    /// The size is half the visible height, so 14 tiles give 7. A 540 by 960 window is narrower
    /// than 8 by 14 (0.5625 against 0.5714), so the size grows to about 7.11 and the width shown is
    /// 2 * 7.11 * 0.5625 = 8 tiles. The other two windows are wider and keep 7.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 7f * (8f / 14f) / (9f / 16f))]
    [InlineData(600, 800, 7f)]
    [InlineData(1920, 1080, 7f)]
    public void game_camera_fits_8_by_14_tiles(int width, int height, float expected)
    {
        using var play = new PlayHost(width: width, height: height);
        // The scene's reference picture is a tile enlarged for the board's margin.
        Assert.Equal(expected * GameScene.CameraFrameScale, play.Scene.MainCamera!.OrthographicSize, 4);
    }
}
