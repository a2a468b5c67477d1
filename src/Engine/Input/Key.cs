namespace Threefold.Engine;

/// <summary>The keys the game reads. Escape is the back key; Shift is either shift key.</summary>
public enum Key
{
    Escape,
    Enter,
    Space,
    F11,
    Left,
    Right,
    Up,
    Down,
    Tab,
    Shift,
    U,
    S,
    H,
}
