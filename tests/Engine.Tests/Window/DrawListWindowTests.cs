/*
 * Feeds hand-made DrawItems through a ListSource into a scene, lets a RaylibHost draw them in a
 * real window and examines the captured screen. Items are added to the frame in list order, so
 * clips must enclose what they cut and later items cover earlier ones. The first test samples
 * points whose colour tells whether mirroring, border scaling, clipping and text centring came out
 * right. The second draws the same list with and without a line of text and combines the host's
 * quad count with a pixel comparison.
 */
using System.Numerics;
using Threefold.Engine;
using Threefold.Engine.Raylib;
using Threefold.TestSupport;

namespace Engine.Tests.Window;

/// <summary>Each kind of draw item, drawn by the real window and read back pixel by pixel.</summary>
[Collection(WindowCollection.Name)]
public sealed class DrawListWindowTests() : WindowTest("draw")
{
    /// <summary>
    /// The first four repeat the bytes written into the test pictures below, so a colour changed
    /// here must be changed there too.
    /// </summary>
    private static readonly (int, int, int) Red = (220, 30, 30);
    private static readonly (int, int, int) Green = (30, 200, 60);
    private static readonly (int, int, int) Blue = (30, 60, 230);
    private static readonly (int, int, int) Yellow = (240, 220, 40);
    private static readonly (int, int, int) White = (255, 255, 255);
    private static readonly (int, int, int) Background = (20, 40, 60);
    private static Color ToColor((int R, int G, int B) c) => Color.FromBytes((byte)c.R, (byte)c.G, (byte)c.B);

