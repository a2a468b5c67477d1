using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Threefold.Engine.Raylib;

/// <summary>Turns raylib's polled mouse and keys into the scene's input queue, once per frame.</summary>
internal sealed class RaylibInput
{
    /// <summary>Each key the game reads, with the keys that stand for it.</summary>
    internal static readonly (Key Key, KeyboardKey[] Raylib)[] Keys =
    {
        (Key.Escape, [KeyboardKey.Escape]),
        (Key.Enter, [KeyboardKey.Enter, KeyboardKey.KpEnter]),
        (Key.Space, [KeyboardKey.Space]),
        (Key.F11, [KeyboardKey.F11]),
        (Key.Left, [KeyboardKey.Left]),
        (Key.Right, [KeyboardKey.Right]),
        (Key.Up, [KeyboardKey.Up]),
        (Key.Down, [KeyboardKey.Down]),
        (Key.Tab, [KeyboardKey.Tab]),
        (Key.Shift, [KeyboardKey.LeftShift, KeyboardKey.RightShift]),
        (Key.U, [KeyboardKey.U]),
        (Key.S, [KeyboardKey.S]),
        (Key.H, [KeyboardKey.H]),
    };

    /// <summary>Keys a player holds down to move on and on: the focus keeps stepping while they stay down.</summary>
    private static readonly Key[] Repeating = [Key.Left, Key.Right, Key.Up, Key.Down, Key.Tab];

    private static readonly Func<KeyboardKey, bool> IsDown = k => Rl.IsKeyDown(k);
    private static readonly Func<KeyboardKey, bool> IsRepeated = k => Rl.IsKeyPressedRepeat(k);

    private readonly HashSet<KeyboardKey> pressed = new();
    private readonly Func<KeyboardKey, bool> wasPressed;
    private Vector2? lastPointer;

    public RaylibInput() => wasPressed = pressed.Contains;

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
        var alt = Rl.IsKeyDown(KeyboardKey.LeftAlt) || Rl.IsKeyDown(KeyboardKey.RightAlt);
        // Key by key rather than through States' iterator: this runs every frame.
        foreach (var entry in Keys)
        {
            var (key, down, pressedNow, repeated) = StateOf(entry, IsDown, wasPressed, IsRepeated, alt);
            if (pressedNow)
            {
                input.SetKey(key, true);
            }
            input.SetKey(key, down);
            if (repeated)
            {
                input.Repeat(key);
            }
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

    /// <summary>
    /// What each key of the game is this frame, from the keys that stand for it: held, pressed
    /// since the last frame, repeated by the system. Alt+Enter belongs to the window (full screen),
    /// so Enter with Alt held is no Enter for the game.
    /// </summary>
    internal static IEnumerable<(Key Key, bool Down, bool Pressed, bool Repeated)> States(
        Func<KeyboardKey, bool> isDown, Func<KeyboardKey, bool> wasPressed, Func<KeyboardKey, bool> isRepeated, bool alt)
    {
        foreach (var entry in Keys)
        {
            yield return StateOf(entry, isDown, wasPressed, isRepeated, alt);
        }
    }

    private static (Key Key, bool Down, bool Pressed, bool Repeated) StateOf(
        (Key Key, KeyboardKey[] Raylib) entry, Func<KeyboardKey, bool> isDown, Func<KeyboardKey, bool> wasPressed, Func<KeyboardKey, bool> isRepeated, bool alt)
    {
        var (key, raylibKeys) = entry;
        if (key == Key.Enter && alt)
        {
            return (key, false, false, false);
        }
        var down = raylibKeys.Any(isDown);
        var pressedNow = raylibKeys.Any(wasPressed);
        var repeated = Array.IndexOf(Repeating, key) >= 0 && raylibKeys.Any(isRepeated);
        return (key, down, pressedNow, repeated);
    }
}
