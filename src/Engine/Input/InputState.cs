using System.Numerics;

namespace Threefold.Engine;

/// <summary>
/// Keys and pointer of the current frame. Hosts queue events and set keys before a frame; the
/// scene routes the queued pointer events in its input phase.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> held = new();
    private readonly HashSet<Key> pressedThisFrame = new();
    private readonly HashSet<Key> pendingDown = new();
    private readonly List<PointerEvent> queue = new();

    public Vector2 PointerPosition { get; private set; }

    public bool PointerHeld { get; private set; }

    /// <summary>The look the pointer should have, set by the pointer router; the host shows it.</summary>
    public PointerCursor Cursor { get; set; }

    /// <summary>Pointer events routed in the frame now running.</summary>
    public int PointerEventsThisFrame { get; private set; }

    public bool GetKey(Key key) => held.Contains(key);

    public bool GetKeyDown(Key key) => pressedThisFrame.Contains(key);

    public void SetKey(Key key, bool down)
    {
        if (down)
        {
            if (held.Add(key))
            {
                pendingDown.Add(key);
            }
        }
        else
        {
            held.Remove(key);
        }
    }

    /// <summary>A key still held counts as pressed once more in the next frame (the system's key repeat).</summary>
    public void Repeat(Key key)
    {
        if (held.Contains(key))
        {
            pendingDown.Add(key);
        }
    }

    public void Queue(in PointerEvent pointerEvent) => queue.Add(pointerEvent);

    internal void BeginFrame(List<PointerEvent> into)
    {
        pressedThisFrame.Clear();
        foreach (var key in pendingDown)
        {
            pressedThisFrame.Add(key);
        }
        pendingDown.Clear();
        into.Clear();
        into.AddRange(queue);
        queue.Clear();
        PointerEventsThisFrame = into.Count;
        foreach (var pointer in into)
        {
            PointerPosition = pointer.Position;
            if (pointer.Kind == PointerEventKind.Down)
            {
                PointerHeld = true;
            }
            else if (pointer.Kind == PointerEventKind.Up)
            {
                PointerHeld = false;
            }
        }
    }
}
