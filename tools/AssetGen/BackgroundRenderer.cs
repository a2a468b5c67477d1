/*
 * Paints the numbered backgrounds in layers: a slightly tilted gradient, a white radial glow, then
 * one faint pattern. Render looks up the colours and pattern for a one-based number in Designs,
 * draws the first two layers and leaves the third to DrawPattern, which builds its shapes with the
 * helpers from Shapes. Scattered patterns take their positions from a generator seeded by the
 * number, so the order of random calls is part of the picture: adding, removing or swapping one
 * changes what follows it. The finished raster is returned undisposed, for the caller to use.
 */
using SkiaSharp;
using static Threefold.AssetGen.Shapes;

namespace Threefold.AssetGen;

/// <summary>
/// Twenty portrait backgrounds (720 × 1280): a soft two-colour gradient, a gentle glow where the
/// board sits, and one quiet pattern each, kept faint so busy tiles stay the thing to look at.
/// </summary>
internal static class BackgroundRenderer
{
    /// <summary>
    /// Several patterns use fixed coordinates, such as the hills' path data and the moon's centre,
    /// so changing the size means changing those too.
    /// </summary>
    public const int Width = 720;
    public const int Height = 1280;

    /// <summary>
    /// A new member needs its own case in DrawPattern; without one the switch matches nothing and
    /// the background stays a plain gradient. Order is free, as Designs refers to members by name.
    /// </summary>
    private enum Pattern
    {
        Dots, Stripes, Bokeh, Waves, Hexagons, Sparkles, Rings, Chevrons, Diamonds, Hills,
        Rays, Confetti, Hearts, Plaid, Bubbles, Scales, Triangles, Leaves, NightSky, Clouds,
    }

    /// <summary>
    /// Position is identity: entry 0 is background 1, and the number also seeds the random layout.
    /// Inserting in the middle renumbers the later entries and rearranges their scattered patterns,
    /// so append instead.
    /// </summary>
    private static readonly (string Top, string Bottom, Pattern Pattern)[] Designs =
    [
        ("#A6E6CF", "#4FAF98", Pattern.Dots),
        ("#B0DBFF", "#5496E0", Pattern.Stripes),
        ("#D2BEF6", "#8A6AD2", Pattern.Bokeh),
        ("#FFD6AE", "#F0907A", Pattern.Waves),
        ("#96DCDA", "#34909F", Pattern.Hexagons),
        ("#46589A", "#1E2858", Pattern.Sparkles),
        ("#FFC6D4", "#E0769C", Pattern.Rings),
        ("#D8F2A6", "#84C058", Pattern.Chevrons),
        ("#F6E2B4", "#D4A464", Pattern.Diamonds),
        ("#C4EAFF", "#86CCEE", Pattern.Hills),
        ("#FFBE78", "#DC5C7A", Pattern.Rays),
        ("#BCCBFF", "#7484DC", Pattern.Confetti),
        ("#FFA2B0", "#D24E6E", Pattern.Hearts),
        ("#84CC98", "#2C7658", Pattern.Plaid),
        ("#70CCF2", "#2856AC", Pattern.Bubbles),
        ("#FFB6A6", "#E26C66", Pattern.Scales),
        ("#A084DA", "#46388A", Pattern.Triangles),
        ("#F8D486", "#D47C3E", Pattern.Leaves),
        ("#2E2E62", "#101232", Pattern.NightSky),
        ("#FFD6F2", "#AEC4FF", Pattern.Clouds),
    ];

    public static int Count => Designs.Length;