    [WindowFact]
    public void pictures_mirror_nine_slices_scale_their_borders_clips_cut_and_text_is_drawn_where_it_is_measured()
    {
        var halves = Path.Combine(Folder, "halves.png");
        // Left half red, right half green, so that a mirrored picture shows as swapped colours.
        TestPng.Write(halves, 64, 32, (x, _) => x < 32 ? ((byte)220, (byte)30, (byte)30) : ((byte)30, (byte)200, (byte)60));
        var framed = Path.Combine(Folder, "framed.png");
        // A blue frame 10 pixels wide around a yellow centre of 10 × 10, matching the Border of 10
        // given to the nine-slice item.
        TestPng.Write(framed, 30, 30, (x, y) => x < 10 || y < 10 || x >= 20 || y >= 20 ? ((byte)30, (byte)60, (byte)230) : ((byte)240, (byte)220, (byte)40));
        var halvesTexture = new Texture2D("test/halves", halves, 64, 32);
        var framedTexture = new Texture2D("test/framed", framed, 30, 30);

        var scene = new Scene("Draw list");
        scene.CreateObject("Camera").AddComponent<Camera>(c => c.BackgroundColor = ToColor(Background));
        var source = new ListSource();
        scene.AddRenderSource(source);
        source.Items.Add(new DrawItem { Kind = DrawKind.Picture, Texture = halvesTexture, Destination = new(10f, 10f, 100f, 50f), Color = Color.White });
        // The negative width flips the picture, while X stays the left edge: it covers 150 to 250,
        // not 50 to 150.
        source.Items.Add(new DrawItem { Kind = DrawKind.Picture, Texture = halvesTexture, Destination = new(150f, 10f, -100f, 50f), Color = Color.White });
        source.Items.Add(new DrawItem { Kind = DrawKind.NineSlice, Texture = framedTexture, Destination = new(20f, 80f, 200f, 100f), Border = new(10f, 10f, 10f, 10f), BorderScale = 2f, Color = Color.White });
        // The clip ends at x = 135, halfway across the 270-wide rectangle that follows, so only
        // the left half of it may appear.
        source.Items.Add(new DrawItem { Kind = DrawKind.ClipBegin, Destination = new(0f, 200f, 135f, 100f) });
        source.Items.Add(new DrawItem { Kind = DrawKind.Rectangle, Destination = new(0f, 200f, 270f, 100f), Color = Color.White });
        // The text below lies at y = 320, outside the clip's 200 to 300, and would be cut away if
        // the clip were still open.
        source.Items.Add(new DrawItem { Kind = DrawKind.ClipEnd });
        const string text = "HHHH";
        source.Items.Add(new DrawItem { Kind = DrawKind.Text, Text = text, FontSize = 40f, Destination = new(0f, 320f, 270f, 80f), Alignment = TextAlignment.MiddleCenter, Color = Color.White });

        using var host = new RaylibHost(scene, new RaylibHostOptions { Width = 270, Height = 480, MinWidth = 200, MinHeight = 300, EnableAudio = false, FitToMonitor = false });
        host.Open();
        host.Run(3);
        var pixels = host.CaptureScreen();

        // The first picture spans x = 10 to 110 and changes colour at 60, so 30 and 90 fall well
        // inside its halves.
        AssertColor(Red, pixels, 30, 35);
        AssertColor(Green, pixels, 90, 35);
        // Mirrored: the same rectangle from x = 150, green on the left now.
        AssertColor(Green, pixels, 170, 35);
        AssertColor(Red, pixels, 230, 35);
        // Lies between the two pictures; a mirrored one extending left from x = 150 would cover
        // it.
        AssertColor(Background, pixels, 140, 35);
        // Borders of 10 texture pixels at twice the size: 20 screen pixels.
        AssertColor(Blue, pixels, 20 + 15, 130);
        AssertColor(Yellow, pixels, 20 + 40, 130);
        // Fifteen pixels in is inside the doubled border but past an unscaled one of 10, which
        // would show yellow here. At 25 the centre has begun.
        AssertColor(Blue, pixels, 120, 80 + 15);
        AssertColor(Yellow, pixels, 120, 80 + 25);
        AssertColor(Blue, pixels, 220 - 15, 180 - 15);
        AssertColor(White, pixels, 60, 250);
        AssertColor(Background, pixels, 200, 250);

        var width = host.MeasureText(text, 40f).X;
        // Keeps the bounds below meaningful: a width near zero or wider than the window would make
        // the centring check pointless.
        Assert.InRange(width, 40f, 250f);
        // The text is centred on x = 135. A width of 100 gives left = 85, so lit pixels may lie
        // from 82 to 188 with the 3 pixels of slack.
        var left = 135 - width / 2f;
        // Rows 340 to 379, the middle of the text's box, which runs from 320 to 400.
        var band = Enumerable.Range(340, 40).SelectMany(y => Enumerable.Range(0, 270).Select(x => (x, y))).ToArray();
        // Only nearly white pixels count, which leaves out the glyphs' blended edges.
        var lit = band.Where(p => IsNear(White, pixels[p.x, p.y])).ToArray();
        Assert.NotEmpty(lit);
        Assert.All(lit, p => Assert.InRange(p.x, left - 3f, 270 - left + 3f));
    }

    /// <summary>Where a line of text lies against the clip at (100, 100, 100, 100), in a 300 × 300 window, and whether its glyphs reach the screen.</summary>
    public static TheoryData<string, bool, float, float, bool> TextPlaces => new()
    {
        { "inside", true, 120f, 130f, true },
        { "across the left edge", true, 70f, 130f, true },
        { "across the bottom edge", true, 120f, 180f, true },
        // Its box ends just short of the clip, but glyphs reach past their box.
        { "a pixel above", true, 120f, 100f - 40f * RaylibRenderer.LineSpacing - 1f, true },
        { "far left", true, -200f, 130f, false },
        { "far right", true, 260f, 130f, false },
        { "far above", true, 120f, -60f, false },
        { "far below", true, 120f, 270f, false },
        { "in the window, no clip", false, 120f, 250f, true },
        { "below the window, no clip", false, 120f, 400f, false },
        { "left of the window, no clip", false, -300f, 130f, false },
    };

