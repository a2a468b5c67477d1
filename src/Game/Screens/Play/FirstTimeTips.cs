using System.Numerics;
using Threefold.Engine;
using Threefold.Engine.UI;
using Vorrel.UI;

namespace Threefold;

/// <summary>
/// The play screen's one-time tips, each shown once per player (kept in the desktop settings, not
/// in the save): on level 1 a pointing hand over a free tile and the goal in one line, the hand
/// moving on to the next tile of the same picture until the first triple clears; the first grey
/// tile of a level gets a line beside it; the first time the timer starts, a line under the bar
/// says what the stars mean. One line at a time; none over a decided level.
/// </summary>
public class FirstTimeTips : Component
{
    public const string RuleLine = "Match three equal tiles to clear the board";
    public const string CoveredLine = "Grey tiles are covered. Clear the tiles on top first.";
    public const string StarsLine = "Clear the board before the time passes the marks to keep your stars";

    /// <summary>How long the covered-tile and star lines stay.</summary>
    public const float LineSeconds = 5f;

    /// <summary>The first level, which teaches the rule.</summary>
    public const int TeachingLevel = 1;

    /// <summary>How far the hand lifts off its tile between taps, in reference pixels.</summary>
    public const float HandLift = 22f;

    public const float HandTapsPerSecond = 1.4f;

    /// <summary>Where on its tile the fingertip rests, in scene units from the centre: low and right, so the picture shows.</summary>
    public static readonly Vector2 FingertipOnTile = new(0.18f, -0.22f);

    /// <summary>From the rule line's top to the screen's top: below the caption, the time bar and the boosters.</summary>
    public const float RuleLineTop = 300f;

    /// <summary>Between a line and what it speaks of, in reference pixels.</summary>
    public const float LineGap = 24f;

    public const float LineWidth = 900f;

    /// <summary>Narrower beside a tile, so the line hides little of the board.</summary>
    public const float CoveredLineWidth = 660f;

    public const float LineMinHeight = 110f;

    /// <summary>Above and below the text inside its band.</summary>
    public const float LinePadding = 44f;

    /// <summary>The band that carries a line; its pivot is moved to where the line attaches.</summary>
    public RectTransform Tip = null!;

    public Text TipText = null!;

    /// <summary>The hand, pivot on its fingertip.</summary>
    public RectTransform Hand = null!;

    private SceneObject? handTarget;
    private float lineLeft;
    private SceneObject? lineTile;
    private int? lineSide;
    private int shownLevel;

    private static TipSettings Seen => DesktopSettings.Current.Tips;

    /// <summary>The tile the hand points at, or null when it is hidden.</summary>
    public SceneObject? HandTarget => Hand.Owner.ActiveSelf ? handTarget : null;

    /// <summary>The line on screen, or "" when none is.</summary>
    public string Line => Tip.Owner.ActiveSelf ? TipText.Value : "";

    protected override void OnEnable() => HideAll();

    protected override void Update()
    {
        var board = BoardManager.instance;
        if (board is null || !board.IsPlaying() || board.AlreadyWon || board.AlreadyLost)
        {
            HideAll();
            shownLevel = 0;
            return;
        }
        if (board.CurrentLevel != shownLevel)
        {
            // A new level: what the last one showed does not carry over.
            shownLevel = board.CurrentLevel;
            HideAll();
        }
        // The layer animation and the lose sequence block the board: nothing to point at yet.
        var blocked = CanvasManager.IsSpecificUIShown(GlobalInfor.EmptyMenu) is not null;
        if (TeachRule(board, blocked))
        {
            return;
        }
        if (lineLeft > 0f)
        {
            lineLeft -= Clock.DeltaTime;
            if (lineLeft <= 0f)
            {
                Tip.Owner.SetActive(false);
                lineTile = null;
            }
            else if (lineTile is not null)
            {
                FollowTile();
            }
            return;
        }
        if (!Seen.StarsTold && board.AlreadyFirstMatch && TimeBarRunning())
        {
            Seen.StarsTold = true;
            Remember();
            ShowUnderTimeBar();
            return;
        }
        if (!Seen.CoveredTilesTold && !blocked && FirstCoveredTile(board) is { } covered)
        {
            Seen.CoveredTilesTold = true;
            Remember();
            lineTile = covered;
            lineSide = null;
            ShowLine(CoveredLine, new Vector2(0.5f, 0f), CoveredLineWidth);
            FollowTile();
        }
    }

