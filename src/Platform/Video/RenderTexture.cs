using Threefold.Engine;

namespace Threefold.Platform;

/// <summary>
/// The target a video player draws into: a fixed pixel size and the picture currently shown.
/// Picture elements that show it follow <see cref="Changed"/>.
/// </summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height, int depth)
    {
        Width = width;
        Height = height;
        Depth = depth;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Bits of the depth buffer.</summary>
    public int Depth { get; }

    /// <summary>Colour format: 32-bit with alpha.</summary>
    public string Format { get; init; } = "ARGB32";

    public Texture2D? Texture { get; private set; }

    public bool IsReleased { get; private set; }

    public event Action<Texture2D?>? Changed;

    public void SetTexture(Texture2D? texture)
    {
        if (IsReleased || ReferenceEquals(Texture, texture))
        {
            return;
        }
        Texture = texture;
        Changed?.Invoke(texture);
    }

    public void Release()
    {
        IsReleased = true;
        Texture = null;
        Changed = null;
    }
}
