namespace Threefold.Engine.UI;

/// <summary>
/// An on/off switch. A click flips it; in a group that does not allow switching off, clicking
/// the toggle that is on changes nothing. Listeners hear every change of <see cref="IsOn"/>.
/// </summary>
public sealed class Toggle : Selectable
{
    private bool on;
    private ToggleGroup? toggleGroup;
    private Graphic? checkGraphic;

    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>Shown only while the toggle is on (a check mark, a tab's lit look).</summary>
    public Graphic? Graphic
    {
        get => checkGraphic;
        set
        {
            checkGraphic = value;
            ShowState();
        }
    }

    public ToggleGroup? Group
    {
        get => toggleGroup;
        set
        {
            if (toggleGroup == value)
            {
                return;
            }
            toggleGroup?.Unregister(this);
            toggleGroup = value;
            if (value is not null)
            {
                value.Register(this);
                if (on)
                {
                    value.TurnOthersOff(this, true);
                }
            }
        }
    }

    public bool IsOn
    {
        get => on;
        set => Set(value, true);
    }

    /// <summary>Changes the state without calling the listeners (the group still keeps its rule).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    internal override void Click()
    {
        if (IsInteractable())
        {
            IsOn = !on;
        }
    }

    /// <summary>Switched off by its group because another toggle came on.</summary>
    internal void TurnOffByGroup(bool notify)
    {
        if (!on)
        {
            return;
        }
        on = false;
        ShowState();
        if (notify)
        {
            OnValueChanged.Invoke(false);
        }
    }

    private void Set(bool value, bool notify)
    {
        if (on == value)
        {
            return;
        }
        if (!value && toggleGroup is not null && !toggleGroup.AllowSwitchOff && !toggleGroup.AnyOtherOn(this))
        {
            // The last toggle on in such a group stays on.
            return;
        }
        on = value;
        ShowState();
        if (value)
        {
            toggleGroup?.TurnOthersOff(this, notify);
        }
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void ShowState()
    {
        if (checkGraphic is not null)
        {
            checkGraphic.Enabled = on;
        }
    }
}
