using System.Runtime.InteropServices;

namespace Threefold.Engine.Raylib;

/// <summary>
/// Caps the mip levels a texture is sampled from. Raylib leaves the cap at OpenGL's default, so
/// an atlas must carry levels down to one pixel, and the smallest of those mix neighbouring
/// pictures; with the cap set those levels are never read. The two calls are OpenGL 1.0's,
/// exported by every desktop OpenGL library; where none is found the cap is simply not set.
/// The same calls let a one-channel texture be read as white with that channel as its alpha.
/// </summary>
internal static unsafe class TextureLevels
{
    private const int Texture2D = 0x0DE1;
    private const int TextureMaxLevel = 0x813D;
    private const int SwizzleRed = 0x8E42;
    private const int One = 1;
    private const int Red = 0x1903;

    private static readonly delegate* unmanaged<int, uint, void> bindTexture;
    private static readonly delegate* unmanaged<int, int, int, void> textureParameter;

    static TextureLevels()
    {
        var name = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (NativeLibrary.TryLoad(name, out var library)
            && NativeLibrary.TryGetExport(library, "glBindTexture", out var bind)
            && NativeLibrary.TryGetExport(library, "glTexParameteri", out var parameter))
        {
            bindTexture = (delegate* unmanaged<int, uint, void>)bind;
            textureParameter = (delegate* unmanaged<int, int, int, void>)parameter;
        }
    }

    /// <summary>Samples of texture <paramref name="id"/> read levels 0 to <paramref name="highest"/> only; false where that cannot be set.</summary>
    public static bool Cap(uint id, int highest)
    {
        if (bindTexture == null || textureParameter == null)
        {
            return false;
        }
        bindTexture(Texture2D, id);
        textureParameter(Texture2D, TextureMaxLevel, highest);
        bindTexture(Texture2D, 0);
        return true;
    }

    /// <summary>Whether <see cref="ReadRedAsAlpha"/> can be asked.</summary>
    public static bool Available => bindTexture != null && textureParameter != null;

    /// <summary>Samples of one-channel texture <paramref name="id"/> read white, its channel as their alpha (OpenGL 3.3's swizzle).</summary>
    public static void ReadRedAsAlpha(uint id)
    {
        if (!Available)
        {
            return;
        }
        bindTexture(Texture2D, id);
        textureParameter(Texture2D, SwizzleRed, One);
        textureParameter(Texture2D, SwizzleRed + 1, One);
        textureParameter(Texture2D, SwizzleRed + 2, One);
        textureParameter(Texture2D, SwizzleRed + 3, Red);
        bindTexture(Texture2D, 0);
    }
}
