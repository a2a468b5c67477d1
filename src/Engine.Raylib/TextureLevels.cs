using System.Runtime.InteropServices;

namespace Threefold.Engine.Raylib;

/// <summary>
/// Caps the mip levels a texture is sampled from. Raylib leaves the cap at OpenGL's default, so
/// an atlas must carry levels down to one pixel, and the smallest of those mix neighbouring
/// pictures; with the cap set those levels are never read. The two calls are OpenGL 1.0's,
/// exported by every desktop OpenGL library; where none is found the cap is simply not set.
/// </summary>
internal static unsafe class TextureLevels
{
    private const int Texture2D = 0x0DE1;
    private const int TextureMaxLevel = 0x813D;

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
}
