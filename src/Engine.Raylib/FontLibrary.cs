using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Threefold.Engine.Raylib;

/// <summary>
/// The system sans-serif face, loaded at a ladder of pixel sizes on first use so text is drawn
/// from glyphs made for (at least) its size. Falls back to raylib's own font.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    private static readonly int[] Sizes = { 10, 12, 14, 16, 18, 20, 24, 28, 32, 36, 40, 48, 56, 64, 72, 80, 96, 112, 128, 160, 200 };
    // Punctuation and symbols menus and shop texts use; before the code points that include them.
    private static readonly int[] Symbols = { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2605, 0x2606, 0x2713, 0x266A, 0x25B6 };
    private static readonly int[] CodePoints = BuildCodePoints();
    private readonly Dictionary<(bool Bold, int Size), Font> loaded = new();
    private readonly Task<(string? Regular, string? Bold)> finding;
    private bool found;
    private string? regularPath;
    private string? boldPath;

    /// <param name="finding">The system's faces being looked for (<see cref="SystemFontFinder.Find"/>).</param>
    public FontLibrary(Task<(string? Regular, string? Bold)> finding) => this.finding = finding;

    /// <summary>Takes the faces found (waiting for them if need be) and says which they are.</summary>
    public void TakeFound()
    {
        if (found)
        {
            return;
        }
        found = true;
        (regularPath, boldPath) = finding.GetAwaiter().GetResult();
        if (regularPath is null)
        {
            EngineLog.Warning("No system sans-serif font found; text uses raylib's built-in font.");
        }
        else
        {
            EngineLog.Info($"Font: {regularPath}" + (boldPath is null ? " (no bold face)" : $", bold {boldPath}"));
        }
    }

    public Vector2 Measure(string text, float size, bool bold)
    {
        var face = Face(size, bold);
        var measured = Rl.MeasureTextEx(face.Font, text, size, face.Spacing);
        if (face.FakeBold)
        {
            measured.X += FakeBoldOffset(size);
        }
        return measured;
    }

    /// <summary>Draws a line given as null-terminated UTF-8, as a cached layout holds it.</summary>
    public unsafe void Draw(byte[] utf8, Vector2 position, float size, bool bold, RlColor color)
    {
        var face = Face(size, bold);
        var at = new Vector2(MathF.Round(position.X), MathF.Round(position.Y));
        fixed (byte* text = utf8)
        {
            Rl.DrawTextEx(face.Font, (sbyte*)text, at, size, face.Spacing, color);
            if (face.FakeBold)
            {
                Rl.DrawTextEx(face.Font, (sbyte*)text, at + new Vector2(FakeBoldOffset(size), 0f), size, face.Spacing, color);
            }
        }
    }

    public void Dispose()
    {
        foreach (var font in loaded.Values)
        {
            Rl.UnloadFont(font);
        }
        loaded.Clear();
    }

    private static float FakeBoldOffset(float size) => MathF.Max(1f, MathF.Round(size / 24f));

    private (Font Font, float Spacing, bool FakeBold) Face(float size, bool bold)
    {
        if (!found)
        {
            TakeFound();
        }
        var path = bold && boldPath is not null ? boldPath : regularPath;
        var fakeBold = bold && (boldPath is null || path is null);
        if (path is null)
        {
            // raylib's own font is a 10-pixel bitmap with a spacing of a tenth of the size.
            return (Rl.GetFontDefault(), size / 10f, fakeBold);
        }
        var pixels = Sizes[^1];
        foreach (var s in Sizes)
        {
            if (s >= size - 0.01f)
            {
                pixels = s;
                break;
            }
        }
        var key = (bold && boldPath is not null, pixels);
        if (!loaded.TryGetValue(key, out var font))
        {
            font = Rl.LoadFontEx(path, pixels, CodePoints, CodePoints.Length);
            if (font.Texture.Id == 0 || font.GlyphCount == 0)
            {
                EngineLog.Warning($"The font {path} could not be loaded; text uses raylib's built-in font.");
                if (path == boldPath)
                {
                    boldPath = null;
                }
                else
                {
                    regularPath = null;
                }
                return Face(size, bold);
            }
            Rl.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            loaded[key] = font;
        }
        return (font, 0f, fakeBold);
    }

    private static int[] BuildCodePoints()
    {
        var points = new List<int>();
        for (var c = 32; c <= 126; c++)
        {
            points.Add(c);
        }
        for (var c = 160; c <= 255; c++)
        {
            points.Add(c);
        }
        points.AddRange(Symbols);
        return points.ToArray();
    }
}
