/*
 * Plays seeded random moves on real levels and, after each one, compares the covering state kept
 * by the tiles with a count worked out afresh from their colliders and draw orders. Do makes one
 * move, Settle waits until the board is at rest, and CoverFaults lists the tiles that disagree.
 * The comparison needs that rest, because flying and shrinking tiles are between two states. The
 * same seed feeds the game and the choice of moves, and a failure prints the moves so far.
 */
using System.Numerics;
using Threefold;
using Threefold.Engine;
using Threefold.Testing;

namespace Game.Tests.Scenes;

/// <summary>
/// The covering state against the geometry of the board: whatever the player did before, a tile
/// on the board counts exactly the board tiles that overlap it from a higher draw order, and is
/// grey and unpressable exactly when that count is above 0.
/// </summary>
[Collection(GameSceneCollection.Name)]
public class CoverCountTests
{
    private enum Move
    {
        Tap,
        TapAndUndoInFlight,
        Undo,
        Hint,
        UndoThenHint,
        Shuffle,
    }

    [Theory]
    [InlineData(120, 31)]
    [InlineData(333, 32)]
    [InlineData(600, 33)]
    public void after_any_mix_of_presses_hints_undos_and_shuffles_every_board_tile_counts_exactly_the_tiles_over_it(int level, int seed)
    {
        using var play = new PlayHost(seed);
        play.Start(level);
        var random = new Random(seed);
        var moves = new List<Move>();
        // A won level ends the run early; otherwise it stops after 200 moves.
        for (var step = 0; step < 200 && !MenuRecorder.PushesOf(MenuSeam.WinMenu).Any(); step++)
        {
            // A lost level would take no more moves, so it is revived and settled before the next
            // one is drawn.
            if (MenuRecorder.Open.Contains(MenuSeam.LoseMenu))
            {
                play.Revive();
                Settle(play);
            }
            var move = (Move)random.Next(Enum.GetValues<Move>().Length);
            moves.Add(move);
            Do(play, move, random);
            Settle(play);
            var faults = CoverFaults(play);
            Assert.True(faults.Count == 0, $"after {string.Join(", ", moves)}:{Environment.NewLine}{string.Join(Environment.NewLine, faults)}");
        }
    }

    private static void Do(PlayHost play, Move move, Random random)
    {
        switch (move)
        {
            case Move.Tap:
            case Move.TapAndUndoInFlight:
                var free = play.Tiles.Where(t => t.Layer == 0 && !PlayHost.TileOf(t).selected && !PlayHost.TileOf(t).isMoving).ToList();
                // A tap needs a free tile and room in the bar. Without them the step passes
                // without a move, and the cover check still runs.
                if (free.Count == 0 || play.Board.CheckIfFull())
                {
                    return;
                }
                play.Tap(free[random.Next(free.Count)]);
                if (move == Move.TapAndUndoInFlight)
                {
                    // The upper bound is exclusive, so this waits 1 to 14 frames. A flight of
                    // 0.375 s takes about 22 frames at 60 a second, so the undo meets the tile in
                    // the air.
                    play.Host.Step(random.Next(1, 15));
                    play.Board.UndoRecord();
                }
                break;
            case Move.Undo:
                play.Board.UndoRecord();
                break;
            case Move.Hint:
                play.Board.Hint();
                break;
            case Move.UndoThenHint:
                // No frame runs between the two calls, so the hint has to deal with a tile that is
                // still on its way back.
                play.Board.UndoRecord();
                play.Board.Hint();
                break;
            case Move.Shuffle:
                play.Board.Refresh();
                break;
        }
    }

    /// <summary>No tile flies, glides or shrinks, no blocker is up, and that for a few frames.</summary>
    private static void Settle(PlayHost play)
    {
        // Counts resting frames in a row and falls back to 0 at the first restless one; 30 are
        // needed, within 10 seconds.
        var quiet = 0;
        Assert.True(play.Host.RunUntil(() => (quiet = AtRest(play) ? quiet + 1 : 0) >= 30, 10f), "the board did not come to rest");
    }

    private static bool AtRest(PlayHost play)
    {
        var tiles = play.Tiles.ToList();
        // A matched tile leaves the board's count before its object is destroyed, so the two
        // numbers agree only once the shrinking tiles are gone.
        return !MenuRecorder.Open.Contains(MenuSeam.EmptyMenu)
            && play.Board.count == tiles.Count
            && tiles.All(t => !PlayHost.TileOf(t).isMoving && t.Transform.LocalScale.X == 1f);
    }

    private static List<string> CoverFaults(PlayHost play)
    {
        var board = play.Tiles.Where(t => !PlayHost.TileOf(t).selected).ToList();
        var faults = new List<string>();
        foreach (var tile in board)
        {
            var order = PlayHost.RendererOf(tile).Order;
            // Only a strictly higher order covers; a tile with the same order does not count.
            var over = board.Count(other => other != tile && PlayHost.RendererOf(other).Order > order && Overlap(tile, other));
            var state = PlayHost.TileOf(tile);
            var grey = PlayHost.RendererOf(tile).Color == new Color(0.5f, 0.5f, 0.5f, 1f);
            var unpressable = tile.Layer == Physics.IgnorePressLayer;
            // The comparison with 0 binds first, so grey and unpressable are each checked against
            // "something lies over it".
            if (state.collisionCount != over || grey != over > 0 || unpressable != over > 0)
            {
                faults.Add($"tile at {tile.Transform.Position} order {order}: {over} over it, count {state.collisionCount}, grey {grey}, layer {tile.Layer}");
            }
        }
        return faults;
    }

    /// <summary>
    /// Boxes overlap when their centres are closer than the sum of their half sizes on both axes.
    /// Boxes that only touch do not: half widths of 0.5 with centres 1 apart give 1 &lt; 1, which
    /// is false.
    /// </summary>
    private static bool Overlap(SceneObject a, SceneObject b)
    {
        var (ca, ha) = a.GetComponent<BoxCollider>()!.Bounds;
        var (cb, hb) = b.GetComponent<BoxCollider>()!.Bounds;
        var gap = Vector2.Abs(ca - cb);
        return gap.X < ha.X + hb.X && gap.Y < ha.Y + hb.Y;
    }
}
