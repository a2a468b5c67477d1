using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlTexture = Raylib_cs.Texture2D;

namespace Threefold.Engine.Raylib;

/// <summary>
/// Uploads pictures the first time they are drawn, with mipmaps and trilinear filtering so a
/// scaled picture stays smooth, and keeps the handle on the engine's texture.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly List<Texture2D> uploaded = new();

    /// <summary>The uploaded texture, or null when the file cannot be read (logged once for each kind of upload).</summary>
    public RlTexture? Get(Texture2D texture)
    {
        var handle = HandleOf(texture);
        if (handle.Mipmapped is null)
        {
            handle.Mipmapped = Upload(texture, withMipmaps: true);
        }
        return Usable(handle.Mipmapped.Value);
    }

    /// <summary>
    /// A picture drawn in nine slices gets its own upload with a single level. Raylib's bilinear
    /// filter still reads mipmaps when they exist, and a middle squeezed much harder than its
    /// corners then reads a blurrier level: the outline under the middle widens into a grey strip.
    /// </summary>
    public RlTexture? GetForSlicing(Texture2D texture)
    {
        var handle = HandleOf(texture);
        if (handle.SingleLevel is null)
        {
            handle.SingleLevel = Upload(texture, withMipmaps: false);
        }
        return Usable(handle.SingleLevel.Value);
    }

    public void Dispose()
    {
        foreach (var texture in uploaded)
        {
            if (texture.BackendHandle is TextureHandle handle && handle.Cache == this)
            {
                Unload(handle.Mipmapped);
                Unload(handle.SingleLevel);
                texture.BackendHandle = null;
            }
        }
        uploaded.Clear();
    }

    private TextureHandle HandleOf(Texture2D texture)
    {
        if (texture.BackendHandle is TextureHandle handle && handle.Cache == this)
        {
            return handle;
        }
        var created = new TextureHandle(this);
        texture.BackendHandle = created;
        uploaded.Add(texture);
        return created;
    }

    private static RlTexture Upload(Texture2D texture, bool withMipmaps)
    {
        var loaded = Rl.LoadTexture(texture.FilePath);
        if (loaded.Id == 0)
        {
            EngineLog.Error($"The picture {texture.FilePath} could not be loaded.");
            return loaded;
        }
        if (withMipmaps)
        {
            Rl.GenTextureMipmaps(ref loaded);
        }
        Rl.SetTextureFilter(loaded, loaded.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Rl.SetTextureWrap(loaded, TextureWrap.Clamp);
        return loaded;
    }

    private static RlTexture? Usable(RlTexture texture) => texture.Id != 0 ? texture : null;

    private static void Unload(RlTexture? texture)
    {
        if (texture is { Id: not 0 } found)
        {
            Rl.UnloadTexture(found);
        }
    }

    private sealed class TextureHandle(TextureCache cache)
    {
        public TextureCache Cache { get; } = cache;

        public RlTexture? Mipmapped { get; set; }

        public RlTexture? SingleLevel { get; set; }
    }
}
