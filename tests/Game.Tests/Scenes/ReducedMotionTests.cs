/*
 * Runs the same level with and without reduced motion and compares what may differ with what may
 * not. The first test watches each frame of a level start and of a board refresh for displaced
 * tiles and for the blocking menu, then checks that pictures and layers came through unchanged.
 * The second flies one tile to the bar in both modes and compares path and frame count.
 */
using System.Numerics;
using Threefold;
using Threefold.Engine;
using Threefold.Testing;

namespace Game.Tests.Scenes;

/// <summary>Reduced motion leaves out the layers' jumps and keeps every time the rules depend on.</summary>
[Collection(GameSceneCollection.Name)]
public sealed class ReducedMotionTests
{
    // Level 60: layers, with tiles that cover others.
    private const int Level = 60;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void the_layer_animation_of_a_new_level_and_of_a_shuffle_moves_tiles_only_without_reduced_motion(bool reduced)
    {
        using var play = new PlayHost();
        // Set before Begin, so the opening animation of the level already runs under the chosen
        // mode.
        Accessibility.ReducedMotion = reduced;
        var moved = false;
        var blocked = false;
        // Displacement and blocking last only for a while, so they are sampled before each step
        // and collected with OR; one frame is enough to set a flag for good.
        void Watch()
        {
            blocked |= MenuRecorder.Open.Contains(MenuSeam.EmptyMenu);
            moved |= play.Tiles.Any(t => t.Transform.Position.X != PlayHost.TileOf(t).originX || t.Transform.Position.Y != PlayHost.TileOf(t).originY);
        }

        play.Begin(Level);
        for (var frame = 0; frame < 90; frame++)
        {
            Watch();
            play.Host.Step();
        }
        var covered = play.Tiles.Count(t => t.Layer == 2);
        // Sorted, because a shuffle may move pictures between tiles but has to keep the same set,
        // duplicates included.
        var before = play.Tiles.Select(t => PlayHost.RendererOf(t).Sprite!.Name).Order().ToArray();
        play.Board.Refresh();
        for (var frame = 0; frame < 90; frame++)
        {
            Watch();
            play.Host.Step();
        }

        Assert.Equal(!reduced, moved);
        Assert.Equal(!reduced, blocked);
        Assert.Equal(before, play.Tiles.Select(t => PlayHost.RendererOf(t).Sprite!.Name).Order().ToArray());
        Assert.True(covered > 0);
        Assert.Equal(covered, play.Tiles.Count(t => t.Layer == 2));
    }

    [Fact]
    public void a_flight_with_reduced_motion_keeps_its_path_and_its_time_so_it_lands_in_the_same_frame_as_without()
    {
        var landings = new List<(float FarthestPart, int Frames)>();
        foreach (var reduced in new[] { false, true })
        {
            using var play = new PlayHost();
            play.Start(Level);
            Accessibility.ReducedMotion = reduced;
            // 0.1 s a frame: the fourth pass is at 0.4 s of a 0.375 s flight, and lands.
            play.Host.FrameTime = 0.1f;
            var tile = play.Tiles.First(t => t.Layer == 0);
            var start = tile.Transform.Position;
            play.Tap(tile, Vector2.Zero);
            var slot = play.Slot(0);
            var farthest = 0f;
            var frames = 0;
            while (PlayHost.TileOf(tile).isMoving && frames < 100)
            {
                // Projects the way covered onto the line from start to slot: 0 at the start, 1 at
                // the slot, 0.5 halfway. The sample is taken before each step, so the landing
                // position itself is not measured and the farthest value comes from a tile still
                // in flight.
                var part = Vector3.Dot(tile.Transform.Position - start, slot - start) / (slot - start).LengthSquared();
                farthest = MathF.Max(farthest, part);
                play.Host.Step();
                frames++;
            }
            Assert.Equal(slot, tile.Transform.Position);
            landings.Add((farthest, frames));
        }

        // At least 0.5 shows that the tile was seen well on its way and did not wait at the start
        // and then jump; at most 1 shows that it did not overshoot.
        Assert.All(landings, l => Assert.InRange(l.FarthestPart, 0.5f, 1f));
        // Tuples compare by value, so both the farthest sample and the number of frames have to
        // match exactly between the two modes.
        Assert.Equal(landings[0], landings[1]);
    }
}
