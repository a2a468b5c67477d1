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

    /// <summary>The uploaded texture, or null when the file cannot be read (logged once).</summary>
    public RlTexture? Get(Texture2D texture)
    {
        if (texture.BackendHandle is TextureHandle handle && handle.Cache == this)
        {
            return handle.Valid ? handle.Texture : null;
        }
        var loaded = Rl.LoadTexture(texture.FilePath);
        var valid = loaded.Id != 0;
        if (valid)
        {
            Rl.GenTextureMipmaps(ref loaded);
            Rl.SetTextureFilter(loaded, loaded.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
            Rl.SetTextureWrap(loaded, TextureWrap.Clamp);
        }
        else
        {
            EngineLog.Error($"The picture {texture.FilePath} could not be loaded.");
        }
        texture.BackendHandle = new TextureHandle(this, loaded, valid);
        uploaded.Add(texture);
        return valid ? loaded : null;
    }

    /// <summary>
    /// A picture drawn in nine slices samples only its full-size level: the smaller mipmap levels
    /// blend neighbouring slices and show as seams along a shrunken middle.
    /// </summary>
    public RlTexture? GetForSlicing(Texture2D texture)
    {
        var loaded = Get(texture);
        if (loaded is { } found && texture.BackendHandle is TextureHandle { Sliced: false } handle)
        {
            Rl.SetTextureFilter(found, TextureFilter.Bilinear);
            handle.Sliced = true;
        }
        return loaded;
    }

    public void Dispose()
    {
        foreach (var texture in uploaded)
        {
            if (texture.BackendHandle is TextureHandle handle && handle.Cache == this)
            {
                if (handle.Valid)
                {
                    Rl.UnloadTexture(handle.Texture);
                }
                texture.BackendHandle = null;
            }
        }
        uploaded.Clear();
    }

    private sealed record TextureHandle(TextureCache Cache, RlTexture Texture, bool Valid)
    {
        public bool Sliced { get; set; }
    }
}
