using System.Numerics;

namespace Threefold.Engine.UI;

/// <summary>
/// Something the player presses (button, toggle). Its look is the graphic on its own object,
/// tinted while pressed and dimmed while not interactable; under the pointer it grows a little.
/// A non-interactable one still catches presses through its graphic, so what lies below stays
/// unreachable, and a click on it is told to <see cref="OnRefused"/>.
/// </summary>
public abstract class Selectable : Component
{
    public static readonly Color NormalTint = Color.White;
    public static readonly Color PressedTint = new(0.78f, 0.78f, 0.78f, 1f);
    public static readonly Color DisabledTint = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The size of a control under the pointer: a lift the eye catches without a layout change.</summary>
    public const float HoverScale = 1.05f;

    public bool Interactable { get; set; } = true;

    /// <summary>A click (down and up over it) while it is not interactable: a locked level, a spent booster.</summary>
    public UiEvent OnRefused { get; } = new();

    private Vector3? scaleBeforeHover;

    /// <summary>Whether the pointer rests on it (set by the router).</summary>
    public bool IsHovered => scaleBeforeHover is not null;

    /// <summary>Where the keyboard's focus lands first on the screen this control is part of.</summary>
    public bool FocusFirst { get; set; }

    /// <summary>The graphic tinted by the state; by default the first graphic on the same object.</summary>
    public Graphic? TargetGraphic
    {
        get => target ?? Owner.GetComponent<Graphic>();
        set => target = value;
    }

    private Graphic? target;

    /// <summary>Interactable itself, enabled, and under no canvas group that forbids interaction.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !Enabled)
        {
            return false;
        }
        for (var obj = Owner; obj is not null; obj = obj.Parent)
        {
            var group = obj.GetComponent<CanvasGroup>();
            if (group is not null && group.Enabled && !group.Interactable)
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

    /// <summary>Clicks, or tells the refusal when not interactable; true when it clicked.</summary>
    internal bool ClickOrRefuse()
    {
        if (IsInteractable())
        {
            Click();
            return true;
        }
        OnRefused.Invoke();
        return false;
    }

    internal void SetHovered(bool hovered)
    {
        if (hovered == IsHovered || Owner.GetComponent<RectTransform>() is not { } rect)
        {
            return;
        }
        if (hovered)
        {
            var scale = rect.LocalScale;
            scaleBeforeHover = scale;
            rect.LocalScale = new Vector3(scale.X * HoverScale, scale.Y * HoverScale, scale.Z);
            return;
        }
        // Someone else set a scale meanwhile: theirs stands.
        var lifted = scaleBeforeHover!.Value;
        if (rect.LocalScale == new Vector3(lifted.X * HoverScale, lifted.Y * HoverScale, lifted.Z))
        {
            rect.LocalScale = lifted;
        }
        scaleBeforeHover = null;
    }

    protected internal override void OnDisable()
    {
        IsPressed = false;
        SetHovered(false);
    }
}
