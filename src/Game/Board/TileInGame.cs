using System.Collections;
using System.Numerics;
using Threefold.Engine;

namespace Threefold;

/// <summary>
/// One tile: a press sends it to the bar; then it follows the slots the bar gives it, shrinks
/// away with its triple or flies back on undo. On the board it takes part in the layer animation
/// and the hint, and it keeps count of the higher tiles that cover it: covered tiles are grey and
/// on physics layer 2, which presses never reach. With high contrast covered tiles are darker and
/// free tiles on the board carry a strong outline.
/// </summary>
public class TileInGame : Component
{
    private static readonly Color CoveredTint = new(0.5f, 0.5f, 0.5f, 1f);
    private static readonly Color HighContrastCoveredTint = new(0.3f, 0.3f, 0.3f, 1f);

    public const string OutlineObjectName = "Outline";

    public int layer;
    public float originX;
    public float originY;
    public int collisionCount;
    public bool selected;
    public bool isMoving;
    public AudioClip? click;

    /// <summary>Set on the template: the outline of a free tile under high contrast.</summary>
    public Sprite? outlinePicture;
    public AudioSource? audioSource;
    public Routine? mover;
    public bool undoMoving;
    public Vector3 cache;
    public bool doneMoving;

    // The tiles whose colliders overlap this one, as the physics reported. The cover count is
    // worked out from them and the draw orders of the moment, never added up event by event, so
    // no order of events (a covered tile hinted into the bar, its cover cleared, the tile undone)
    // can leave it wrong.
    private readonly HashSet<TileInGame> touching = new();
    private bool covered;
    private GameEventSystem? hub;
    private SpriteRenderer renderer = null!;
    private double shakeEnds;
    private BoxCollider box = null!;
    private SpriteRenderer? outline;

    /// <summary>The tile's current draw order; a change decides anew what covers what around it.</summary>
    public int Order
    {
        get => renderer.Order;
        private set
        {
            if (renderer.Order == value)
            {
                return;
            }
            renderer.Order = value;
            if (outline is not null)
            {
                outline.Order = value;
            }
            RecountCover();
            foreach (var other in touching)
            {
                other.RecountCover();
            }
        }
    }

    protected override void Awake()
    {
        renderer = Owner.GetComponent<SpriteRenderer>()!;
        box = Owner.GetComponent<BoxCollider>()!;
        hub = GameEventSystem.current;
        RegisterBoardEvents();
        Accessibility.Changed += ShowLook;
        var position = Transform.Position;
        originX = position.X;
        originY = position.Y;
    }

    protected override void Start()
    {
        layer = Order;
        audioSource = AddComponent<AudioSource>();
        ShowLook();
    }

    /// <summary>Whether the tile shows the high-contrast outline of a free board tile now.</summary>
    public bool ShowsOutline => outline is { Owner.ActiveSelf: true };

    protected override void OnPress() => PlayerClick();

    /// <summary>On the board, not covered, not chosen and not on its way: a press would send it to the bar.</summary>
    public static bool IsFree(SceneObject? tile) =>
        SceneObject.Exists(tile) && tile!.Layer == 0 && tile.GetComponent<TileInGame>() is { selected: false, isMoving: false };

    /// <summary>A free tile on the board takes a press; one in the bar or on its way does nothing with it.</summary>
    protected override bool InvitesPress => !selected && !isMoving && BoardManager.instance is { } board && !board.CheckIfFull();

    /// <summary>A covered tile answers a press with a small shake, so the player sees it noticed and refused.</summary>
    protected override void OnIgnoredPress()
    {
        if (!selected && !isMoving && Clock.Time >= shakeEnds)
        {
            shakeEnds = Clock.Time + Shake.Seconds;
            StartRoutine(Shake.Sprite(renderer, () => (float)Clock.Time));
        }
    }

    public void PlayerClick()
    {
        audioSource?.PlayOneShot(click);
        var board = BoardManager.instance;
        if (selected || isMoving || board.CheckIfFull())
        {
            return;
        }
        selected = true;
        ShowLook();
        RegisterBarEvents();
        RemoveBoardEvents();
        doneMoving = false;
        StartRoutine(MoveToBar());
    }

