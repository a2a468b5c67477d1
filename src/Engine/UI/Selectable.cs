namespace Threefold.Engine.UI;

/// <summary>
/// Something the player presses (button, toggle). Its look is the graphic on its own object,
/// tinted while pressed and dimmed while not interactable. A non-interactable one still catches
/// presses through its graphic, so what lies below stays unreachable.
/// </summary>
public abstract class Selectable : Component
{
    public static readonly Color NormalTint = Color.white;
    public static readonly Color PressedTint = new(0.78f, 0.78f, 0.78f, 1f);
    public static readonly Color DisabledTint = new(0.78f, 0.78f, 0.78f, 0.5f);

    public bool interactable { get; set; } = true;

    /// <summary>The graphic tinted by the state; by default the first graphic on the same object.</summary>
    public Graphic? targetGraphic
    {
        get => target ?? Owner.GetComponent<Graphic>();
        set => target = value;
    }

    private Graphic? target;

    /// <summary>Interactable itself, enabled, and under no canvas group that forbids interaction.</summary>
    public bool IsInteractable()
    {
        if (!interactable || !Enabled)
        {
            return false;
        }
        for (var obj = Owner; obj is not null; obj = obj.Parent)
        {
            var group = obj.GetComponent<CanvasGroup>();
            if (group is not null && group.Enabled && !group.interactable)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Set by the router while the pointer that went down here is still held.</summary>
    internal bool IsPressed { get; set; }

    internal Color CurrentTint => !IsInteractable() ? DisabledTint : IsPressed ? PressedTint : NormalTint;

    /// <summary>A completed click (down and up over this element).</summary>
    internal abstract void Click();

    protected internal override void OnDisable() => IsPressed = false;
}