    /// <summary>
    /// Takes 1 to Count; anything else fails on the array index. The raster is created here and not
    /// disposed, since it is the result.
    /// </summary>
    public static Raster Render(int number)
    {
        var (topHex, bottomHex, pattern) = Designs[number - 1];
        var top = SKColor.Parse(topHex);
        var bottom = SKColor.Parse(bottomHex);
        var raster = new Raster(Width, Height);
        var c = raster.Canvas;
        using var paint = new SKPaint { IsAntialias = true };
        // The end point lies 216 px to the right of the start, which tips the gradient a little
        // off vertical.
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(Width * 0.3f, Height), [top, bottom], SKShaderTileMode.Clamp))
        {
            paint.Shader = shader;
            c.DrawRect(0, 0, Width, Height, paint);
        }

        // Centred at about (360, 538), above the middle, with a radius of 612 px. White at alpha
        // 60 fades to fully transparent, so the gradient below shows through with no visible rim.
        using (var glow = SKShader.CreateRadialGradient(new SKPoint(Width / 2f, Height * 0.42f), Width * 0.85f,
            [SKColors.White.WithAlpha(60), SKColors.White.WithAlpha(0)], SKShaderTileMode.Clamp))
        {
            paint.Shader = glow;
            c.DrawRect(0, 0, Width, Height, paint);
        }

        paint.Shader = null;
        // Low alphas keep the pattern quiet: 34 of 255 is about 13% white, and 26 about 10% of a
        // darkened bottom colour. Patterns that call WithAlpha replace these values rather than
        // multiply them.
        var light = SKColors.White.WithAlpha(34);
        var dark = Palette.Darken(bottom, 0.5f).WithAlpha(26);
        // Seeding from the number gives each background its own layout and repeats it on every
        // run.
        var rng = new DeterministicRandom((uint)(number * 7919));
        DrawPattern(c, pattern, light, dark, rng);
        return raster;
    }

    /// <summary>
    /// Both paints start out light and belong to this call, so a case may change colour, width or
    /// shader freely. Grid loops run past the canvas edges so that shapes are cut off there instead
    /// of leaving a bare margin.
    /// </summary>
    private static void DrawPattern(SKCanvas c, Pattern pattern, SKColor light, SKColor dark, DeterministicRandom rng)
    {
        using var fill = new SKPaint { IsAntialias = true, Color = light };
        using var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, Color = light, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
        switch (pattern)
        {
            case Pattern.Dots:
                for (var y = 0; y < Height + 60; y += 60)
                {
                    // Odd rows start 30 px in, half the spacing, which staggers the dots: y = 60
                    // gives 60 / 60 % 2 = 1, so x starts at 30.
                    for (var x = (y / 60 % 2) * 30; x < Width + 60; x += 60)
                    {
                        c.DrawCircle(x, y, 7, fill);
                    }
                }

                break;
            case Pattern.Stripes:
                stroke.StrokeWidth = 34;
                // Each stripe drifts 768 px right on its way down, so stripes must begin far left
                // of the canvas or the lower left corner would stay empty.
                for (var x = -Height; x < Width + Height; x += 110)
                {
                    c.DrawLine(x, 0, x + Height * 0.6f, Height, stroke);
                }

                break;
            case Pattern.Bokeh:
                for (var i = 0; i < 26; i++)
                {
                    fill.Color = light.WithAlpha((byte)rng.Range(18, 42));
                    c.DrawCircle(rng.Range(0, Width), rng.Range(0, Height), rng.Range(30, 110), fill);
                }

                break;
            case Pattern.Waves:
                for (var y = 40; y < Height + 80; y += 80)
                {
                    using var wave = new SKPath();
                    wave.MoveTo(-20, y);
                    // Each pass adds a crest and a trough of 30 px each and ends at x + 60, where
                    // the next pass begins; the step and these offsets must change together. A
                    // control point 18 px away bends the curve by only 9 px.
                    for (var x = -20; x <= Width + 40; x += 60)
                    {
                        wave.QuadTo(x + 15, y - 18, x + 30, y);
                        wave.QuadTo(x + 45, y + 18, x + 60, y);
                    }

                    c.DrawPath(wave, stroke);
                }

                break;
            case Pattern.Hexagons:
                stroke.StrokeWidth = 4;
                for (var row = 0; row < 30; row++)
                {
                    for (var col = 0; col < 10; col++)
                    {
                        // Odd rows shift by 45, half the column spacing, to give a honeycomb
                        // layout.
                        var cx = col * 90 + (row % 2) * 45;
                        var cy = row * 52;
                        c.DrawPath(Regular(cx, cy, 30, 6, -90), stroke);
                    }
                }

                break;
            case Pattern.Sparkles:
                for (var i = 0; i < 60; i++)
                {
                    // Random values are drawn in the order size, alpha, x, y, since C# evaluates
                    // arguments from left to right.
                    var s = rng.Range(5, 16);
                    fill.Color = SKColors.White.WithAlpha((byte)rng.Range(40, 110));
                    c.DrawPath(Star(rng.Range(0, Width), rng.Range(0, Height), s, s * 0.3f, 4), fill);
                }

                break;
            case Pattern.Rings:
                stroke.StrokeWidth = 22;
                // The shared centre is 64 px below the bottom edge, so only the upper arcs show.
                // The largest radius, 1610, reaches past the top corners, about 1391 px away.
                for (var r = 80; r < 1700; r += 90)
                {
                    c.DrawCircle(Width / 2f, Height * 1.05f, r, stroke);
                }

                break;
            case Pattern.Chevrons:
                stroke.StrokeWidth = 14;
                for (var y = 0; y < Height + 100; y += 90)
                {
                    using var zig = new SKPath();
                    zig.MoveTo(-40, y);
                    // Each pass goes up 30 px and back down, ending at x + 80, the start of the
                    // next, so the zigzag is one unbroken line.
                    for (var x = -40; x < Width + 80; x += 80)
                    {
                        zig.LineTo(x + 40, y - 30);
                        zig.LineTo(x + 80, y);
                    }

                    c.DrawPath(zig, stroke);
                }

                break;
            case Pattern.Diamonds:
                for (var row = 0; row < 22; row++)
                {
                    for (var col = 0; col < 9; col++)
                    {
                        // Keeps alternate cells like a chessboard: row 1 draws columns 1, 3, 5 and
                        // 7.
                        if ((row + col) % 2 == 0)
                        {
                            var cx = col * 90f + 45;
                            var cy = row * 64f;
                            c.DrawPath(Polygon(cx, cy - 32, cx + 45, cy, cx, cy + 32, cx - 45, cy), fill);
                        }
                    }
                }

                break;
            case Pattern.Hills:
                fill.Color = new SKColor(0x7C, 0xC8, 0x6A, 120);
                // The far hill comes first so the nearer one, drawn next, overlaps it. Both
                // outlines close along the bottom edge at y = 1280.
                c.DrawPath(Svg("M0 1060 C160 980 300 1010 420 1060 C540 1110 640 1020 720 1000 L720 1280 L0 1280 Z"), fill);
                fill.Color = new SKColor(0x5C, 0xB0, 0x5A, 130);
                c.DrawPath(Svg("M0 1140 C140 1090 260 1130 380 1160 C520 1190 620 1120 720 1110 L720 1280 L0 1280 Z"), fill);
                fill.Color = SKColors.White.WithAlpha(90);
                foreach (var (x, y, s) in new[] { (120f, 170f, 1f), (560f, 300f, 0.8f), (300f, 520f, 0.6f), (600f, 760f, 0.7f) })
                {
                    // Joined into one path before filling: separate translucent circles would show
                    // brighter patches where they overlap. Here s scales both the parts and their
                    // offsets, so a cloud keeps its shape at any size.
                    c.DrawPath(Union(Circle(x, y, 40 * s), Circle(x + 50 * s, y - 20 * s, 52 * s), Circle(x + 105 * s, y, 38 * s), RoundRect(x - 10 * s, y, 150 * s, 36 * s, 18 * s)), fill);
                }

                break;
            case Pattern.Rays:
                fill.Color = SKColors.White.WithAlpha(26);
                // Stepping by 2 leaves a gap as wide as each 7.8 degree ray: they start at 20,
                // 35.6, 51.2 and so on, nine in all, from a point above the canvas.
                for (var i = 0; i < 18; i += 2)
                {
                    c.DrawPath(Pie(Width / 2f, -120, 2000, 20 + i * 7.8f, 7.8f), fill);
                }

                break;
            case Pattern.Confetti:
                for (var i = 0; i < 90; i++)
                {
                    var x = rng.Range(0, Width);
                    var y = rng.Range(0, Height);
                    // Every third piece is dark, at alpha 30; the others are light, at 48.
                    fill.Color = (i % 3 == 0 ? dark : light).WithAlpha((byte)(i % 3 == 0 ? 30 : 48));
                    // The rectangle is centred on (x, y), the same point it is turned about, so
                    // the turn does not move it.
                    c.DrawPath(Rotate(RoundRect(x - 12, y - 5, 24, 10, 5), rng.Range(0, 180), x, y), fill);
                }

                break;
            case Pattern.Hearts:
                for (var row = 0; row < 12; row++)
                {
                    for (var col = 0; col < 5; col++)
                    {
                        c.DrawPath(Heart(col * 160f + (row % 2) * 80 + 40, row * 115f + 40, 46), fill);
                    }
                }

                break;
            case Pattern.Plaid:
                // Every 180 px there is a wide light band at 40 to 100 and a thin dark line at 130
                // to 138, in both directions. Bands are drawn separately so that their crossings
                // build up and look woven.
                fill.Color = SKColors.White.WithAlpha(22);
                for (var x = 0; x < Width; x += 180)
                {
                    c.DrawRect(x + 40, 0, 60, Height, fill);
                }

                for (var y = 0; y < Height; y += 180)
                {
                    c.DrawRect(0, y + 40, Width, 60, fill);
                }

                fill.Color = dark;
                for (var x = 0; x < Width; x += 180)
                {
                    c.DrawRect(x + 130, 0, 8, Height, fill);
                }

                for (var y = 0; y < Height; y += 180)
                {
                    c.DrawRect(0, y + 130, Width, 8, fill);
                }

                break;
            case Pattern.Bubbles:
                stroke.StrokeWidth = 5;
                for (var i = 0; i < 40; i++)
                {
                    var r = rng.Range(12, 50);
                    stroke.Color = SKColors.White.WithAlpha((byte)rng.Range(30, 70));
                    var x = rng.Range(0, Width);
                    var y = rng.Range(0, Height);
                    c.DrawCircle(x, y, r, stroke);
                    fill.Color = SKColors.White.WithAlpha(50);
                    // A highlight up and to the left of the centre: a bubble of radius 50 gets a
                    // dot of radius 9, offset by 20 px each way.
                    c.DrawCircle(x - r * 0.4f, y - r * 0.4f, r * 0.18f, fill);
                }

                break;
            case Pattern.Scales:
                stroke.StrokeWidth = 5;
                for (var row = 0; row < 36; row++)
                {
                    for (var col = 0; col < 10; col++)
                    {
                        // Radius 40 with 80 px spacing makes neighbouring arcs meet end to end,
                        // and the half-step shift centres each odd row on the joints of the row
                        // above.
                        var cx = col * 80f + (row % 2) * 40;
                        var cy = row * 40f;
                        c.DrawPath(Arc(cx, cy, 40, 0, 180), stroke);
                    }
                }

                break;
            case Pattern.Triangles:
                for (var row = 0; row < 18; row++)
                {
                    // Starts at -1 because odd rows are shifted right by 45, which would leave
                    // their left edge bare. In even rows that column lies off the canvas but still
                    // uses up a random number.
                    for (var col = -1; col < 9; col++)
                    {
                        var x = col * 90f + (row % 2) * 45;
                        var y = row * 78f;
                        var tone = rng.Next();
                        // One random value picks both colour and strength: 0.25 gives light at
                        // alpha 22, 0.8 gives dark at alpha 24.
                        fill.Color = tone < 0.5f ? light.WithAlpha((byte)(12 + tone * 40)) : dark.WithAlpha((byte)(tone * 30));
                        c.DrawPath(Polygon(x, y, x + 90, y, x + 45, y + 78), fill);
                    }
                }

                break;
            case Pattern.Leaves:
                for (var i = 0; i < 34; i++)
                {
                    var x = rng.Range(0, Width);
                    var y = rng.Range(0, Height);
                    var s = rng.Range(0.6f, 1.3f);
                    fill.Color = (i % 2 == 0 ? light : dark).WithAlpha(40);
                    // The leaf's base is at the origin, so it is scaled there first, then moved to
                    // (x, y) and turned about that point. Scaling after the move would shift its
                    // position too.
                    var leaf = Transform(Svg("M0 0 C-18 -20 -10 -50 0 -64 C10 -50 18 -20 0 0 Z"), SKMatrix.CreateScale(s, s));
                    c.DrawPath(Rotate(Move(leaf, x, y), rng.Range(0, 360), x, y), fill);
                }

                break;
            case Pattern.NightSky:
                for (var i = 0; i < 140; i++)
                {
                    fill.Color = SKColors.White.WithAlpha((byte)rng.Range(50, 170));
                    c.DrawCircle(rng.Range(0, Width), rng.Range(0, Height), rng.Range(1.2f, 3.6f), fill);
                }

                for (var i = 0; i < 10; i++)
                {
                    var s = rng.Range(8, 16);
                    fill.Color = SKColors.White.WithAlpha(120);
                    c.DrawPath(Star(rng.Range(0, Width), rng.Range(0, Height), s, s * 0.3f, 4), fill);
                }

                // Glow, disc and crescent share the centre (580, 160) and have to move together.
                using (var moonGlow = SKShader.CreateRadialGradient(new SKPoint(580, 160), 160, [SKColors.White.WithAlpha(60), SKColors.White.WithAlpha(0)], SKShaderTileMode.Clamp))
                {
                    fill.Shader = moonGlow;
                    c.DrawCircle(580, 160, 160, fill);
                    // Must be cleared before the moon is filled: a paint's shader takes precedence
                    // over its colour, and this one is disposed at the end of the block.
                    fill.Shader = null;
                }

                fill.Color = new SKColor(0xFF, 0xF0, 0xC0, 200);
                // Cutting a disc of radius 50, shifted 30 right and 20 up, out of one of radius 56
                // leaves a crescent on the lower left.
                c.DrawPath(Minus(Circle(580, 160, 56), Circle(610, 140, 50)), fill);
                break;
            case Pattern.Clouds:
                fill.Color = SKColors.White.WithAlpha(70);
                for (var i = 0; i < 9; i++)
                {
                    var x = rng.Range(-60, Width - 60);
                    // Clouds go down the canvas in steps of 140 px with up to 30 px of jitter
                    // either way, so they spread evenly and their centres stay at least 80 px
                    // apart.
                    var y = 70 + i * 140 + rng.Range(-30, 30);
                    var s = rng.Range(0.7f, 1.3f);
                    c.DrawPath(Union(Circle(x, y, 40 * s), Circle(x + 50 * s, y - 22 * s, 54 * s), Circle(x + 108 * s, y, 40 * s), RoundRect(x - 12 * s, y, 158 * s, 38 * s, 19 * s)), fill);
                }

                break;
        }
    }
}
