namespace Threefold.Engine.UI;

/// <summary>
/// Settings for an element and everything below it: the alpha multiplies the colours of all
/// graphics below, and the flags switch off interaction or press catching for the whole subtree.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float alphaValue = 1f;

    public float Alpha
    {
        get => alphaValue;
        set => alphaValue = Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;
}
