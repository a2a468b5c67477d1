using System.Collections.Concurrent;
using System.IO.MemoryMappedFiles;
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
/// <see cref="Prepare"/>), and measured from all its glyphs; only its texture needs the window. The
/// texture holds the glyphs drawn with the size so far, made again (once a frame, before the frame
/// draws) when a frame draws glyphs it lacks: a large size draws a few digits and words.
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

    /// <summary>Faces given glyphs their textures lack, on the window's thread.</summary>
    private readonly List<Face> growing = new();

    private readonly ConcurrentDictionary<(bool Bold, int Size), Lazy<Face>> faces = new();
    private readonly Task<(string? Regular, string? Bold)> finding;
    private readonly Func<(bool Bold, int Size), Lazy<Face>> makeFace;
    private readonly object gate = new();
    private volatile bool found;
    private volatile string? regularPath;
    private volatile string? boldPath;
    private FaceFile? regularFile;
    private FaceFile? boldFile;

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

    /// <summary>
    /// Gives the face of this size the glyphs of a layout about to be drawn, to be added to its
    /// texture by <see cref="Upload"/> before the frame draws. On the window's thread.
    /// </summary>
    public void Include(TextLayout layout, float size, bool bold) => Include(FaceFor(size, bold, out _), layout);

    /// <summary>Makes again the textures of the faces given glyphs they lack, each once. On the window's thread.</summary>
    public void Upload()
    {
        foreach (var face in growing)
        {
            face.Upload();
        }
        growing.Clear();
    }

    /// <summary>Draws a line given as null-terminated UTF-8, adding its glyphs to the face's texture first if need be. On the window's thread.</summary>
    public void Draw(byte[] utf8, Vector2 position, float size, bool bold, RlColor color, DrawCounter? counts = null)
    {
        var face = FaceFor(size, bold, out var fakeBold);
        if (face is not null)
        {
            Want(face, utf8);
        }
        DrawLine(face, fakeBold, utf8, position, size, color, counts);
    }

    /// <summary>Draws one line of a layout, whose glyphs were given to the face before the frame drew (<see cref="Include"/>), or are given now.</summary>
    public void Draw(TextLayout layout, int line, Vector2 position, float size, bool bold, RlColor color, DrawCounter? counts = null)
    {
        var face = FaceFor(size, bold, out var fakeBold);
        Include(face, layout);
        DrawLine(face, fakeBold, layout.Utf8[line], position, size, color, counts);
    }

    private void Include(Face? face, TextLayout layout)
    {
        if (face is null || ReferenceEquals(layout.GlyphsIn, face))
        {
            return;
        }
        foreach (var line in layout.Utf8)
        {
            Want(face, line);
        }
        layout.GlyphsIn = face;
    }

    private void Want(Face face, byte[] utf8)
    {
        if (face.Want(utf8) && !growing.Contains(face))
        {
            growing.Add(face);
        }
    }

    private static void DrawLine(Face? face, bool fakeBold, byte[] utf8, Vector2 position, float size, RlColor color, DrawCounter? counts)
    {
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

    /// <summary>What the texture text of this size is drawn from holds and how often it was made; null before it is. For tests.</summary>
    internal (int[] CodePoints, int Width, int Height, int Made)? AtlasOf(float size, bool bold) => FaceFor(size, bold, out _)?.Atlas;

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
        growing.Clear();
        lock (gate)
        {
            regularFile?.Dispose();
            boldFile?.Dispose();
            (regularFile, boldFile) = (null, null);
        }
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

    /// <summary>The face's file, opened once for all its sizes; empty when it cannot be read.</summary>
    private FaceFile? FileOf(bool bold)
    {
        lock (gate)
        {
            ref var file = ref bold ? ref boldFile : ref regularFile;
            var path = bold ? boldPath : regularPath;
            if (file is null && path is not null)
            {
                file = FaceFile.Open(path);
            }
            return file;
        }
    }

    /// <summary>
    /// A face's file mapped, not read: the rasteriser reads the tables and the few glyphs the game
    /// draws, so only those pages are ever resident, where a copy on the heap would hold the whole
    /// file (most of a megabyte a face) for as long as the game runs.
    /// </summary>
    private sealed class FaceFile : IDisposable
    {
        private readonly MemoryMappedFile? map;
        private readonly MemoryMappedViewAccessor? view;

        private FaceFile(MemoryMappedFile map, MemoryMappedViewAccessor view, long length)
        {
            (this.map, this.view) = (map, view);
            byte* start = null;
            view.SafeMemoryMappedViewHandle.AcquirePointer(ref start);
            Data = start + view.PointerOffset;
            Length = (int)Math.Min(length, int.MaxValue);
        }

        private FaceFile()
        {
        }

        private byte* Data { get; }

        /// <summary>Bytes of the file; 0 when it could not be read.</summary>
        public int Length { get; }

        /// <summary>
        /// What raylib's loader makes of these code points at this size; null when the file could
        /// not be read or is closed. A size may be rasterised on a worker as the library is disposed:
        /// the mapping then stays until the rasteriser is done with it.
        /// </summary>
        public GlyphInfo* Glyphs(int pixels, int[] codePoints)
        {
            if (view is null)
            {
                return null;
            }
            var handle = view.SafeMemoryMappedViewHandle;
            var held = false;
            try
            {
                handle.DangerousAddRef(ref held);
                fixed (int* points = codePoints)
                {
                    return Rl.LoadFontData(Data, Length, pixels, points, codePoints.Length, FontType.Default);
                }
            }
            catch (ObjectDisposedException)
            {
                return null;
            }
            finally
            {
                if (held)
                {
                    handle.DangerousRelease();
                }
            }
        }

        public static FaceFile Open(string path)
        {
            MemoryMappedFile? map = null;
            try
            {
                var length = new FileInfo(path).Length;
                map = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
                return new FaceFile(map, map.CreateViewAccessor(0, 0, MemoryMappedFileAccess.Read), length);
            }
            // An empty file cannot be mapped.
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                map?.Dispose();
                return new FaceFile();
            }
        }

        public void Dispose()
        {
            if (view is not null)
            {
                view.SafeMemoryMappedViewHandle.ReleasePointer();
                view.Dispose();
            }
            map?.Dispose();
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

    /// <summary>
    /// One size of one face: every glyph's measures, from the start, and a texture of the glyphs
    /// drawn so far, made again from their pictures (rasterised again, the same) when it lacks some.
    /// </summary>
    private sealed class Face : IDisposable
    {
        /// <summary>The code point raylib draws for one it has no glyph for.</summary>
        private const int Unknown = '?';

        /// <summary>raylib's gap between the lines of one measured text, in pixels.</summary>
        private const int LineSpacing = 2;

        private const byte Wanted = 1;
        private const byte Held = 2;

        private readonly Dictionary<int, int> glyphOf = new();
        private readonly int unknownGlyph;
        private readonly FaceFile? file;

        /// <summary>Each glyph's state: drawn but not in the texture yet (<see cref="Wanted"/>), or <see cref="Held"/>.</summary>
        private readonly byte[] state = Array.Empty<byte>();

        /// <summary>The glyphs the texture holds, then those wanted, in the order they came.</summary>
        private readonly List<int> drawn = new();
        private int held;
        private int made;
        private bool uploadFailed;

        private Face(Font font, FaceFile file)
        {
            Font = font;
            this.file = file;
            state = new byte[font.GlyphCount];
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

        /// <summary>The code points the texture holds and how often it was made; null before it is.</summary>
        public (int[] CodePoints, int Width, int Height, int Made)? Atlas =>
            Font.Texture.Id == 0 ? null : (drawn.Take(held).Select(i => Font.Glyphs[i].Value).ToArray(), Font.Texture.Width, Font.Texture.Height, made);

        /// <summary>What raylib's loader makes of the file, on the processor: the same glyphs; their pictures wait until drawn.</summary>
        public static Face Rasterise(FaceFile? file, int pixels)
        {
            if (file is not { Length: > 0 })
            {
                return new Face();
            }
            var glyphs = GlyphsOf(file, pixels, CodePoints);
            if (glyphs == null)
            {
                return new Face();
            }
            var recs = (Rectangle*)Rl.MemAlloc((uint)(CodePoints.Length * sizeof(Rectangle)));
            for (var i = 0; i < CodePoints.Length; i++)
            {
                // Where in the texture is set once the glyph is drawn; its size measures from the start.
                recs[i] = new Rectangle(0, 0, glyphs[i].Image.Width, glyphs[i].Image.Height);
                Rl.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = default;
            }
            var font = new Font { BaseSize = pixels, GlyphCount = CodePoints.Length, GlyphPadding = GlyphPadding, Recs = recs, Glyphs = glyphs };
            return new Face(font, file);
        }

        private static GlyphInfo* GlyphsOf(FaceFile file, int pixels, int[] codePoints) => file.Glyphs(pixels, codePoints);

        /// <summary>Marks the glyphs raylib draws for a line (up to its NUL) the texture lacks; true when there were any.</summary>
        public bool Want(byte[] utf8)
        {
            var any = false;
            for (var at = 0; at < utf8.Length && utf8[at] != 0;)
            {
                var codePoint = CodePointAt(utf8, at, out var length);
                at += length;
                // As raylib draws: nothing for these.
                if (codePoint is ' ' or '\t' or '\n')
                {
                    continue;
                }
                var index = glyphOf.TryGetValue(codePoint, out var known) ? known : unknownGlyph;
                if (state[index] == 0)
                {
                    state[index] = Wanted;
                    drawn.Add(index);
                    any = true;
                }
            }
            return any;
        }

        /// <summary>The code point raylib reads at a place of a text and its bytes: a broken sequence is a '?' of one byte.</summary>
        private static int CodePointAt(byte[] text, int at, out int length)
        {
            length = 1;
            var lead = text[at];
            if ((lead & 0xF8) == 0xF0)
            {
                if (!Follows(text, at, 3))
                {
                    return '?';
                }
                length = 4;
                return ((lead & 0x07) << 18) | ((text[at + 1] & 0x3F) << 12) | ((text[at + 2] & 0x3F) << 6) | (text[at + 3] & 0x3F);
            }
            if ((lead & 0xF0) == 0xE0)
            {
                if (!Follows(text, at, 2))
                {
                    return '?';
                }
                length = 3;
                return ((lead & 0x0F) << 12) | ((text[at + 1] & 0x3F) << 6) | (text[at + 2] & 0x3F);
            }
            if ((lead & 0xE0) == 0xC0)
            {
                if (!Follows(text, at, 1))
                {
                    return '?';
                }
                length = 2;
                return ((lead & 0x1F) << 6) | (text[at + 1] & 0x3F);
            }
            return (lead & 0x80) == 0 ? lead : '?';
        }

        /// <summary>Whether the bytes after a lead byte are that many continuation bytes.</summary>
        private static bool Follows(byte[] text, int at, int count)
        {
            for (var i = 1; i <= count; i++)
            {
                if (at + i >= text.Length || (text[at + i] & 0xC0) != 0x80)
                {
                    return false;
                }
            }
            return true;
        }

        /// <summary>
        /// The texture made again when glyphs were wanted since it was made; false when that
        /// failed (the caller draws with raylib's font).
        /// </summary>
        public bool Upload()
        {
            if (uploadFailed)
            {
                return false;
            }
            if (held == drawn.Count)
            {
                return true;
            }
            var texture = MakeTexture();
            if (Font.Texture.Id != 0)
            {
                // Quads of this frame may still be waiting for the texture made before.
                Rlgl.DrawRenderBatchActive();
                Rl.UnloadTexture(Font.Texture);
                Font = Font with { Texture = default };
            }
            if (texture is not { } fresh)
            {
                uploadFailed = true;
                return false;
            }
            Font = Font with { Texture = fresh };
            foreach (var index in drawn)
            {
                state[index] = Held;
            }
            held = drawn.Count;
            made++;
            return true;
        }

        /// <summary>
        /// The drawn glyphs in one texture as raylib's loader makes them (grey 255 beside each
        /// glyph's coverage as alpha), packed as tightly as a picture atlas, with raylib's padding.
        /// </summary>
        private Raylib_cs.Texture2D? MakeTexture()
        {
            var points = new int[drawn.Count];
            var sizes = new (int Width, int Height)[drawn.Count];
            for (var i = 0; i < drawn.Count; i++)
            {
                points[i] = Font.Glyphs[drawn[i]].Value;
                var rec = Font.Recs[drawn[i]];
                sizes[i] = ((int)rec.Width, (int)rec.Height);
            }
            var glyphs = GlyphsOf(file!, Font.BaseSize, points);
            if (glyphs == null)
            {
                return null;
            }
            var layout = AtlasLayout.Pack(sizes, GlyphPadding, 1);
            var pixels = layout.Width * layout.Height;
            var atlas = (byte*)Rl.MemAlloc((uint)(pixels * 2));
            for (var at = 0; at < pixels; at++)
            {
                atlas[at * 2] = 255;
            }
            for (var i = 0; i < drawn.Count; i++)
            {
                var (x, y) = layout.Positions[i];
                var (w, h) = sizes[i];
                var coverage = (byte*)glyphs[i].Image.Data;
                if (coverage == null || glyphs[i].Image.Width != w || glyphs[i].Image.Height != h)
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
            Rl.UnloadFontData(glyphs, drawn.Count);
            var image = new Raylib_cs.Image { Data = atlas, Width = layout.Width, Height = layout.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            var texture = Rl.LoadTextureFromImage(image);
            Rl.UnloadImage(image);
            if (texture.Id == 0)
            {
                return null;
            }
            Rl.SetTextureFilter(texture, TextureFilter.Bilinear);
            for (var i = 0; i < drawn.Count; i++)
            {
                // Only the place: another thread may be measuring with the size beside it.
                Font.Recs[drawn[i]].X = layout.Positions[i].X;
                Font.Recs[drawn[i]].Y = layout.Positions[i].Y;
            }
            return texture;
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

        public void Dispose()
        {
            if (Failed)
            {
                return;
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
