using System.Numerics;

namespace Threefold.Engine.UI;

/// <summary>
/// A value from 0 to 1 set by pressing or dragging along the element (its own rectangle is the
/// track) or, with the keyboard, in steps. The fill's right edge and the handle follow the value.
/// Values are whole steps, so a drag changes it only when it moves a step.
/// </summary>
public sealed class Slider : Selectable
{
    private float current = 1f;
    private RectTransform? fill;
    private RectTransform? handle;
    private float stepSize = 0.05f;

    /// <summary>Heard on every change of <see cref="Value"/>, with the new value.</summary>
    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>Stretched from the track's left edge to the value.</summary>
    public RectTransform? FillRect
    {
        get => fill;
        set
        {
            fill = value;
            ShowValue();
        }
    }

    /// <summary>Anchored at the value along the track.</summary>
    public RectTransform? HandleRect
    {
        get => handle;
        set
        {
            handle = value;
            ShowValue();
        }
    }

    /// <summary>The value's quantum and one keyboard step; between 0.001 and 1.</summary>
    public float Step
    {
        get => stepSize;
        set => stepSize = float.IsFinite(value) ? Math.Clamp(value, 0.001f, 1f) : 0.05f;
    }

    public float Value
    {
        get => current;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float newValue) => Set(newValue, false);

    /// <summary>Moves the value by whole steps (negative: down), as the arrow keys do.</summary>
    public void StepBy(int steps)
    {
        if (IsInteractable())
        {
            Set(current + steps * stepSize, true);
        }
    }

    /// <summary>The value under a screen point: the track's left edge is 0, its right edge 1.</summary>
    internal void DragTo(Vector2 screenPoint)
    {
        if (!IsInteractable())
        {
            return;
        }
        var track = rectTransform.GetScreenRect();
        if (track.Width <= 0f)
        {
            return;
        }
        Set((screenPoint.X - track.X) / track.Width, true);
    }

    private RectTransform rectTransform => Owner.GetComponent<RectTransform>() ?? Owner.AddComponent<RectTransform>();

    /// <summary>A press sets the value where it lands; the release adds nothing.</summary>
    internal override void Click()
    {
    }

    protected internal override void Awake() => ShowValue();

    private void Set(float newValue, bool notify)
    {
        newValue = float.IsFinite(newValue) ? Math.Clamp(newValue, 0f, 1f) : current;
        // Whole steps, kept exact at the ends so 0 and 1 are always reachable.
        newValue = Math.Clamp(MathF.Round(newValue / stepSize) * stepSize, 0f, 1f);
        if (newValue == current)
        {
            return;
        }
        current = newValue;
        ShowValue();
        if (notify)
        {
            OnValueChanged.Invoke(current);
        }
    }

    private void ShowValue()
    {
        if (fill is not null)
        {
            fill.AnchorMin = fill.AnchorMin with { X = 0f };
            fill.AnchorMax = fill.AnchorMax with { X = current };
        }
        if (handle is not null)
        {
            handle.AnchorMin = handle.AnchorMin with { X = current };
            handle.AnchorMax = handle.AnchorMax with { X = current };
        }
    }
}
