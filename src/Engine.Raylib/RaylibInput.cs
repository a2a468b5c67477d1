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

    private Vector2? lastPointer;

    public void Read(InputState input)
    {
        foreach (var (key, raylibKey) in Keys)
        {
            // A tap that went down and up between two frames still counts as a press.
            if (Rl.IsKeyPressed(raylibKey))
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
