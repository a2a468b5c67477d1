/*
 * Lets a simple tapping player play shipped levels through the simulated host and checks that each
 * ends on the win screen with an empty board. The test loops over moves: it revives when the lose
 * menu is open, otherwise asks Choose for a tile, taps it and steps the host so the tap can take
 * effect. The outcome is read from the menus that MenuRecorder has seen pushed and from the board
 * itself.
 */
using System.Numerics;
using Threefold;
using Threefold.Engine;
using Threefold.Testing;

namespace Game.Tests.Scenes;

[Collection(GameSceneCollection.Name)]
public class PlaythroughTests
{
    /// <summary>
    /// Plays a shipped level by tapping: a free tile whose picture is already in the bar first,
    /// else the picture with the most free tiles. A loss is revived the way the lose screen does.
    /// </summary>
    [Theory]
    [InlineData(1, 3)]
    [InlineData(62, 5)]
    [InlineData(99, 2)]
    public void a_shipped_level_is_played_from_the_first_tap_to_the_win_screen(int level, int seed)
    {
        using var play = new PlayHost(seed);
        play.Start(level);
        var revives = 0;
        // The cap of 2000 passes ends a run that makes no progress, so the assertion after the
        // loop can fail with the revive count instead of hanging.
        for (var move = 0; move < 2000 && !MenuRecorder.PushesOf(MenuSeam.WinMenu).Any(); move++)
        {
            if (MenuRecorder.Open.Contains(MenuSeam.LoseMenu))
            {
                revives++;
                play.Revive();
                play.Host.Step(30);
                continue;
            }
            var choice = Choose(play);
            // No tile can be tapped right now, so a few frames go by before the next look.
            if (choice is null)
            {
                play.Host.Step(5);
                continue;
            }
            var p = choice.Transform.Position;
            play.Host.TapScene(new Vector2(p.X, p.Y));
            play.Host.Step(8);
        }
        Assert.True(play.Host.RunUntil(() => MenuRecorder.PushesOf(MenuSeam.WinMenu).Any(), 3f), $"level {level} not won after {revives} revives");
        Assert.Equal(new object[] { level }, MenuRecorder.PushesOf(MenuSeam.WinMenu).Single().Args);
        Assert.Equal(0, play.Board.count);
        play.Host.Step(30);
        Assert.Empty(play.Tiles);
        Assert.InRange(play.Board.star, 0, 3);
    }

    private static SceneObject? Choose(PlayHost play)
    {
        var free = play.Tiles.Where(t => t.Layer == 0 && !PlayHost.TileOf(t).selected && !play.Board.CountsAsInBar(t)).ToList();
        if (free.Count == 0)
        {
            return null;
        }
        var inBar = play.Bar.chosenTile.GroupBy(t => PlayHost.RendererOf(t).Sprite!).ToDictionary(g => g.Key, g => g.Count());
        var byPicture = free.GroupBy(t => PlayHost.RendererOf(t).Sprite!).ToList();
        // A picture that can reach three in the bar comes first. With 2 in the bar and 1 free, 2 +
        // min(1, 1) = 3 ranks it 1; with none in the bar and 2 free, 0 + min(2, 3) = 2 ranks it 0.
        // Ties go to the picture with more in the bar, then to the one with more free tiles.
        var best = byPicture
            .OrderByDescending(g => inBar.GetValueOrDefault(g.Key) + Math.Min(g.Count(), 3 - inBar.GetValueOrDefault(g.Key)) >= 3 ? 1 : 0)
            .ThenByDescending(g => inBar.GetValueOrDefault(g.Key))
            .ThenByDescending(g => g.Count())
            .First();
        return best.First();
    }
}
