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

    /// <summary>Whether the two draw the same pixels: the same picture object, text, place and tint.</summary>
    public readonly bool SameAs(in DrawItem other) =>
        Kind == other.Kind
        && ReferenceEquals(Texture, other.Texture)
        && Destination == other.Destination
        && Source == other.Source
        && Border == other.Border
        && BorderScale == other.BorderScale
        && Color == other.Color
        && string.Equals(Text, other.Text, StringComparison.Ordinal)
        && FontSize == other.FontSize
        && Alignment == other.Alignment
        && Wrap == other.Wrap
        && Bold == other.Bold;
}
