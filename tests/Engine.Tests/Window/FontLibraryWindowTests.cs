using System.Numerics;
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
