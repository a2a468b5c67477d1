using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Threefold.Engine.Raylib;

/// <summary>Turns raylib's polled mouse and keys into the scene's input queue, once per frame.</summary>
internal sealed class RaylibInput
{
    private static readonly (Key Key, KeyboardKey Raylib)[] Keys =
    {
        (Key.Escape, KeyboardKey.Escape),
        (Key.Enter, KeyboardKey.Enter),
        (Key.Space, KeyboardKey.Space),
        (Key.F11, KeyboardKey.F11),
        (Key.Left, KeyboardKey.Left),
        (Key.Right, KeyboardKey.Right),
        (Key.Up, KeyboardKey.Up),
        (Key.Down, KeyboardKey.Down),
    };

    private readonly HashSet<KeyboardKey> pressed = new();
    private Vector2? lastPointer;

    /// <summary>
    /// Keys pressed since the last frame, from raylib's queue of presses: a tap that went down and
    /// up between two frames is in it, where the key's state shows nothing.
    /// </summary>
    public IReadOnlySet<KeyboardKey> Pressed => pressed;

    /// <summary>Takes this frame's presses off raylib's queue; once per frame, before anything asks.</summary>
    public void TakePresses()
    {
        pressed.Clear();
        for (var key = Rl.GetKeyPressed(); key != 0; key = Rl.GetKeyPressed())
        {
            pressed.Add((KeyboardKey)key);
        }
    }

    public void Read(InputState input)
    {
        foreach (var (key, raylibKey) in Keys)
        {
            if (pressed.Contains(raylibKey))
            {
                input.SetKey(key, true);
            }
            input.SetKey(key, Rl.IsKeyDown(raylibKey));
        }
        var position = Rl.GetMousePosition();
        if (lastPointer != position)
        {
            lastPointer = position;
            input.Queue(new PointerEvent(PointerEventKind.Move, position));
        }
        if (Rl.IsMouseButtonPressed(MouseButton.Left))
        {
            input.Queue(new PointerEvent(PointerEventKind.Down, position));
        }
        if (Rl.IsMouseButtonReleased(MouseButton.Left))
        {
            input.Queue(new PointerEvent(PointerEventKind.Up, position));
        }
        var wheel = Rl.GetMouseWheelMove();
        if (wheel != 0f)
        {
            input.Queue(new PointerEvent(PointerEventKind.Wheel, position, wheel));
        }
    }
}
