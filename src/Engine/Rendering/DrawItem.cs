using System.Numerics;

namespace Threefold.Engine;

public enum DrawKind
{
    /// <summary>A texture (or a part of it) stretched over <see cref="DrawItem.Destination"/>.</summary>
    Picture,
    /// <summary>A texture drawn as nine slices with <see cref="DrawItem.Border"/>.</summary>
    NineSlice,
    /// <summary>A filled rectangle of <see cref="DrawItem.Color"/>.</summary>
    Rectangle,
    /// <summary>A text inside <see cref="DrawItem.Destination"/>.</summary>
    Text,
    /// <summary>Everything after it, up to <see cref="ClipEnd"/>, is clipped to the destination.</summary>
    ClipBegin,
    ClipEnd,
}

public enum TextAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>
/// One thing the backend draws, in screen pixels (origin top left, y down), already in order.
/// Components never draw themselves: renderers and canvases fill a <see cref="RenderFrame"/>.
/// </summary>
public struct DrawItem
{
    public DrawKind Kind;
    public Texture2D? Texture;
    /// <summary>Screen rectangle: x, y of the top left corner, width, height. Negative sizes mirror.</summary>
    public Vector4 Destination;
    /// <summary>Texture pixels to take: x, y, width, height. Zero size means the whole texture.</summary>
    public Vector4 Source;
    /// <summary>Nine-slice borders in texture pixels: left, top, right, bottom.</summary>
    public Vector4 Border;
    /// <summary>How many screen pixels one border pixel takes.</summary>
    public float BorderScale;
    public Color Color;
    public string? Text;
    /// <summary>Font size in screen pixels.</summary>
    public float FontSize;
    public TextAlignment Alignment;
    public bool Wrap;
    public bool Bold;

    /// <summary>Screen and texture pixels: a move or resize under an eighth of one is not worth a new frame.</summary>
    public const float UnseenShift = 1f / 8f;

    /// <summary>Under half a step of an 8-bit channel: no screen shows it.</summary>
    public const float UnseenTint = 1f / 512f;

    /// <summary>
    /// Whether the two draw what looks the same: the same picture object and text, in a place, size
    /// and tint that differ by less than a screen can show. A slow change (the time bar shrinks
    /// about a pixel a second) is drawn once it adds up to something visible.
    /// </summary>
    public readonly bool LooksLike(in DrawItem other) =>
        Kind == other.Kind
        && ReferenceEquals(Texture, other.Texture)
        && Near(Destination, other.Destination, UnseenShift)
        && Near(Source, other.Source, UnseenShift)
        && Near(Border, other.Border, UnseenShift)
        && MathF.Abs(BorderScale - other.BorderScale) <= UnseenTint
        && Near(new Vector4(Color.R, Color.G, Color.B, Color.A), new Vector4(other.Color.R, other.Color.G, other.Color.B, other.Color.A), UnseenTint)
        && string.Equals(Text, other.Text, StringComparison.Ordinal)
        && MathF.Abs(FontSize - other.FontSize) <= UnseenShift
        && Alignment == other.Alignment
        && Wrap == other.Wrap
        && Bold == other.Bold;

    private static bool Near(Vector4 a, Vector4 b, float tolerance)
    {
        var d = Vector4.Abs(a - b);
        return d.X <= tolerance && d.Y <= tolerance && d.Z <= tolerance && d.W <= tolerance;
    }
}