    /// <summary>Level 1 until its first triple: the goal line and the hand. True while it teaches.</summary>
    private bool TeachRule(BoardManager board, bool blocked)
    {
        if (Seen.RuleTaught || board.CurrentLevel != TeachingLevel)
        {
            Hand.Owner.SetActive(false);
            return false;
        }
        if (board.AlreadyFirstMatch)
        {
            Seen.RuleTaught = true;
            Remember();
            Hand.Owner.SetActive(false);
            Tip.Owner.SetActive(false);
            return false;
        }
        if (!Tip.Owner.ActiveSelf || TipText.Value != RuleLine)
        {
            ShowLine(RuleLine, new Vector2(0.5f, 1f));
            var parent = ParentRect;
            Tip.AnchoredPosition = new Vector2(parent.Center.X, parent.YMax - RuleLineTop) - AnchorPoint;
            lineLeft = 0f;
        }
        handTarget = blocked ? null : RuleTarget(board);
        if (handTarget is null)
        {
            Hand.Owner.SetActive(false);
            return true;
        }
        Hand.Owner.SetActive(true);
        Hand.PlaceAtScreenPoint(OnScreen(handTarget, FingertipOnTile));
        // Taps: the hand lifts away down and to the right, along its arm, and comes back; it rests
        // on its tile for a player who asked for less motion.
        var lift = Accessibility.ReducedMotion ? 0f : HandLift * MathF.Abs(MathF.Sin(MathF.PI * HandTapsPerSecond * (float)Clock.Time));
        Hand.AnchoredPosition += new Vector2(0.45f * lift, -lift);
        return true;
    }

    /// <summary>
    /// A free tile of the picture the player has started in the bar, else of the picture with the
    /// most free tiles; the hand stays on its tile while that still fits, so it moves only when
    /// the player has taken the tile it showed.
    /// </summary>
    private SceneObject? RuleTarget(BoardManager board)
    {
        var free = FreeTiles(board).ToList();
        if (free.Count == 0)
        {
            return null;
        }
        var inBar = (board.bar?.chosenTile ?? new List<SceneObject>())
            .GroupBy(BoardManager.PictureOf)
            .ToDictionary(g => g.Key!, g => g.Count());
        var best = free.GroupBy(BoardManager.PictureOf)
            .OrderByDescending(g => inBar.GetValueOrDefault(g.Key!))
            .ThenByDescending(g => g.Count())
            .First();
        if (handTarget is not null && best.Contains(handTarget))
        {
            return handTarget;
        }
        // Reading order: top row first, then from the left.
        return best.OrderByDescending(t => t.Transform.Position.Y).ThenBy(t => t.Transform.Position.X).First();
    }

    private static IEnumerable<SceneObject> FreeTiles(BoardManager board) =>
        (board.gameTiles ?? Array.Empty<SceneObject>()).Where(TileInGame.IsFree);

    /// <summary>A grey tile a player can see: covered, on the board, the one nearest the board's top.</summary>
    private static SceneObject? FirstCoveredTile(BoardManager board) =>
        (board.gameTiles ?? Array.Empty<SceneObject>())
            .Where(t => SceneObject.Exists(t) && t.Layer == Physics.IgnorePressLayer && t.GetComponent<TileInGame>() is { selected: false, isMoving: false })
            .OrderByDescending(t => t.Transform.Position.Y)
            .FirstOrDefault();

    private bool TimeBarRunning() => Owner.GetComponentInChildren<TimeBar>() is { onPause: false };

    private void ShowUnderTimeBar()
    {
        ShowLine(StarsLine, new Vector2(0.5f, 1f));
        if (Owner.GetComponentInChildren<TimeBar>() is { } timeBar)
        {
            var bar = timeBar.Owner.GetOrAddRectTransform().GetScreenRect();
            Tip.PlaceAtScreenPoint(new Vector2(bar.Center.X, bar.YMax));
            Tip.AnchoredPosition += new Vector2(0f, -LineGap);
            KeepInside();
        }
    }

    /// <summary>The covered-tile line sits just above its tile, and follows it if the board moves.</summary>
    private void FollowTile()
    {
        if (!SceneObject.Exists(lineTile) || Scene.MainCamera is null)
        {
            return;
        }
        // The side is chosen once, where the line hides the fewest tiles and not the bar, and kept.
        lineSide ??= Enumerable.Range(0, 4).OrderBy(side =>
        {
            PlaceBeside(lineTile!, side);
            var rect = Tip.GetScreenRect();
            return TilesUnder(rect) + (OverBar(rect) ? BarCost : 0);
        }).First();
        PlaceBeside(lineTile!, lineSide.Value);
    }

