namespace Threefold.Engine.UI;

/// <summary>
/// Toggles of which at most one is on; with <see cref="AllowSwitchOff"/> false (the default)
/// exactly one: turning one on turns the others off and tells their listeners, and the one that
/// is on cannot be turned off by itself. At its start the group settles its state: if none is on,
/// its first toggle is turned on (notifying).
/// </summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> toggles = new();

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => toggles;

    public bool AnyTogglesOn() => toggles.Exists(t => t.IsOn);

    public Toggle? ActiveToggle() => toggles.Find(t => t.IsOn);

    /// <summary>Turns every toggle of the group off (notifying), whatever <see cref="AllowSwitchOff"/> says.</summary>
    public void SetAllTogglesOff()
    {
        foreach (var toggle in toggles.ToArray())
        {
            toggle.TurnOffByGroup(true);
        }
    }

    /// <summary>At most one on, and one on unless switching off is allowed.</summary>
    public void EnsureValidState()
    {
        var on = toggles.FindAll(t => t.IsOn);
        if (on.Count == 0 && !AllowSwitchOff && toggles.Count > 0)
        {
            toggles[0].IsOn = true;
        }
        else if (on.Count > 1)
        {
            TurnOthersOff(on[0], true);
        }
    }

    protected internal override void Start() => EnsureValidState();

    internal void Register(Toggle toggle)
    {
        if (!toggles.Contains(toggle))
        {
            toggles.Add(toggle);
        }
    }

    internal void Unregister(Toggle toggle) => toggles.Remove(toggle);

    internal bool AnyOtherOn(Toggle toggle) => toggles.Exists(t => t != toggle && t.IsOn);

    internal void TurnOthersOff(Toggle keep, bool notify)
    {
        foreach (var toggle in toggles.ToArray())
        {
            if (toggle != keep)
            {
                toggle.TurnOffByGroup(notify);
            }
        }
    }
}
