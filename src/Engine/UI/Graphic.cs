using System.Numerics;

namespace Threefold.Engine.UI;

/// <summary>
/// A user-interface element that draws (image, raw image, text). Graphics that are raycast
/// targets catch presses, even when fully transparent: that is how a blocker works.
/// </summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether presses stop at this element.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => Owner.GetComponent<RectTransform>() ?? Owner.AddComponent<RectTransform>();

    /// <summary>Adds the draw items of this graphic. <paramref name="pixelScale"/> is screen pixels per own unit.</summary>
    internal abstract void Emit(RenderFrame frame, Rect screenRect, Color tint, Vector2 pixelScale);

    protected internal override void Awake()
    {
        _ = RectTransform;
    }
}
