using Threefold.Engine.UI;

namespace Vorrel.UI;

/// <summary>
/// Something outside the menus that the keyboard plays (the board): the arrows move its own focus,
/// Enter and Space take what that focus is on. The keyboard's ring is drawn around <see cref="FocusRect"/>.
/// </summary>
public interface IKeyboardField
{
    /// <summary>Whether the field takes the keyboard now: its screen is in front and it is in play.</summary>
    bool Active { get; }

    /// <summary>What the focus is on, in screen pixels; a field with a focus that went away finds the nearest in its place.</summary>
    Rect? FocusRect { get; }

    /// <summary>Moves the focus the arrow's way; false when nothing lies that way.</summary>
    bool Move(FocusDirection direction);

    /// <summary>Takes what the focus is on, as a press on it would.</summary>
    void Submit();
}
