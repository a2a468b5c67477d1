using System.Numerics;
using Threefold.Engine;
using Vorrel.UI;

namespace Threefold.Screenshots;

/// <summary>Chooses and presses tiles the way a player does: only free tiles, by where they are drawn.</summary>
internal sealed class BoardPlayer
{
    private const int MaxMoves = 600;

    private readonly GameWindowDriver driver;

    public BoardPlayer(GameWindowDriver driver) => this.driver = driver;

    private static BoardManager Board => BoardManager.instance ?? throw new InvalidOperationException("No board in the scene.");

    public static IEnumerable<SceneObject> Tiles => (Board.gameTiles ?? Array.Empty<SceneObject>()).Where(SceneObject.Exists);

    /// <summary>Uncovered tiles still on the board (covered ones sit on the layer presses skip).</summary>
    public List<SceneObject> FreeTiles()
    {
        driver.Settle();
        return Tiles.Where(t => t.Layer == 0 && !t.GetComponent<TileInGame>()!.selected && !Board.CountsAsInBar(t)).ToList();
    }

    public static int CoveredCount => Tiles.Count(t => t.Layer != 0);

    public static int InBarCount => Board.bar?.chosenTile.Count ?? 0;

    public void Press(SceneObject tile)
    {
        var camera = driver.Scene.MainCamera ?? throw new InvalidOperationException("The scene has no camera.");
        var p = tile.Transform.Position;
        driver.PressAt(camera.WorldToScreen(new Vector2(p.X, p.Y)));
    }

    /// <summary>Presses up to <paramref name="count"/> free tiles of pictures not yet in the bar, so nothing clears.</summary>
    public void PlaceDifferent(int count)
    {
        for (var i = 0; i < count; i++)
        {
            var inBar = InBar();
            var choice = FreeTiles().FirstOrDefault(t => !inBar.ContainsKey(Picture(t)));
            if (choice is null)
            {
                return;
            }
            Press(choice);
        }
    }

    /// <summary>Completes triples first, then the picture the bar holds most of; the hint booster when stuck.</summary>
    public void Win()
    {
        for (var move = 0; move < MaxMoves && !GameWindowDriver.IsOpen(GlobalInfor.WinMenu); move++)
        {
            if (GameWindowDriver.IsOpen(GlobalInfor.LoseMenu))
            {
                throw new InvalidOperationException("The level was lost while playing to win.");
            }
            var free = FreeTiles();
            if (free.Count == 0)
            {
                driver.Frames(5);
                continue;
            }
            var inBar = InBar();
            var groups = free.GroupBy(Picture).ToList();
            var best = groups
                .OrderByDescending(g => inBar.GetValueOrDefault(g.Key) + g.Count() >= 3 ? 1 : 0)
                .ThenByDescending(g => inBar.GetValueOrDefault(g.Key))
                .ThenByDescending(g => g.Count())
                .First();
            // Two slots left and no triple in reach: a further tile could lose the level.
            var completes = inBar.GetValueOrDefault(best.Key) + best.Count() >= 3;
            if (!completes && InBarCount >= 5 && GameData.I.GetHint() > 0)
            {
                driver.Press(GlobalInfor.GamePlayMenu, "Top/Boosters/Hint");
                continue;
            }
            Press(best.First());
        }
        driver.WaitUntil(() => GameWindowDriver.IsOpen(GlobalInfor.WinMenu), "the win screen");
    }

    /// <summary>Fills the bar with different pictures (pairs only when no new picture is free) until the level is lost.</summary>
    public void Lose()
    {
        for (var move = 0; move < 60 && !GameWindowDriver.IsOpen(GlobalInfor.LoseMenu) && Board.bar?.IsFull() != true; move++)
        {
            var inBar = InBar();
            var choice = FreeTiles().Where(t => inBar.GetValueOrDefault(Picture(t)) < 2)
                .OrderBy(t => inBar.GetValueOrDefault(Picture(t)))
                .FirstOrDefault()
                ?? throw new InvalidOperationException("No free tile keeps the bar without a triple.");
            Press(choice);
        }
        driver.WaitUntil(() => GameWindowDriver.IsOpen(GlobalInfor.LoseMenu), "the lose screen");
    }

    public static int DistinctPicturesInBar() => InBar().Count;

    private static Dictionary<Sprite, int> InBar() =>
        (Board.bar?.chosenTile ?? new List<SceneObject>()).GroupBy(Picture).ToDictionary(g => g.Key, g => g.Count());

    private static Sprite Picture(SceneObject tile) => tile.GetComponent<SpriteRenderer>()!.Sprite!;
}
