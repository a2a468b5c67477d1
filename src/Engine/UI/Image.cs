/*
 * Turns one laid-out screen rectangle and a tint into at most one draw item per call. Emit drops
 * what could not be seen, then chooses the item from whether there is a sprite and from the image
 * type. Proportions are settled first through Fit, so slicing and filling work on the fitted
 * rectangle. Colour comes in as the tint argument; the Color property is not read here.
 */
using System.Numerics;

namespace Threefold.Engine.UI;

/// <summary>A picture (or, without one, a plain rectangle of its colour).</summary>
public sealed class Image : Graphic
{
    private float fill = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>Nine-slice borders in picture pixels (left, top, right, bottom); zero takes the sprite's own.</summary>
    public Vector4 Border { get; set; }

    /// <summary>Shown fraction of the width from the left, 0 to 1, for <see cref="ImageType.Filled"/>.</summary>
    public float FillAmount
    {
        get => fill;
        set => fill = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Keeps the picture's proportions, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>The borders used for slicing: our own if set, else the sprite's.</summary>
    public Vector4 EffectiveBorder => Border != Vector4.Zero ? Border : Sprite?.Border ?? Vector4.Zero;

    internal override void Emit(RenderFrame frame, Rect screenRect, Color tint, Vector2 pixelScale)
    {
        if (tint.A <= 0f || screenRect.Width <= 0f || screenRect.Height <= 0f)
        {
            return;
        }
        var destination = screenRect;
        if (Sprite is null)
        {
            // Without a sprite only Filled matters: Sliced and PreserveAspect have no effect on a
            // plain rectangle.
            if (Type == ImageType.Filled)
            {
                destination = destination with { Width = destination.Width * fill };
            }
            frame.Add(new DrawItem { Kind = DrawKind.Rectangle, Destination = ToVector(destination), Color = tint });
            return;
        }
        var texture = Sprite.Texture;
        // The size test keeps an empty texture from causing a division by zero in the aspect.
        if (PreserveAspect && texture.Width > 0 && texture.Height > 0)
        {
            destination = Fit(destination, (float)texture.Width / texture.Height);
        }
        switch (Type)
        {
            // Sliced with no border from either source falls through to the default case and is
            // stretched whole.
            case ImageType.Sliced when EffectiveBorder != Vector4.Zero:
                // The smaller axis scale, sign dropped, sizes the borders evenly on both axes: a
                // pixel scale of (2, -1.5) gives 1.5.
                frame.Add(new DrawItem
                {
                    Kind = DrawKind.NineSlice,
                    Texture = texture,
                    Destination = ToVector(destination),
                    Border = EffectiveBorder,
                    BorderScale = MathF.Min(MathF.Abs(pixelScale.X), MathF.Abs(pixelScale.Y)),
                    Color = tint,
                });
                break;
            case ImageType.Filled:
                if (fill <= 0f)
                {
                    return;
                }
                // Destination and source are cut by the same fraction, so the picture is cropped,
                // not squeezed: at fill 0.25 a texture 200 wide shows its left 50 pixels across a
                // quarter of the width.
                frame.Add(new DrawItem
                {
                    Kind = DrawKind.Picture,
                    Texture = texture,
                    Destination = ToVector(destination with { Width = destination.Width * fill }),
                    Source = new Vector4(0f, 0f, texture.Width * fill, texture.Height),
                    Color = tint,
                });
                break;
            default:
                frame.Add(new DrawItem { Kind = DrawKind.Picture, Texture = texture, Destination = ToVector(destination), Color = tint });
                break;
        }
    }

    internal static Vector4 ToVector(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    private static Rect Fit(Rect area, float aspect)
    {
        // An area wider than the picture is limited by its height: 200 × 100 with aspect 1 becomes
        // 100 wide, moved right by 50. Emit has already turned away zero heights.
        if (area.Width / area.Height > aspect)
        {
            var width = area.Height * aspect;
            return area with { X = area.X + (area.Width - width) / 2f, Width = width };
        }
        var height = area.Width / aspect;
        return area with { Y = area.Y + (area.Height - height) / 2f, Height = height };
    }
}