    public IEnumerator MoveToBar()
    {
        var board = BoardManager.instance;
        var bar = board.bar;
        if (bar is null)
        {
            yield break;
        }
        bar.StackUp(Owner, originX, originY);
        yield return Wait.Until(() => doneMoving);
        doneMoving = false;
        // The triple leaves the bar before the loss is tested.
        bar.CheckForMatch();
        board.CheckIfLost();
    }

    public IEnumerator MoveToCoroutine(SceneObject targ, Vector3 pos, float dur) => MoveToCoroutine(targ, pos, dur, easeOut: false);

    /// <summary>
    /// A move of <paramref name="dur"/> seconds; eased out it starts quick and settles into its
    /// slot (the bar closing a gap), otherwise at an even pace.
    /// </summary>
    public IEnumerator MoveToCoroutine(SceneObject targ, Vector3 pos, float dur, bool easeOut)
    {
        isMoving = true;
        box.Enabled = false;
        targ.Tag = BoardManager.MovingTag;
        var t = 0f;
        var start = targ.Transform.Position;
        var v = pos - start;
        while (t < dur)
        {
            t += Clock.DeltaTime;
            var p = Math.Min(t / dur, 1f);
            if (easeOut)
            {
                p = 1f - (1f - p) * (1f - p) * (1f - p);
            }
            targ.Transform.Position = start + v * p;
            yield return null;
        }
        targ.Transform.Position = pos;
        isMoving = false;
        box.Enabled = true;
        targ.Tag = SceneObject.UntaggedTag;
        doneMoving = true;
        if (undoMoving)
        {
            Order = layer;
            undoMoving = false;
        }
    }

    public IEnumerator WitherAway()
    {
        yield return StartRoutine(Wither(BoardManager.instance.destruction_speed));
        Scene.Destroy(Owner);
    }

    /// <summary>An accelerating shrink: scale 1 passes 0 after about 16 frames at 60 per second.</summary>
    public IEnumerator Wither(float dur)
    {
        AudioManager.instance?.PlayDestroySound();
        var t = 0f;
        while (t < dur && Transform.LocalScale.X >= 0)
        {
            t += Clock.DeltaTime;
            var shrink = t * t / dur;
            var scale = Transform.LocalScale;
            Transform.LocalScale = new Vector3(scale.X - shrink, scale.Y - shrink, scale.Z);
            yield return null;
        }
    }

    public int UponOtherTileSelected(SceneObject id, int pivot)
    {
        GoToSlot(id, pivot);
        return 0;
    }

    public int UponMatchRearrange(SceneObject identity, int pos)
    {
        GoToSlot(identity, pos);
        return 0;
    }

    public int UponMatchDestruction(SceneObject identity)
    {
        if (identity == Owner && selected)
        {
            BoardManager.instance.OnTileDestroy();
            StartRoutine(WitherAway());
        }
        return 0;
    }

    public int UponUndoReset(Record r)
    {
        if (!selected || r.tile != Owner)
        {
            return 0;
        }
        StopMove();
        mover = StartRoutine(MoveToCoroutine(Owner, new Vector3(r.prevX, r.prevY, 0), BoardManager.instance.speed));
        selected = false;
        ShowLook();
        doneMoving = false;
        RemoveBarEvents();
        RegisterBoardEvents();
        undoMoving = true;
        return 0;
    }

    public int UponRefresh(int layer, int direction)
    {
        if (!InLayer(layer))
        {
            return 0;
        }
        var position = Transform.Position;
        cache = position;
        Transform.Position = direction switch
        {
            0 => position with { X = position.X - 15f },
            1 => position with { Y = position.Y + 15f },
            2 => position with { X = position.X + 15f },
            _ => position,
        };
        return 0;
    }

    public int UponBackFromRefresh(int layer, int direction)
    {
        if (InLayer(layer))
        {
            mover = StartRoutine(MoveToCoroutine(Owner, cache, 0.3f));
        }
        return 0;
    }

    public int UponHint(SceneObject obj)
    {
        if (obj == Owner)
        {
            PlayerClick();
        }
        return 0;
    }

    protected override void OnOverlapBegin(BoxCollider other)
    {
        if (other.Owner.GetComponent<TileInGame>() is { } tile)
        {
            touching.Add(tile);
        }
        RecountCover();
    }

