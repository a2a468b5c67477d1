using System.Numerics;
using Threefold;
using Threefold.Engine;

namespace Game.Tests.Scenes;

/// <summary>High-contrast tiles: covered ones darker, free board tiles outlined, as the play goes on and as the option changes.</summary>
[Collection(GameSceneCollection.Name)]
public sealed class HighContrastTests
{
    private const int Level = 60;

    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);
    private static readonly Color Dark = new(0.3f, 0.3f, 0.3f, 1f);

    /// <summary>Every tile's look: outlined free board tiles, tinted covered ones, nothing on bar tiles.</summary>
    private static void AssertLooks(PlayHost play, bool high)
    {
        foreach (var tile in play.Tiles)
        {
            var piece = PlayHost.TileOf(tile);
            var covered = tile.Layer == 2;
            Assert.Equal(high && !covered && !piece.selected, piece.ShowsOutline);
            if (covered)
            {
                Assert.Equal(high ? Dark : Grey, PlayHost.RendererOf(tile).Color);
            }
            if (piece.ShowsOutline)
            {
                Assert.Equal(PlayHost.RendererOf(tile).Order, tile.Find(TileInGame.OutlineObjectName)!.GetComponent<SpriteRenderer>()!.Order);
            }
        }
    }

    [Fact]
    public void covered_tiles_turn_darker_and_free_ones_outlined_and_the_looks_follow_the_play_and_the_option()
    {
        using var play = new PlayHost();
        play.Start(Level);
        AssertLooks(play, high: false);
        Assert.DoesNotContain(play.Tiles, t => t.Find(TileInGame.OutlineObjectName) is not null);

        Accessibility.HighContrast = true;
        AssertLooks(play, high: true);

        // A tile that covers others goes to the bar: it loses its outline and the tiles below gain theirs.
        var cover = play.Tiles.First(t => t.Layer == 0 && play.Tiles.Any(o => o.Layer == 2 && Vector3.Distance(o.Transform.Position, t.Transform.Position) < 0.9f));
        play.Tap(cover);
        play.Settle();
        AssertLooks(play, high: true);
        Assert.False(PlayHost.TileOf(cover).ShowsOutline);

        Assert.True(play.Board.UndoRecord());
        play.Settle();
        AssertLooks(play, high: true);
        Assert.True(PlayHost.TileOf(cover).ShowsOutline);

        Accessibility.HighContrast = false;
        AssertLooks(play, high: false);
    }
}
