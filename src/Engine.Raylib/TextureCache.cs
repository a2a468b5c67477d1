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

    private sealed record TextureHandle(TextureCache Cache, RlTexture Texture, bool Valid);
}
