using System.Runtime.InteropServices;
using Raylib_cs;

namespace Threefold.Engine.Raylib;

/// <summary>
/// The OpenGL calls raylib has no function for, made through the entry points raylib itself
/// looked up for its window: its loader keeps each in a variable that its library exports, on
/// every system it ships for. Nothing of OpenGL is loaded or held here (a library of ours kept
/// loaded past a window made the next window fail to open more often), and every call reads the
/// variable anew, as each window looks the entry points up again. Where raylib's library or a
/// variable is not found, <see cref="Available"/> is false and callers keep to raylib's calls.
/// </summary>
internal static unsafe class RaylibGl
{
    private const int Texture2D = 0x0DE1;
    private const int Rgba = 0x1908;
    private const int UnsignedByte = 0x1401;
    private const int TextureMaxLevel = 0x813D;
    private const uint ReadFramebuffer = 0x8CA8;
    private const int Rgba8 = 0x8058;

    private static readonly nint* texSubImage;
    private static readonly nint* copyTexSubImage;
    private static readonly nint* genTextures;
    private static readonly nint* texImage;
    private static readonly nint* texParameter;

    static RaylibGl()
    {
        if (!NativeLibrary.TryLoad(Rlgl.NativeLibName, typeof(Rlgl).Assembly, null, out var raylib))
        {
            return;
        }
        if (NativeLibrary.TryGetExport(raylib, "glad_glTexSubImage2D", out var write)
            && NativeLibrary.TryGetExport(raylib, "glad_glCopyTexSubImage2D", out var copy))
        {
            texSubImage = (nint*)write;
            copyTexSubImage = (nint*)copy;
        }
        if (NativeLibrary.TryGetExport(raylib, "glad_glGenTextures", out var generate)
            && NativeLibrary.TryGetExport(raylib, "glad_glTexImage2D", out var image))
        {
            genTextures = (nint*)generate;
            texImage = (nint*)image;
        }
        if (NativeLibrary.TryGetExport(raylib, "glad_glTexParameteri", out var parameter))
        {
            texParameter = (nint*)parameter;
        }
    }

    /// <summary>Whether the window open now takes these calls.</summary>
    public static bool Available => texSubImage != null && *texSubImage != 0 && *copyTexSubImage != 0;

    /// <summary>
    /// Samples of texture <paramref name="id"/> read mip levels 0 to <paramref name="highest"/>
    /// only. Raylib leaves the cap at OpenGL's default, so an atlas would have to carry levels down
    /// to one pixel, and the smallest of those mix neighbouring pictures. False where it cannot be set.
    /// </summary>
    public static bool CapLevels(uint id, int highest)
    {
        if (texParameter == null || *texParameter == 0)
        {
            return false;
        }
        Rlgl.EnableTexture(id);
        ((delegate* unmanaged<int, int, int, void>)*texParameter)(Texture2D, TextureMaxLevel, highest);
        Rlgl.DisableTexture();
        return true;
    }

    /// <summary>Whether the window open now takes <see cref="EmptyChain"/>.</summary>
    public static bool MakesChains => genTextures != null && texParameter != null && *genTextures != 0 && *texImage != 0 && *texParameter != 0;

    /// <summary>
    /// An RGBA texture of <paramref name="levels"/> mip levels with no pixels yet, or 0. Told its
    /// highest level before any level is given, the driver stores the chain in one piece. Given
    /// level 0 first with nothing else said, as raylib's call does, Mesa also holds storage the
    /// size of level 0 beside the chain (2.8 MiB more for a tile set's atlas at 768 x 960).
    /// </summary>
    public static uint EmptyChain(int width, int height, int levels)
    {
        uint id = 0;
        ((delegate* unmanaged<int, uint*, void>)*genTextures)(1, &id);
        if (id == 0)
        {
            return 0;
        }
        Rlgl.EnableTexture(id);
        ((delegate* unmanaged<int, int, int, void>)*texParameter)(Texture2D, TextureMaxLevel, levels - 1);
        var define = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)*texImage;
        for (var level = 0; level < levels; level++)
        {
            define(Texture2D, level, Rgba8, Math.Max(1, width >> level), Math.Max(1, height >> level), 0, Rgba, UnsignedByte, null);
        }
        Rlgl.DisableTexture();
        return id;
    }

    /// <summary>RGBA rows written into a part of one mip level of texture <paramref name="id"/>.</summary>
    public static void WriteLevel(uint id, int level, int x, int y, int width, int height, void* pixels)
    {
        Rlgl.EnableTexture(id);
        ((delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)*texSubImage)(Texture2D, level, x, y, width, height, Rgba, UnsignedByte, pixels);
        Rlgl.DisableTexture();
    }

    /// <summary>
    /// Rectangles of one texture copied into another of the same format, in the graphics memory:
    /// the pixels never pass through the processor. Leaves the window's framebuffer bound, as
    /// raylib's framebuffer calls do. False when the first cannot be read from.
    /// </summary>
    public static bool Copy(uint from, uint to, ReadOnlySpan<TexturePart> parts)
    {
        var framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0)
        {
            return false;
        }
        Rlgl.FramebufferAttach(framebuffer, from, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(framebuffer))
        {
            Rlgl.UnloadFramebuffer(framebuffer);
            return false;
        }
        // Read from the first, written into the one bound.
        Rlgl.BindFramebuffer(ReadFramebuffer, framebuffer);
        Rlgl.EnableTexture(to);
        var copy = (delegate* unmanaged<int, int, int, int, int, int, int, int, void>)*copyTexSubImage;
        foreach (var part in parts)
        {
            copy(Texture2D, 0, part.ToX, part.ToY, part.FromX, part.FromY, part.Width, part.Height);
        }
        Rlgl.DisableTexture();
        Rlgl.UnloadFramebuffer(framebuffer);
        return true;
    }
}

/// <summary>A rectangle of a texture and where it goes in another, in texture pixels.</summary>
internal readonly record struct TexturePart(int FromX, int FromY, int ToX, int ToY, int Width, int Height);