    [WindowTheory]
    [MemberData(nameof(TextPlaces))]
    public void a_line_of_text_wholly_cut_away_is_not_sent_to_the_driver_and_the_pixels_stay_those_of_drawing_it(string place, bool clipped, float x, float y, bool sent)
    {
        var scene = new Scene("Text outside");
        scene.CreateObject("Camera").AddComponent<Camera>(c => c.BackgroundColor = ToColor(Background));
        var source = new ListSource();
        scene.AddRenderSource(source);
        using var host = new RaylibHost(scene, new RaylibHostOptions { Width = 300, Height = 300, MinWidth = 200, MinHeight = 200, EnableAudio = false, FitToMonitor = false, DrawOnlyChanges = false });
        host.Open();
        var text = new DrawItem { Kind = DrawKind.Text, Text = "Wgy", FontSize = 40f, Destination = new(x, y, 80f, 40f * RaylibRenderer.LineSpacing), Alignment = TextAlignment.UpperLeft, Color = Color.White };
        // Half transparent, so the text still shows through the rectangle drawn over it, and a
        // layer missing or drawn twice changes the colour.
        var rectangle = new DrawItem { Kind = DrawKind.Rectangle, Destination = new(0f, 0f, 300f, 300f), Color = ToColor(Green).WithAlpha(0.5f) };
        var clip = new DrawItem { Kind = DrawKind.ClipBegin, Destination = new(100f, 100f, 100f, 100f) };
        var end = new DrawItem { Kind = DrawKind.ClipEnd };
        // Rectangles before and after the text, and one after the clip's end, would reveal a
        // skipped text that disturbed the clip or the items around it.
        source.Items.AddRange(clipped ? new[] { rectangle, clip, rectangle, text, rectangle, end, rectangle } : new[] { rectangle, text, rectangle });
        host.Run(2);
        var drawn = host.CaptureScreen();
        // Taken before the next run, so that the counts belong to the frames with the text.
        var counts = host.LastDrawCounts;

        // Four rectangles with the clip, two without. Each accounts for one quad, so a count above
        // that means glyphs were sent.
        var rectangles = source.Items.Count(i => i.Kind == DrawKind.Rectangle);
        Assert.True(sent == (counts.Quads > rectangles), $"{place}: {counts.Quads} quads for {rectangles} rectangles");
        source.Items.Remove(text);
        host.Run(2);
        var without = host.CaptureScreen();
        // Compares all 90,000 pixels exactly, without the tolerance of IsNear.
        var differs = Enumerable.Range(0, 300).SelectMany(py => Enumerable.Range(0, 300).Select(px => (px, py))).Count(p => drawn[p.px, p.py] != without[p.px, p.py]);
        // Text that is not sent must leave the picture unchanged, and text that is sent must show.
        // The place a pixel above is exempt from the second rule: it is close enough to be sent,
        // but its glyphs need not reach into the clip.
        if (!sent)
        {
            Assert.True(differs == 0, $"{place}: {differs} pixels differ");
        }
        else if (place != "a pixel above")
        {
            Assert.True(differs > 0, $"{place}: the text left no pixel");
        }
    }

    /// <summary>
    /// Allows a difference of 4 in each channel, so 220 accepts 216 to 224; alpha is ignored.
    /// </summary>
    private static bool IsNear((int R, int G, int B) expected, (byte R, byte G, byte B, byte A) actual) =>
        Math.Abs(actual.R - expected.R) <= 4 && Math.Abs(actual.G - expected.G) <= 4 && Math.Abs(actual.B - expected.B) <= 4;

    private static void AssertColor((int R, int G, int B) expected, ScreenPixels pixels, int x, int y)
    {
        var actual = pixels[x, y];
        Assert.True(IsNear(expected, actual), $"pixel at ({x}, {y}) is ({actual.R}, {actual.G}, {actual.B}), expected {expected}");
    }
}
