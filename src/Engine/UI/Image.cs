using System.Numerics;

namespace Threefold.Engine.UI;

/// <summary>A picture (or, without one, a plain rectangle of its colour).</summary>
public sealed class Image : Graphic
{
    private float fill = 1f;

    public Sprite? sprite { get; set; }

    public ImageType type { get; set; } = ImageType.Simple;

    /// <summary>Nine-slice borders in picture pixels (left, top, right, bottom); zero takes the sprite's own.</summary>
    public Vector4 border { get; set; }

    /// <summary>Shown fraction of the width from the left, 0 to 1, for <see cref="ImageType.Filled"/>.</summary>
    public float fillAmount
    {
        get => fill;
        set => fill = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Keeps the picture's proportions, centred in the rectangle.</summary>
    public bool preserveAspect { get; set; }

    /// <summary>The borders used for slicing: our own if set, else the sprite's.</summary>
    public Vector4 EffectiveBorder => border != Vector4.Zero ? border : sprite?.Border ?? Vector4.Zero;

    internal override void Emit(RenderFrame frame, Rect screenRect, Color tint, Vector2 pixelScale)
    {
        if (tint.a <= 0f || screenRect.width <= 0f || screenRect.height <= 0f)
        {
            return;
        }
        var destination = screenRect;
        if (sprite is null)
        {
            if (type == ImageType.Filled)
            {
                destination = destination with { width = destination.width * fill };
            }
            frame.Add(new DrawItem { Kind = DrawKind.Rectangle, Destination = ToVector(destination), Color = tint });
            return;
        }
        var texture = sprite.Texture;
        if (preserveAspect && texture.Width > 0 && texture.Height > 0)
        {
            destination = Fit(destination, (float)texture.Width / texture.Height);
        }
        switch (type)
        {
            case ImageType.Sliced when EffectiveBorder != Vector4.Zero:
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
                frame.Add(new DrawItem
                {
                    Kind = DrawKind.Picture,
                    Texture = texture,
                    Destination = ToVector(destination with { width = destination.width * fill }),
                    Source = new Vector4(0f, 0f, texture.Width * fill, texture.Height),
                    Color = tint,
                });
                break;
            default:
                frame.Add(new DrawItem { Kind = DrawKind.Picture, Texture = texture, Destination = ToVector(destination), Color = tint });
                break;
        }
    }

    internal static Vector4 ToVector(Rect r) => new(r.x, r.y, r.width, r.height);

    private static Rect Fit(Rect area, float aspect)
    {
        if (area.width / area.height > aspect)
        {
            var width = area.height * aspect;
            return area with { x = area.x + (area.width - width) / 2f, width = width };
        }
        var height = area.width / aspect;
        return area with { y = area.y + (area.height - height) / 2f, height = height };
    }
}