    protected override void OnOverlapEnd(BoxCollider other)
    {
        if (other.Owner.GetComponent<TileInGame>() is { } tile)
        {
            touching.Remove(tile);
        }
        RecountCover();
    }

    /// <summary>
    /// Counts the tiles that lie over this one now: overlapping, resting with their collider on,
    /// and drawn higher. A tile whose own collider is off (it flies) has nothing over it. Grey and
    /// out of reach of presses exactly while the count is above 0.
    /// </summary>
    private void RecountCover()
    {
        var count = 0;
        if (IsInPlace(this))
        {
            foreach (var other in touching)
            {
                if (IsInPlace(other) && other.Order > Order && other.box.Overlaps(box))
                {
                    count++;
                }
            }
        }
        collisionCount = count;
        if (covered == count > 0)
        {
            return;
        }
        covered = count > 0;
        renderer.Color = covered ? CoveredLook : Color.White;
        Owner.Layer = covered ? Physics.IgnorePressLayer : 0;
        ShowOutline();
    }

    private static Color CoveredLook => Accessibility.HighContrast ? HighContrastCoveredTint : CoveredTint;

    /// <summary>The tint of a covered tile and the outline of a free one, after the contrast option changed.</summary>
    private void ShowLook()
    {
        if (IsDestroyed)
        {
            return;
        }
        if (covered && !selected)
        {
            renderer.Color = CoveredLook;
        }
        ShowOutline();
    }

    /// <summary>Made the first time a tile needs it, so a player without high contrast pays nothing for it.</summary>
    private void ShowOutline()
    {
        var wanted = Accessibility.HighContrast && !covered && !selected && outlinePicture is not null;
        if (outline is null)
        {
            if (!wanted)
            {
                return;
            }
            outline = Scene.CreateObject(OutlineObjectName, Owner).AddComponent<SpriteRenderer>(r =>
            {
                r.Sprite = outlinePicture;
                r.Order = Order;
            });
        }
        outline.Owner.SetActive(wanted);
    }

    private static bool IsInPlace(TileInGame tile) =>
        !tile.IsDestroyed && !tile.Owner.IsPendingDestroy && tile.box.InPhysics;

    protected override void OnDestroy()
    {
        Accessibility.Changed -= ShowLook;
        if (selected)
        {
            RemoveBarEvents();
        }
        else
        {
            RemoveBoardEvents();
        }
    }

    private void GoToSlot(SceneObject named, int k)
    {
        if (named != Owner || !selected)
        {
            return;
        }
        StopMove();
        var board = BoardManager.instance;
        mover = StartRoutine(MoveToCoroutine(Owner, new Vector3(board.xBar + k, board.yBar, 0), board.speed, easeOut: true));
        Order = board.bar_layer + k;
    }

    private void StopMove()
    {
        if (isMoving)
        {
            StopRoutine(mover);
            isMoving = false;
        }
    }

    private bool InLayer(int layerBase)
    {
        var offset = Order - layerBase;
        return !selected && !isMoving && offset >= 0 && offset <= 99;
    }

    private void RegisterBoardEvents()
    {
        if (hub is null)
        {
            return;
        }
        hub.onRefresh += UponRefresh;
        hub.onBackFromRefresh += UponBackFromRefresh;
        hub.onHint += UponHint;
    }

    private void RemoveBoardEvents()
    {
        if (hub is null)
        {
            return;
        }
        hub.onRefresh -= UponRefresh;
        hub.onBackFromRefresh -= UponBackFromRefresh;
        hub.onHint -= UponHint;
    }

    private void RegisterBarEvents()
    {
        if (hub is null)
        {
            return;
        }
        hub.onSelectedTileMove += UponOtherTileSelected;
        hub.onMatch_Destroy += UponMatchDestruction;
        hub.onDestroy_RearrangeBar += UponMatchRearrange;
        hub.onUndo += UponUndoReset;
    }

    private void RemoveBarEvents()
    {
        if (hub is null)
        {
            return;
        }
        hub.onSelectedTileMove -= UponOtherTileSelected;
        hub.onMatch_Destroy -= UponMatchDestruction;
        hub.onDestroy_RearrangeBar -= UponMatchRearrange;
        hub.onUndo -= UponUndoReset;
    }
}