    /// <summary>Side 0 above the tile, 1 below it, 2 and 3 the same but centred on the window.</summary>
    private void PlaceBeside(SceneObject tile, int side)
    {
        var camera = Scene.MainCamera!;
        var p = tile.Transform.Position;
        var above = side % 2 == 0;
        var edge = camera.WorldToScreen(new Vector2(p.X, p.Y + (above ? 0.5f : -0.5f)));
        if (side >= 2)
        {
            edge = edge with { X = Scene.Screen.Width / 2f };
        }
        Tip.Pivot = new Vector2(0.5f, above ? 0f : 1f);
        Tip.PlaceAtScreenPoint(edge);
        Tip.AnchoredPosition += new Vector2(0f, above ? LineGap : -LineGap);
        KeepInside();
    }

    /// <summary>Hiding the bar costs as much as hiding this many tiles: what is in it decides the loss.</summary>
    private const int BarCost = 8;

    private bool OverBar(Rect screenRect)
    {
        var bar = BoardManager.instance.Bar;
        if (bar.GetComponent<SpriteRenderer>()?.Sprite is not { } picture || Scene.MainCamera is not { } camera)
        {
            return false;
        }
        var p = bar.Transform.Position;
        var half = picture.Size / 2f;
        var a = camera.WorldToScreen(new Vector2(p.X - half.X, p.Y + half.Y));
        var b = camera.WorldToScreen(new Vector2(p.X + half.X, p.Y - half.Y));
        return screenRect.XMin < b.X && a.X < screenRect.XMax && screenRect.YMin < b.Y && a.Y < screenRect.YMax;
    }

    private int TilesUnder(Rect screenRect)
    {
        var camera = Scene.MainCamera!;
        return (BoardManager.instance.gameTiles ?? Array.Empty<SceneObject>()).Count(t =>
        {
            if (!SceneObject.Exists(t))
            {
                return false;
            }
            var p = t.Transform.Position;
            return screenRect.Contains(camera.WorldToScreen(new Vector2(p.X, p.Y)));
        });
    }

    private void ShowLine(string text, Vector2 pivot, float width = LineWidth)
    {
        TipText.Value = text;
        Tip.Pivot = pivot;
        // Wide lines stay on one or two rows; the band fits the wrapped text.
        Tip.SizeDelta = new Vector2(width, Tip.SizeDelta.Y);
        Tip.SizeDelta = new Vector2(width, MathF.Max(LineMinHeight, TipText.PreferredHeight + LinePadding));
        Tip.Owner.SetActive(true);
        lineLeft = LineSeconds;
    }

    private Rect ParentRect => Tip.Owner.Parent!.GetComponent<RectTransform>()!.Rect;

    /// <summary>Where the line's anchor lies in its parent, in the parent's units from its pivot.</summary>
    private Vector2 AnchorPoint => ParentRect.Min + ParentRect.Size * Tip.AnchorMin;

    /// <summary>A line near an edge slides in so it stays whole on screen.</summary>
    private void KeepInside()
    {
        var parent = ParentRect;
        var size = Tip.Rect.Size;
        var position = Tip.AnchoredPosition;
        var anchor = AnchorPoint;
        var minX = parent.XMin - anchor.X + size.X * Tip.Pivot.X;
        var maxX = parent.XMax - anchor.X - size.X * (1f - Tip.Pivot.X);
        var minY = parent.YMin - anchor.Y + size.Y * Tip.Pivot.Y;
        var maxY = parent.YMax - anchor.Y - size.Y * (1f - Tip.Pivot.Y);
        Tip.AnchoredPosition = new Vector2(Math.Clamp(position.X, minX, Math.Max(minX, maxX)), Math.Clamp(position.Y, minY, Math.Max(minY, maxY)));
    }

    private Vector2 OnScreen(SceneObject tile, Vector2 offset)
    {
        var p = tile.Transform.Position;
        return Scene.MainCamera?.WorldToScreen(new Vector2(p.X, p.Y) + offset) ?? Vector2.Zero;
    }

    private void HideAll()
    {
        Tip.Owner.SetActive(false);
        Hand.Owner.SetActive(false);
        handTarget = null;
        lineTile = null;
        lineLeft = 0f;
    }

    private static void Remember() => DesktopSettings.Current.Save();
}
