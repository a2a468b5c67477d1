using System.Numerics;

namespace Threefold.Engine;

/// <summary>
/// A picture resource as the scene draws it: a texture with a size in scene units. Loading the
/// same path twice gives the same object, so the game compares pictures by identity.
/// </summary>
public sealed class Sprite
{
    public const float DefaultPixelsPerUnit = 128f;

    public Sprite(Texture2D texture, string name, float pixelsPerUnit = DefaultPixelsPerUnit, Vector4 border = default)
    {
        Texture = texture;
        Name = name;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
    }

    public Texture2D Texture { get; }

    /// <summary>The resource's own name: the last part of its path.</summary>
    public string Name { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Nine-slice borders in pixels: left, top, right, bottom.</summary>
    public Vector4 Border { get; }

    public Vector2 PixelSize => new(Texture.Width, Texture.Height);

    /// <summary>Drawn size in scene units at scale 1.</summary>
    public Vector2 Size => PixelSize / PixelsPerUnit;

    public override string ToString() => Texture.ResourcePath;
}
