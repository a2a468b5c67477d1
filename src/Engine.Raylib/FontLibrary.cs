using System.Collections.Concurrent;
using System.Numerics;
using System.Text;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Threefold.Engine.Raylib;

/// <summary>
/// The system sans-serif face at a ladder of pixel sizes, each made on first use so text is
/// drawn from glyphs made for (at least) its size. Falls back to raylib's own font.
/// A size is rasterised on the processor, which any thread may do (several side by side, see
/// <see cref="Prepare"/>), and measured from its glyphs; only its texture needs the window, and
/// is uploaded when the size is first drawn.
/// </summary>
internal sealed unsafe class FontLibrary : IDisposable
{
    private static readonly int[] Sizes = { 10, 12, 14, 16, 18, 20, 24, 28, 32, 36, 40, 48, 56, 64, 72, 80, 96, 112, 128, 160, 200 };
    // Punctuation and symbols menus and shop texts use; before the code points that include them.
    private static readonly int[] Symbols = { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2605, 0x2606, 0x2713, 0x266A, 0x25B6 };
    private static readonly int[] CodePoints = BuildCodePoints();

    /// <summary>The code points every size holds, for tests.</summary>
    internal static int[] CodePointsLoaded => CodePoints;

    /// <summary>Pixels around each glyph in the atlas, as raylib's own loader leaves.</summary>
    private const int GlyphPadding = 4;

    private readonly ConcurrentDictionary<(bool Bold, int Size), Lazy<Face>> faces = new();
    private readonly Task<(string? Regular, string? Bold)> finding;
    private readonly Func<(bool Bold, int Size), Lazy<Face>> makeFace;
    private readonly object gate = new();
    private volatile bool found;
    private volatile string? regularPath;
    private volatile string? boldPath;
    private byte[]? regularFile;
    private byte[]? boldFile;

