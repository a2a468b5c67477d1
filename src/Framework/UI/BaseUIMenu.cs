namespace Vorrel.UI;

/// <summary>
/// A menu of the stack. The three flags come from the menu's resource; the stack sets the
/// identifier and counts the time the menu spends on top of the <see cref="eUILayer.Menu"/> layer.
/// </summary>
public abstract class BaseUIMenu : BaseUIComp
{
    public eUILayer _UILayer = eUILayer.Menu;

    public bool _Unique = true;

    public bool _canDestroy;

    public eUILayer UILayer => _UILayer;

    public bool IsUnique => _Unique;

    public bool CanDestroy => _canDestroy;

    public string? UIIdentifier { get; set; }

    /// <summary>Real seconds on top of the <see cref="eUILayer.Menu"/> layer since it was last opened.</summary>
    public float MenuActiveTime { get; set; }

    /// <summary>Called each time the menu opens, with the parameters given to the push (may be null).</summary>
    public virtual void Init(object[]? initParams)
    {
    }

    public virtual void Pop() => CanvasManager.PopSelf(this, false);

    /// <summary>The menu's answer to the back key.</summary>
    public virtual void HandleSafeChoice()
    {
    }

    public void UpdateActiveTime(float delta) => MenuActiveTime += delta;

    public void ResetActiveTime() => MenuActiveTime = 0f;
}
