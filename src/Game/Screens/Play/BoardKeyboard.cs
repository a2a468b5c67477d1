using System.Numerics;
using Threefold.Engine;
using Threefold.Engine.UI;
using Vorrel.UI;

namespace Threefold;

/// <summary>
/// The board for the keyboard: its focus is on one free tile, the arrows step to the nearest free
/// tile that way, and a submit takes it as a press would. When the tile in focus leaves (taken,
/// covered, cleared) the focus goes to the free tile nearest where it was. It plays only while
/// the play screen is in front and the level is undecided.
/// </summary>
public class BoardKeyboard : Component, IKeyboardField
{
    private SceneObject? focus;
    private Vector2 lastPlace;
    private bool placed;

    /// <summary>The tile in focus, if the focus is on one that is free now.</summary>
    public SceneObject? Focus => IsFree(focus) ? focus : null;

    public bool Active =>
        BoardManager.instance is { } board && board.IsPlaying() && !board.AlreadyWon && !board.AlreadyLost
        && CanvasManager.GetCurrentMenu(eUILayer.Popup) is GamePlayMenu;

    public Rect? FocusRect
    {
        get
        {
            var tile = Current();
            if (tile is null || Scene.MainCamera is not { } camera)
            {
                return null;
            }
            var centre = camera.WorldToScreen(Flat(tile.Transform.Position));
            var size = camera.PixelsPerUnit * tile.Transform.LocalScale.X;
            return new Rect(centre.X - size / 2f, centre.Y - size / 2f, size, size);
        }
    }

    public bool Move(FocusDirection direction)
    {
        var from = Current();
        if (from is null || Scene.MainCamera is not { } camera)
        {
            return false;
        }
        var others = FreeTiles().Where(t => t != from).ToList();
        var next = FocusMoves.Nearest(
            camera.WorldToScreen(Flat(from.Transform.Position)),
            others.Select(t => camera.WorldToScreen(Flat(t.Transform.Position))).ToList(),
            direction);
        if (next < 0)
        {
            return false;
        }
        Hold(others[next]);
        return true;
    }

    public void Submit() => Current()?.GetComponent<TileInGame>()?.PlayerClick();

    /// <summary>The tile in focus, after finding another when the last one is no longer free.</summary>
    private SceneObject? Current() => IsFree(focus) ? focus : FocusAnew();

    // Apart from Current, whose every call (every frame the ring shows) would otherwise pay for these lambdas.
    private SceneObject? FocusAnew()
    {
        var free = FreeTiles().ToList();
        if (free.Count == 0)
        {
            return null;
        }
        if (placed && Scene.MainCamera is { } camera)
        {
            // Nearest on the screen to where the last focus was, so the ring moves as little as it can.
            var at = camera.WorldToScreen(lastPlace);
            Hold(free.MinBy(t => Vector2.DistanceSquared(camera.WorldToScreen(Flat(t.Transform.Position)), at))!);
        }
        else
        {
            // A new level starts at the top left, where a reader starts.
            Hold(free.MinBy(t => (-MathF.Round(t.Transform.Position.Y * 2f), t.Transform.Position.X))!);
        }
        return focus;
    }

    private void Hold(SceneObject tile)
    {
        focus = tile;
        lastPlace = Flat(tile.Transform.Position);
        placed = true;
    }

    protected override void OnEnable()
    {
        focus = null;
        placed = false;
    }

    private static IEnumerable<SceneObject> FreeTiles()
    {
        var tiles = BoardManager.instance?.gameTiles;
        if (tiles is null)
        {
            yield break;
        }
        foreach (var tile in tiles)
        {
            if (IsFree(tile))
            {
                yield return tile;
            }
        }
    }

    /// <summary>On the board, uncovered, resting: what a press could take.</summary>
    private static bool IsFree(SceneObject? tile) =>
        SceneObject.Exists(tile) && !tile!.IsPendingDestroy && tile.Layer == 0
        && tile.GetComponent<TileInGame>() is { selected: false, isMoving: false };

    private static Vector2 Flat(Vector3 position) => new(position.X, position.Y);
}
