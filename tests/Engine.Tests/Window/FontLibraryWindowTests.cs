using System.Numerics;
using System.Text;
using Raylib_cs;
using Threefold.Engine;
using Threefold.Engine.Raylib;
using Threefold.TestSupport;
using Rl = Raylib_cs.Raylib;

namespace Engine.Tests.Window;

/// <summary>
/// Faces made on the processor, off the window's thread, against raylib's own font loader: the
/// same widths for every text and the same pixels on screen.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FontLibraryWindowTests() : WindowTest("fonts")
{
    private static readonly string[] Texts =
    {
        "Level 1 - 1", "Play", "Dawn Meadow", "0", " ", "Ærøskøbing — “quoted” … €5 ★☆ ✓ ♪ ▶",
        "two\nlines", "ends with a newline\n", "\n", "unknown 漢字 glyphs", "emoji 🍎 and a lone \ud83c half", "cut\0 at the NUL", "",
    };

    private static readonly (float Size, bool Bold)[] Sizes = { (24f, false), (28f, true), (64f, true), (13.5f, false), (250f, false) };

    [WindowFact]
    public void faces_made_on_worker_threads_measure_and_draw_as_raylibs_own_loader()
    {
        using var host = new RaylibHost(new Scene("Fonts"), new RaylibHostOptions { Width = 400, Height = 300, EnableAudio = false, FitToMonitor = false });
        host.Open();
        var (regular, bold) = SystemFontFinder.Find();
        Assert.True(regular is not null, "The window tests need the system's sans-serif font (fontconfig or DejaVu).");
        using var fonts = new FontLibrary(Task.FromResult<(string?, string?)>((regular, bold)));
        // Made side by side on the pool, as a frame prepares them; measured and drawn here.
        foreach (var (size, isBold) in Sizes)
        {
            fonts.Prepare(size, isBold);
        }

        foreach (var (size, isBold) in Sizes.Where(s => !s.Bold || bold is not null))
        {
            var file = isBold ? bold! : regular!;
            var reference = Rl.LoadFontEx(file, FontLibrary.PixelsFor(size), FontLibrary.CodePointsLoaded, FontLibrary.CodePointsLoaded.Length);
            Rl.SetTextureFilter(reference.Texture, TextureFilter.Bilinear);
            try
            {
                foreach (var text in Texts)
                {
                    var expected = Rl.MeasureTextEx(reference, text, size, 0f);
                    var measured = fonts.Measure(text, size, isBold);
                    Assert.True(expected == measured, $"\"{text}\" at {size}{(isBold ? " bold" : "")}: raylib {expected}, ours {measured}");
                }
                var line = "Wég ★ 1-1";
                Assert.Equal(Drawn(() => Rl.DrawTextEx(reference, line, new Vector2(3f, 5f), size, 0f, Raylib_cs.Color.White)),
                    Drawn(() => fonts.Draw(System.Text.Encoding.UTF8.GetBytes(line + "\0"), new Vector2(3f, 5f), size, isBold, Raylib_cs.Color.White)));
                // Tinted over a colour, where a glyph's edge shows how its coverage is read.
                var tint = new Raylib_cs.Color(230, 120, 40, 200);
                Assert.Equal(Drawn(() => Rl.DrawTextEx(reference, line, new Vector2(3f, 5f), size, 0f, tint), Coloured),
                    Drawn(() => fonts.Draw(System.Text.Encoding.UTF8.GetBytes(line + "\0"), new Vector2(3f, 5f), size, isBold, tint), Coloured));
            }
            finally
            {
                Rl.UnloadFont(reference);
            }
        }
    }

    /// <summary>Texts drawn one after another with one face, and the code points its texture holds after each.</summary>
    private static readonly (string Text, string Holds)[] Growth =
    {
        ("12", "12"),
        // Spaces, tabs and newlines draw nothing; glyphs held already make nothing new.
        ("1 2\t1\n2", "12"),
        ("Wég ★ 1-1", "12Wég★-"),
        // A code point the face has no glyph for draws its '?'; so does a byte that is no UTF-8.
        ("漢 🍎", "12Wég★-?"),
        ("two\nlines", "12Wég★-?twolines"),
    };

    /// <summary>
    /// Sizes of the ladder, and scaled ones whose sampling rounds alike wherever a glyph lies in
    /// its texture: at some other scales bilinear sampling of normalised coordinates may differ by
    /// one in a channel between two textures of other sizes, as between ours and raylib's own.
    /// </summary>
    private static readonly (float Size, bool Bold)[] GrowthSizes = { (13.5f, false), (64f, true), (128f, true), (250f, false) };

    [WindowFact]
    public void a_faces_texture_holds_the_glyphs_drawn_with_it_and_draws_the_same_pixels_as_it_grows()
    {
        using var host = new RaylibHost(new Scene("Fonts"), new RaylibHostOptions { Width = 400, Height = 300, EnableAudio = false, FitToMonitor = false });
        host.Open();
        var (regular, bold) = SystemFontFinder.Find();
        Assert.True(regular is not null, "The window tests need the system's sans-serif font (fontconfig or DejaVu).");
        using var fonts = new FontLibrary(Task.FromResult<(string?, string?)>((regular, bold)));
        using var everything = new FontLibrary(Task.FromResult<(string?, string?)>((regular, bold)));
        var all = System.Text.Encoding.UTF8.GetBytes(string.Concat(FontLibrary.CodePointsLoaded.Select(char.ConvertFromUtf32)) + "\0");
        var tint = new Raylib_cs.Color(230, 120, 40, 200);
        const string line = "Wég ★ 1-1";

        foreach (var (size, isBold) in GrowthSizes)
        {
            everything.Draw(all, new Vector2(0f, 0f), size, isBold, Raylib_cs.Color.White);
            var full = everything.AtlasOf(size, isBold)!.Value;
            // Every glyph but the space's, which draws nothing.
            Assert.Equal(FontLibrary.CodePointsLoaded.Where(c => c != ' ').Order(), full.CodePoints.Order());
            var expected = Drawn(() => everything.Draw(Utf8(line), new Vector2(3f, 5f), size, isBold, tint), Coloured);
            var made = 0;
            var held = "";
            foreach (var (text, holds) in Growth)
            {
                fonts.Draw(Utf8(text), new Vector2(3f, 5f), size, isBold, Raylib_cs.Color.White);
                var what = $"after \"{text}\" at {size}{(isBold ? " bold" : "")}";
                var atlas = AssertHolds(fonts, size, isBold, holds, what);
                Assert.True(atlas.Width * atlas.Height < full.Width * full.Height, $"{what}: {atlas.Width}x{atlas.Height}, all glyphs {full.Width}x{full.Height}");
                // Made again only when the text brought glyphs it lacked.
                Assert.Equal(made + (holds == held ? 0 : 1), atlas.Made);
                (made, held) = (atlas.Made, holds);
                if (atlas.CodePoints.Contains('W'))
                {
                    Assert.True(expected.SequenceEqual(Drawn(() => fonts.Draw(Utf8(line), new Vector2(3f, 5f), size, isBold, tint), Coloured)), $"{what}: drawn differently");
                }
            }
            // A lead byte whose sequence breaks off draws a '?' and leaves the byte after it to stand alone.
            fonts.Draw([0xC3, (byte)'x', 0], new Vector2(3f, 5f), size, isBold, Raylib_cs.Color.White);
            AssertHolds(fonts, size, isBold, held + "x", $"after a broken sequence at {size}");
        }
    }

    [WindowFact]
    public void a_frame_whose_texts_bring_new_glyphs_makes_the_faces_texture_once_before_drawing_any()
    {
        var scene = new Scene("Fonts");
        scene.CreateObject("Camera").AddComponent<Camera>(c => c.BackgroundColor = Threefold.Engine.Color.FromBytes(20, 40, 60));
        var source = new ListSource();
        scene.AddRenderSource(source);
        using var host = new RaylibHost(scene, new RaylibHostOptions { Width = 400, Height = 300, EnableAudio = false, FitToMonitor = false, DrawOnlyChanges = false });
        host.Open();
        DrawItem Text(string text, float y) =>
            new() { Kind = DrawKind.Text, Text = text, FontSize = 64f, Bold = true, Destination = new(10f, y, 380f, 80f), Alignment = TextAlignment.MiddleLeft, Color = Threefold.Engine.Color.White };
        var first = new[] { Text("12", 10f), Text("34 ★", 100f) };
        source.Items.AddRange(first);

        host.Run(1);
        var drawn = host.CaptureScreen();
        var atlas = host.Fonts!.AtlasOf(64f, true)!.Value;
        Assert.Equal("1234★", string.Concat(atlas.CodePoints.Order().Select(char.ConvertFromUtf32)));
        Assert.Equal(1, atlas.Made);

        source.Items.Clear();
        source.Items.Add(Text("56", 190f));
        host.Run(1);
        Assert.Equal(2, host.Fonts.AtlasOf(64f, true)!.Value.Made);
        source.Items.Clear();
        source.Items.AddRange(first);
        host.Run(1);
        var again = host.CaptureScreen();

        Assert.Equal(2, host.Fonts.AtlasOf(64f, true)!.Value.Made);
        var differs = Enumerable.Range(0, 300).SelectMany(y => Enumerable.Range(0, 400).Select(x => (x, y))).Count(p => drawn[p.x, p.y] != again[p.x, p.y]);
        Assert.True(differs == 0, $"{differs} pixels differ from the frame that made the texture");
    }

    private static (int[] CodePoints, int Width, int Height, int Made) AssertHolds(FontLibrary fonts, float size, bool bold, string holds, string what)
    {
        var atlas = fonts.AtlasOf(size, bold)!.Value;
        Assert.True(holds.EnumerateRunes().Select(r => r.Value).Order().SequenceEqual(atlas.CodePoints.Order()),
            $"{what}: holds {string.Concat(atlas.CodePoints.Order().Select(char.ConvertFromUtf32))}, expected {holds}");
        return atlas;
    }

    private static byte[] Utf8(string text) => System.Text.Encoding.UTF8.GetBytes(text + "\0");

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void a_face_whose_file_is_missing_or_empty_leaves_text_to_raylibs_own_font(bool exists)
    {
        // A file that exists but is damaged is not tried: the rasteriser trusts its offsets.
        var file = Path.Combine(Folder, "face.ttf");
        if (exists)
        {
            File.WriteAllText(file, "");
        }
        using var host = new RaylibHost(new Scene("Fonts"), new RaylibHostOptions { Width = 400, Height = 300, EnableAudio = false, FitToMonitor = false });
        host.Open();
        using var fonts = new FontLibrary(Task.FromResult<(string?, string?)>((file, null)));

        var measured = fonts.Measure("Play 1 - 1", 24f, false);

        Assert.Equal(Rl.MeasureTextEx(Rl.GetFontDefault(), "Play 1 - 1", 24f, 2.4f), measured);
        fonts.Draw(System.Text.Encoding.UTF8.GetBytes("Play\0"), new Vector2(3f, 5f), 24f, false, Raylib_cs.Color.White);
    }

    /// <summary>The pixels of what <paramref name="draw"/> draws into a target of its own.</summary>
    private static readonly Raylib_cs.Color Coloured = new(40, 90, 160, 255);

    private static byte[] Drawn(Action draw, Raylib_cs.Color? background = null)
    {
        var target = Rl.LoadRenderTexture(400, 300);
        try
        {
            Rl.BeginTextureMode(target);
            Rl.ClearBackground(background ?? Raylib_cs.Color.Black);
            draw();
            Rl.EndTextureMode();
            var image = Rl.LoadImageFromTexture(target.Texture);
            try
            {
                // The same pixels make the same file.
                var file = Path.Combine(Path.GetTempPath(), $"font-{Guid.NewGuid():N}.png");
                Rl.ExportImage(image, file);
                var bytes = File.ReadAllBytes(file);
                File.Delete(file);
                return bytes;
            }
            finally
            {
                Rl.UnloadImage(image);
            }
        }
        finally
        {
            Rl.UnloadRenderTexture(target);
        }
    }
}
