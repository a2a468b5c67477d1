using System.Numerics;
using Threefold.Engine;

namespace Threefold;

/// <summary>
/// Warns before a loss: with five or six tiles in the bar and no triple within reach (no picture
/// the free slots and the free board tiles could still make three of), a warm glow behind the bar
/// breathes in and out, faster and brighter at six; with reduced motion it glows steadily instead.
/// </summary>
public class BarWarning : Component
{
    public const string GlowPath = "Sprites/board/bar_glow";
    public const int WarnFrom = 5;
    public const int Slots = 7;

    /// <summary>The glow behind the bar, shown while it warns.</summary>
    public SpriteRenderer glow = null!;

    private float shown;
    private float phase;

    /// <summary>0 calm, 1 at five tiles, 2 at six.</summary>
    public int Level { get; private set; }

    protected override void OnEnable()
    {
        Level = 0;
        shown = 0f;
        Show(0f, 1f);
    }

    protected override void Update()
    {
        Level = DangerOf(BoardManager.instance);
        // The glow comes and goes over a few frames instead of blinking on.
        var target = Level == 0 ? 0f : 1f;
        shown += (target - shown) * Math.Min(1f, Clock.DeltaTime * 8f);
        var period = Level >= 2 ? 0.6f : 1.1f;
        phase = (phase + Clock.DeltaTime / period) % 1f;
        var still = Accessibility.ReducedMotion;
        var breath = still ? 1f : 0.5f - 0.5f * MathF.Cos(MathF.Tau * phase);
        var (low, high, grow) = Level >= 2 ? (0.55f, 1f, 0.08f) : (0.35f, 0.75f, 0.04f);
        if (still)
        {
            grow = 0f;
        }
        Show(shown * (low + (high - low) * breath), 1f + grow * breath * shown);
    }

    /// <summary>How near the loss the bar is: 0 when a triple is within reach or the bar has room.</summary>
    public static int DangerOf(BoardManager? board)
    {
        var tiles = board?.bar?.chosenTile;
        if (board is null || tiles is null || tiles.Count < WarnFrom || tiles.Count >= Slots || board.AlreadyLost || board.AlreadyWon)
        {
            return 0;
        }
        return TripleInReach(board, tiles) ? 0 : tiles.Count - WarnFrom + 1;
    }

    private static bool TripleInReach(BoardManager board, List<SceneObject> tiles)
    {
        var room = Slots - tiles.Count;
        var inBar = new Dictionary<Sprite, int>();
        foreach (var tile in tiles)
        {
            if (BoardManager.PictureOf(tile) is { } picture)
            {
                inBar[picture] = inBar.GetValueOrDefault(picture) + 1;
            }
        }
        var free = new Dictionary<Sprite, int>();
        foreach (var tile in board.gameTiles ?? Array.Empty<SceneObject>())
        {
            if (TileInGame.IsFree(tile) && BoardManager.PictureOf(tile) is { } picture)
            {
                free[picture] = free.GetValueOrDefault(picture) + 1;
            }
        }
        foreach (var (picture, have) in inBar)
        {
            var need = 3 - have;
            if (need <= 0 || (need <= room && free.GetValueOrDefault(picture) >= need))
            {
                return true;
            }
        }
        // A picture not yet in the bar needs three free slots, which five tiles do not leave.
        return room >= 3 && free.Values.Any(n => n >= 3);
    }

    private void Show(float alpha, float scale)
    {
        glow.Color = Color.White with { A = alpha };
        glow.Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}