    /// <param name="finding">The system's faces being looked for (<see cref="SystemFontFinder.Find"/>).</param>
    public FontLibrary(Task<(string? Regular, string? Bold)> finding)
    {
        this.finding = finding;
        makeFace = key => new Lazy<Face>(() => Face.Rasterise(FileOf(key.Bold), key.Size), LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>Whether text is measured and drawn with raylib's built-in font, which exists only once the window does.</summary>
    public bool UsesBuiltInFont
    {
        get
        {
            TakeFound();
            return regularPath is null;
        }
    }

    /// <summary>Takes the faces found (waiting for them if need be) and says which they are.</summary>
    public void TakeFound()
    {
        if (found)
        {
            return;
        }
        lock (gate)
        {
            if (found)
            {
                return;
            }
            (regularPath, boldPath) = finding.GetAwaiter().GetResult();
            if (regularPath is null)
            {
                EngineLog.Warning("No system sans-serif font found; text uses raylib's built-in font.");
            }
            else
            {
                EngineLog.Info($"Font: {regularPath}" + (boldPath is null ? " (no bold face)" : $", bold {boldPath}"));
            }
            found = true;
        }
    }

    /// <summary>Width as drawn and the height of the lines, as raylib measures them.</summary>
    public Vector2 Measure(string text, float size, bool bold)
    {
        if (FaceFor(size, bold, out var fakeBold) is not { } face)
        {
            var measured = Rl.MeasureTextEx(Rl.GetFontDefault(), text, size, size / 10f);
            return fakeBold ? measured with { X = measured.X + FakeBoldOffset(size) } : measured;
        }
        var result = face.Measure(text, size);
        return fakeBold ? result with { X = result.X + FakeBoldOffset(size) } : result;
    }

    /// <summary>Starts rasterising, on a worker thread, the size a text will be drawn at, unless it is made or being made.</summary>
    public void Prepare(float size, bool bold)
    {
        TakeFound();
        if (KeyFor(size, bold) is { } key && !faces.ContainsKey(key))
        {
            var face = LazyFace(key);
            Task.Run(() => _ = face.Value);
        }
    }

    /// <summary>Draws a line given as null-terminated UTF-8, as a cached layout holds it. On the window's thread.</summary>
    public void Draw(byte[] utf8, Vector2 position, float size, bool bold, RlColor color, DrawCounter? counts = null)
    {
        var face = FaceFor(size, bold, out var fakeBold);
        var own = face is not null && face.Upload();
        var font = own ? face!.Font : Rl.GetFontDefault();
        var spacing = own ? 0f : size / 10f;
        var at = new Vector2(MathF.Round(position.X), MathF.Round(position.Y));
        counts?.Quads(font.Texture.Id, (fakeBold ? 2 : 1) * Glyphs(utf8));
        fixed (byte* text = utf8)
        {
            Rl.DrawTextEx(font, (sbyte*)text, at, size, spacing, color);
            if (fakeBold)
            {
                Rl.DrawTextEx(font, (sbyte*)text, at + new Vector2(FakeBoldOffset(size), 0f), size, spacing, color);
            }
        }
    }

    public void Dispose()
    {
        foreach (var face in faces.Values)
        {
            if (face.IsValueCreated)
            {
                face.Value.Dispose();
            }
        }
        faces.Clear();
    }

    /// <summary>Quads raylib draws for a line: one a code point up to the NUL, spaces and tabs drawing none.</summary>
    private static int Glyphs(byte[] utf8)
    {
        var count = 0;
        foreach (var b in utf8)
        {
            if (b == 0)
            {
                break;
            }
            if (b != ' ' && b != '\t' && b != '\n' && (b & 0xC0) != 0x80)
            {
                count++;
            }
        }
        return count;
    }

    private static float FakeBoldOffset(float size) => MathF.Max(1f, MathF.Round(size / 24f));

    /// <summary>The size of the ladder text of this size is drawn from.</summary>
    internal static int PixelsFor(float size)
    {
        foreach (var s in Sizes)
        {
            if (s >= size - 0.01f)
            {
                return s;
            }
        }
        return Sizes[^1];
    }

    private (bool Bold, int Size)? KeyFor(float size, bool bold) =>
        regularPath is null ? null : (bold && boldPath is not null, PixelsFor(size));

    /// <summary>The face for this size, or null for raylib's own font; <paramref name="fakeBold"/> when bold is drawn twice, a pixel apart.</summary>
    private Face? FaceFor(float size, bool bold, out bool fakeBold)
    {
        TakeFound();
        while (true)
        {
            fakeBold = bold && (boldPath is null || regularPath is null);
            if (KeyFor(size, bold) is not { } key)
            {
                return null;
            }
            var face = LazyFace(key).Value;
            if (!face.Failed)
            {
                return face;
            }
            // That file cannot be read: its face is given up and the other (or raylib's) stands in.
            lock (gate)
            {
                var path = key.Bold ? boldPath : regularPath;
                if (path is not null)
                {
                    EngineLog.Warning($"The font {path} could not be loaded; text uses raylib's built-in font.");
                }
                if (key.Bold)
                {
                    boldPath = null;
                }
                else
                {
                    regularPath = null;
                }
            }
        }
    }

    private Lazy<Face> LazyFace((bool Bold, int Size) key) =>
        faces.TryGetValue(key, out var face) ? face : faces.GetOrAdd(key, makeFace);

    /// <summary>The face's file, read once for all its sizes; null when it cannot be read.</summary>
    private byte[]? FileOf(bool bold)
    {
        lock (gate)
        {
            ref var file = ref bold ? ref boldFile : ref regularFile;
            var path = bold ? boldPath : regularPath;
            if (file is null && path is not null)
            {
                try
                {
                    file = File.ReadAllBytes(path);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    file = Array.Empty<byte>();
                }
            }
            return file;
        }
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

    /// <summary>One size of one face: glyphs and their places in the atlas, the atlas's pixels until they are uploaded.</summary>
    private sealed class Face : IDisposable
    {
        /// <summary>The code point raylib draws for one it has no glyph for.</summary>
        private const int Unknown = '?';

        /// <summary>raylib's gap between the lines of one measured text, in pixels.</summary>
        private const int LineSpacing = 2;

        private readonly Dictionary<int, int> glyphOf = new();
        private readonly int unknownGlyph;
        private Raylib_cs.Image atlas;
        private bool uploadFailed;

        private Face(Font font, Raylib_cs.Image atlas)
        {
            Font = font;
            this.atlas = atlas;
            for (var i = font.GlyphCount - 1; i >= 0; i--)
            {
                glyphOf[font.Glyphs[i].Value] = i;
            }
            unknownGlyph = glyphOf.GetValueOrDefault(Unknown);
        }

        private Face()
        {
            Failed = true;
        }

        public Font Font { get; private set; }

        public bool Failed { get; }

        /// <summary>What raylib's loader makes of the file, on the processor: the same glyphs, the same atlas.</summary>
        public static Face Rasterise(byte[]? file, int pixels)
        {
            if (file is not { Length: > 0 })
            {
                return new Face();
            }
            GlyphInfo* glyphs;
            fixed (byte* data = file)
            fixed (int* points = CodePoints)
            {
                glyphs = Rl.LoadFontData(data, file.Length, pixels, points, CodePoints.Length, FontType.Default);
            }
            if (glyphs == null)
            {
                return new Face();
            }
            var image = Pack(glyphs, CodePoints.Length, out var recs);
            // Glyph pictures serve raylib's drawing into images, which the window never does.
            for (var i = 0; i < CodePoints.Length; i++)
            {
                Rl.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = default;
            }
            var font = new Font { BaseSize = pixels, GlyphCount = CodePoints.Length, GlyphPadding = GlyphPadding, Recs = recs, Glyphs = glyphs };
            return new Face(font, image);
        }

        /// <summary>
        /// The glyphs in one atlas as raylib makes it (grey 255 beside each glyph's coverage as
        /// alpha), packed as tightly as a picture atlas: raylib's own rounds the atlas up to a
        /// power of two with every row the full size high. Glyphs keep raylib's padding.
        /// </summary>
        private static Raylib_cs.Image Pack(GlyphInfo* glyphs, int count, out Rectangle* recs)
        {
            var sizes = new (int Width, int Height)[count];
            for (var i = 0; i < count; i++)
            {
                sizes[i] = (glyphs[i].Image.Width, glyphs[i].Image.Height);
            }
            var layout = AtlasLayout.Pack(sizes, GlyphPadding, 1);
            var pixels = layout.Width * layout.Height;
            var atlas = (byte*)Rl.MemAlloc((uint)(pixels * 2));
            recs = (Rectangle*)Rl.MemAlloc((uint)(count * sizeof(Rectangle)));
            for (var at = 0; at < pixels; at++)
            {
                atlas[at * 2] = 255;
            }
            for (var i = 0; i < count; i++)
            {
                var (x, y) = layout.Positions[i];
                var (w, h) = sizes[i];
                recs[i] = new Rectangle(x, y, w, h);
                var coverage = (byte*)glyphs[i].Image.Data;
                if (coverage == null)
                {
                    continue;
                }
                for (var row = 0; row < h; row++)
                {
                    var line = atlas + ((((y + row) * layout.Width) + x) * 2);
                    for (var column = 0; column < w; column++)
                    {
                        line[(column * 2) + 1] = coverage[(row * w) + column];
                    }
                }
            }
            return new Raylib_cs.Image { Data = atlas, Width = layout.Width, Height = layout.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        }

        /// <summary>raylib's measure of a text (up to its first NUL, as raylib reads it), from the glyphs alone.</summary>
        public Vector2 Measure(string text, float size)
        {
            var scale = size / Font.BaseSize;
            float width = 0f, widest = 0f, height = size;
            var any = false;
            foreach (var rune in text.EnumerateRunes())
            {
                if (rune.Value == 0)
                {
                    break;
                }
                any = true;
                if (rune.Value == '\n')
                {
                    widest = MathF.Max(widest, width);
                    width = 0f;
                    height += size + LineSpacing;
                    continue;
                }
                var index = glyphOf.TryGetValue(rune.Value, out var known) ? known : unknownGlyph;
                var glyph = Font.Glyphs[index];
                width += glyph.AdvanceX > 0 ? glyph.AdvanceX : Font.Recs[index].Width + glyph.OffsetX;
            }
            return any ? new Vector2(MathF.Max(widest, width) * scale, height) : Vector2.Zero;
        }

        /// <summary>The atlas into a texture, once; false when that failed (the caller draws with raylib's font).</summary>
        public bool Upload()
        {
            if (Font.Texture.Id != 0)
            {
                return true;
            }
            if (uploadFailed || atlas.Data == null)
            {
                return false;
            }
            var texture = Rl.LoadTextureFromImage(atlas);
            Rl.UnloadImage(atlas);
            atlas = default;
            if (texture.Id == 0)
            {
                uploadFailed = true;
                return false;
            }
            Rl.SetTextureFilter(texture, TextureFilter.Bilinear);
            Font = Font with { Texture = texture };
            return true;
        }

        public void Dispose()
        {
            if (Failed)
            {
                return;
            }
            if (atlas.Data != null)
            {
                Rl.UnloadImage(atlas);
                atlas = default;
            }
            if (Font.Texture.Id != 0)
            {
                Rl.UnloadTexture(Font.Texture);
            }
            Rl.UnloadFontData(Font.Glyphs, Font.GlyphCount);
            Rl.MemFree(Font.Recs);
            Font = default;
        }
    }
}
