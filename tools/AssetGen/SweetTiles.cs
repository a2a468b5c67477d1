/*
 * Describes twenty sweets as calls on a MotifPainter, using path builders from Shapes on a box of
 * about 100 × 100 units. All lists the drawing methods as delegates for callers to run, each with
 * a painter of their choosing. The methods keep no state and don't depend on each other. Within a
 * method the calls run from back to front, and many shapes overlap on purpose so that a later one
 * hides the join.
 */
using SkiaSharp;
using static Threefold.AssetGen.Shapes;

namespace Threefold.AssetGen;

/// <summary>Tile set 4: sweets and treats.</summary>
internal static class SweetTiles
{
    /// <summary>
    /// Used by both Lollipop and Popsicle, so a change shows in two pictures.
    /// </summary>
    private static readonly SKColor Stick = new(0xF6, 0xE6, 0xC8);
    private static readonly SKColor Cone = new(0xE8, 0xB0, 0x60);

    /// <summary>
    /// Each read builds a new array, in this fixed order. The methods are private, so a new motif
    /// reaches callers only once it is listed here.
    /// </summary>
    public static Action<MotifPainter>[] All =>
    [
        Candy, Lollipop, IceCream, Popsicle, Cupcake, Donut, CakeSlice, Cookie, ChocolateBar, CandyCane,
        Macaron, Pudding, GummyBear, Croissant, Pretzel, JellyBean, Cocoa, BirthdayCake, HoneyPot, Sundae,
    ];

    /// <summary>
    /// Reads triples of x, y and angle, so the length must be a multiple of 3. Each sprinkle is an
    /// 8 × 3 capsule turned about its own centre. Colours repeat after five: in Donut the sixth
    /// triple starts at i = 15, and 15 / 3 % 5 = 0 gives yellow again.
    /// </summary>
    private static void Sprinkles(MotifPainter p, float[] xyAngle)
    {
        SKColor[] colors = [Palette.Yellow, Palette.Sky, Palette.White, Palette.Lime, Palette.Orange];
        for (var i = 0; i < xyAngle.Length; i += 3)
        {
            var x = xyAngle[i];
            var y = xyAngle[i + 1];
            p.Fill(Rotate(RoundRect(x - 4, y - 1.5f, 8, 3, 1.5f), xyAngle[i + 2], x, y), colors[i / 3 % colors.Length]);
        }
    }

    private static void Candy(MotifPainter p)
    {
        var c = new SKColor(0xF2, 0x5A, 0x9A);
        // The wrapper ends come to a point at x = 30 and x = 70, inside the ellipse that spans 24
        // to 76, so the sweet covers both tips.
        p.Body(Svg("M30 50 L6 28 C2 40 2 60 6 72 Z"), Palette.Lighten(c, 0.3f));
        p.Body(Svg("M70 50 L94 28 C98 40 98 60 94 72 Z"), Palette.Lighten(c, 0.3f));
        p.Part(Ellipse(50, 50, 26, 22), c);
        p.Line(Svg("M38 32 C34 44 34 56 38 68 M50 28 C46 42 46 58 50 72 M62 32 C58 44 58 56 62 68"), Palette.Lighten(c, 0.5f), 4);
    }

    private static void Lollipop(MotifPainter p)
    {
        var c = new SKColor(0xE8, 0x3A, 0x5A);
        // The stick starts at y = 58, above the bottom of the disc at y = 68, which leaves no gap
        // between them.
        p.Stem(Svg("M50 58 L50 96"), Stick, 7);
        p.Part(Circle(50, 36, 32), c);
        p.Line(Svg("M50 36 C54 32 58 38 54 42 C48 48 40 40 42 32 C46 22 62 24 64 36 C66 50 50 58 38 52 C26 44 26 24 38 14"), Palette.White, 5);
    }

    private static void IceCream(MotifPainter p)
    {
        var mint = new SKColor(0x8C, 0xE6, 0xC0);
        p.Body(Polygon(26, 50, 74, 50, 50, 98), Cone);
        p.Line(Svg("M34 58 L58 82 M46 56 L64 74 M58 56 L66 64 M66 58 L42 82 M54 56 L36 74 M42 56 L32 64"), Palette.Darken(Cone, 0.25f), 2.2f);
        // The scoop's wavy lower edge falls between y = 50 and y = 60, so it drips over the flat
        // top of the cone at y = 50.
        p.Part(Svg("M20 52 C14 52 12 44 18 40 C16 22 32 8 50 8 C68 8 84 22 82 40 C88 44 86 52 80 52 C74 58 68 50 62 56 C56 60 44 60 38 56 C32 50 26 58 20 52 Z"), mint);
        p.Dot(50, 6, 7, new SKColor(0xE8, 0x30, 0x50));
        p.Gloss(34, 26, 4, 8, 40);
    }

    private static void Popsicle(MotifPainter p)
    {
        var c = new SKColor(0xFF, 0x8A, 0x30);
        p.Stem(Svg("M50 70 L50 96"), Stick, 10);
        // Subtracting the circle takes a bite out of the upper right edge. The body ends at y =
        // 78, which hides the first 8 units of the stick.
        p.Part(Minus(Svg("M26 26 C26 12 36 6 50 6 C64 6 74 12 74 26 L74 72 C74 76 72 78 68 78 L32 78 C28 78 26 76 26 72 Z"), Circle(76, 20, 9)), c);
        p.Fill(RoundRect(34, 16, 8, 50, 4), Palette.Lighten(c, 0.35f));
        p.Fill(Rect(26, 46, 48, 8), Palette.Lighten(c, 0.2f));
    }

    private static void Cupcake(MotifPainter p)
    {
        var frost = new SKColor(0xF6, 0x8A, 0xC4);
        var wrap = new SKColor(0x5A, 0xA8, 0xF0);
        p.Body(Polygon(20, 56, 80, 56, 70, 94, 30, 94), wrap);
        p.Line(Svg("M32 58 L38 92 M44 58 L46 92 M56 58 L54 92 M68 58 L62 92"), Palette.Lighten(wrap, 0.4f), 3);
        // The frosting reaches y = 58, two units below the top of the wrapper, and so covers that
        // edge.
        p.Part(Svg("M14 56 C8 46 16 38 24 40 C22 28 34 22 42 26 C44 14 56 10 60 20 C62 10 70 12 70 20 C80 20 86 30 80 40 C88 42 92 52 86 58 Z"), frost);
        p.Dot(58, 12, 6, new SKColor(0xE8, 0x30, 0x50));
        Sprinkles(p, [30, 46, 30, 46, 38, -30, 62, 34, 60, 70, 48, -20, 52, 48, 80]);
    }

    private static void Donut(MotifPainter p)
    {
        var dough = new SKColor(0xE0, 0xA0, 0x58);
        var icing = new SKColor(0xFF, 0x86, 0xB8);
        p.Body(Ring(50, 52, 42, 14), dough);
        // Even-odd filling makes the added circle a hole in the icing. Its radius is 17 against 14
        // for the hole in the dough, so a band of dough 3 units wide stays visible around the
        // middle.
        var iced = new SKPath { FillType = SKPathFillType.EvenOdd };
        iced.AddPath(Svg("M12 46 C14 24 32 12 50 12 C70 12 86 24 88 46 C88 56 82 54 80 60 C76 68 70 60 64 66 C58 72 54 64 48 70 C42 76 36 66 30 68 C22 70 22 60 16 60 C12 58 12 52 12 46 Z"));
        iced.AddCircle(50, 52, 17);
        p.Fill(iced, icing);
        p.Line(Circle(50, 52, 17), Palette.Darken(dough, 0.45f), 2.5f);
        Sprinkles(p, [30, 30, 30, 50, 22, -10, 70, 30, 60, 24, 48, 80, 78, 46, -40, 36, 60, 20]);
    }

    private static void CakeSlice(MotifPainter p)
    {
        var sponge = new SKColor(0xFF, 0xDC, 0x8A);
        var cream = new SKColor(0xFF, 0xF6, 0xF0);
        p.Body(Polygon(8, 48, 92, 30, 92, 86, 8, 86), sponge);
        p.Fill(Polygon(8, 62, 92, 54, 92, 64, 8, 70), new SKColor(0xF0, 0x60, 0x80));
        // The upper edge repeats the sponge's slope from (8, 48) to (92, 30); move both together
        // or the cream will lift off the cake.
        p.Part(Svg("M8 48 L92 30 L92 40 C86 44 82 38 76 42 C70 46 66 40 60 45 C54 50 48 46 8 54 Z"), cream);
        p.Part(Circle(74, 22, 9), new SKColor(0xE8, 0x30, 0x50));
        p.Stem(Svg("M76 14 C78 8 82 6 86 6"), new SKColor(0x5A, 0x9A, 0x3A), 2.5f);
    }

    private static void Cookie(MotifPainter p)
    {
        var c = new SKColor(0xE0, 0xA8, 0x5C);
        // The three circles overlap one another at the upper right, so the cuts merge into one
        // bite with a scalloped edge.
        var bitten = Minus(Minus(Minus(Circle(48, 52, 42), Circle(92, 22, 14)), Circle(96, 40, 10)), Circle(82, 14, 9));
        p.Body(bitten, c);
        var chip = new SKColor(0x5A, 0x34, 0x20);
        float[] chips = [30, 36, 52, 30, 24, 58, 44, 52, 64, 50, 36, 74, 58, 72, 74, 64];
        for (var i = 0; i < chips.Length; i += 2)
        {
            // Chips are x, y pairs. As i grows by 2, each one is turned 40 degrees further than
            // the last, from 0 to 280, so they don't look stamped.
            p.Fill(Rotate(Ellipse(chips[i], chips[i + 1], 5, 4), i * 20, chips[i], chips[i + 1]), chip);
        }
    }

    private static void ChocolateBar(MotifPainter p)
    {
        var choc = new SKColor(0x8A, 0x52, 0x30);
        var wrap = new SKColor(0xE8, 0x4A, 0x4A);
        // The bar and everything on it are laid out upright, then turned by the same -12 degrees
        // about (50, 50). Changing the angle or pivot in one call alone would pull the parts out
        // of line.
        var bar = Rotate(RoundRect(22, 6, 56, 88, 6), -12, 50, 50);
        p.Body(bar, choc);
        var cells = new SKPath();
        for (var r = 0; r < 3; r++)
        {
            for (var col = 0; col < 2; col++)
            {
                // Cells are 21 × 16 at steps of 23 and 18, which leaves grooves 2 units wide. The
                // last one covers x 51 to 72 and y 48 to 64 before turning.
                cells.AddRoundRect(new SKRect(28 + col * 23, 12 + r * 18, 49 + col * 23, 28 + r * 18), 3, 3);
            }
        }

        p.Fill(Rotate(cells, -12, 50, 50), Palette.Lighten(choc, 0.18f));
        p.Part(Rotate(Svg("M20 66 L80 60 L80 96 L20 96 Z"), -12, 50, 50), wrap);
        p.Fill(Rotate(Rect(20, 74, 60, 8), -12, 50, 50), Palette.Gold);
    }

    private static void CandyCane(MotifPainter p)
    {
        var cane = Svg("M62 94 L62 36 C62 18 52 10 42 10 C30 10 22 20 22 32");
        p.Stem(cane, Palette.White, 18);
        var stripes = new SKPath();
        for (var i = -2; i < 12; i++)
        {
            // Fourteen slanted bands, 6 thick and 12 apart, each rising 30 units from left to
            // right. Starting at -2 and ending at 11 carries them past both ends of the cane.
            stripes.AddPoly([new SKPoint(0, i * 12), new SKPoint(100, i * 12 - 30), new SKPoint(100, i * 12 - 24), new SKPoint(0, i * 12 + 6)], true);
        }

        var caneArea = new SKPath();
        using (var stroke = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = 18, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round })
        {
            // Turns the centre line into the area its stroke covers, so the bands can be cut to
            // the cane. Keep this width equal to the 18 given to Stem, or the red will spill over
            // or stop short.
            stroke.GetFillPath(cane, caneArea);
        }

        p.Fill(Intersect(stripes, caneArea), new SKColor(0xE8, 0x2E, 0x46));
    }

    private static void Macaron(MotifPainter p)
    {
        var shell = new SKColor(0xB8, 0x98, 0xF0);
        p.Body(Svg("M10 62 C10 50 28 46 50 46 C72 46 90 50 90 62 C90 74 72 80 50 80 C28 80 10 74 10 62 Z"), shell);
        // The filling spans y = 44 to 58. It covers the top of the lower shell, and the upper
        // shell, reaching down to y = 50, then covers part of it.
        p.Part(RoundRect(12, 44, 76, 14, 7), Palette.Cream);
        p.Part(Svg("M10 42 C10 26 28 18 50 18 C72 18 90 26 90 42 C90 48 72 50 50 50 C28 50 10 48 10 42 Z"), shell);
        p.Gloss(30, 28, 4, 9, 70);
    }

    private static void Pudding(MotifPainter p)
    {
        var custard = new SKColor(0xFF, 0xD8, 0x5A);
        var caramel = new SKColor(0xA8, 0x5A, 0x20);
        p.Body(Ellipse(50, 88, 44, 8), new SKColor(0xE8, 0xEE, 0xF8));
        p.Part(Svg("M26 24 L74 24 L88 82 L12 82 Z"), custard);
        // Starts at y = 22, just above the custard's top at 24, so no yellow shows over the
        // caramel.
        p.Part(Svg("M26 22 C36 18 64 18 74 22 L78 38 C74 44 70 36 66 42 C62 50 58 40 52 44 C46 48 44 38 38 44 C32 48 28 40 24 40 Z"), caramel);
        p.Part(Circle(50, 14, 8), new SKColor(0xE8, 0x30, 0x50));
    }

    private static void GummyBear(MotifPainter p)
    {
        var c = new SKColor(0x4C, 0xC8, 0x5A);
        // Union merges ears, head, trunk, arms and legs into one silhouette, so the painter gets a
        // single outline without seams where the parts meet.
        p.Body(Union(
            Circle(30, 14, 9), Circle(70, 14, 9), Ellipse(50, 28, 22, 19),
            Ellipse(50, 64, 26, 28), Ellipse(20, 54, 10, 8), Ellipse(80, 54, 10, 8),
            Ellipse(32, 88, 12, 9), Ellipse(68, 88, 12, 9)), c);
        Face(p);
        p.Fill(Ellipse(50, 66, 14, 16), Palette.Lighten(c, 0.25f));

        // A local function, so it can use the colour c of this bear.
        void Face(MotifPainter q)
        {
            q.Dot(42, 26, 3.5f, Palette.Darken(c, 0.6f));
            q.Dot(58, 26, 3.5f, Palette.Darken(c, 0.6f));
            q.Fill(Ellipse(50, 34, 4, 3), Palette.Darken(c, 0.6f));
        }
    }

    private static void Croissant(MotifPainter p)
    {
        var c = new SKColor(0xF0, 0xA8, 0x40);
        p.Body(Svg("M8 70 C4 60 10 50 20 52 C24 34 36 26 50 26 C64 26 76 34 80 52 C90 50 96 60 92 70 C86 76 78 70 74 66 C66 62 34 62 26 66 C22 70 14 76 8 70 Z"), c);
        // The creases stop just inside the outline: the middle one runs from y = 28 to 62, where
        // the body spans about 26 to 63. Adjust them when the body changes.
        p.Line(Svg("M30 40 C34 48 36 56 34 62 M50 28 L50 62 M70 40 C66 48 64 56 66 62"), Palette.Darken(c, 0.3f), 3);
        p.Gloss(44, 36, 3, 7, 80);
    }

    private static void Pretzel(MotifPainter p)
    {
        var c = new SKColor(0xB0, 0x68, 0x30);
        var knot = Svg("M26 88 C10 60 8 22 34 16 C50 12 56 30 50 44 C44 30 50 12 66 16 C92 22 90 60 74 88 M26 88 C34 70 60 56 78 44 M74 88 C66 70 40 56 22 44");
        p.Stem(knot, c, 13);
        // The same path again, 4 wide over 13, which leaves 4.5 units of the darker dough on each
        // side.
        p.Line(knot, Palette.Lighten(c, 0.25f), 4);
        p.Dot(30, 30, 2, Palette.White);
        p.Dot(70, 26, 2, Palette.White);
        p.Dot(50, 62, 2, Palette.White);
        p.Dot(18, 56, 2, Palette.White);
        p.Dot(82, 54, 2, Palette.White);
    }

    private static void JellyBean(MotifPainter p)
    {
        var c = new SKColor(0x9A, 0x4C, 0xD8);
        p.Body(Rotate(Svg("M12 56 C8 34 28 22 44 30 C52 34 60 34 70 26 C84 18 96 34 90 54 C84 76 60 84 40 80 C24 78 14 70 12 56 Z"), -20, 50, 52), c);
        // The highlights are placed on the bean as already turned; they don't follow if the -20
        // degrees above changes.
        p.Gloss(30, 46, 4, 12, 60);
        p.Gloss(62, 38, 2.5f, 5, 60);
    }

    private static void Cocoa(MotifPainter p)
    {
        var mug = new SKColor(0x3E, 0x88, 0xE0);
        p.Stem(Svg("M34 28 C30 20 38 16 34 6 M52 28 C48 20 56 16 52 6"), Palette.White, 4);
        // The handle is a full ring from x = 62 to 94. The mug comes after it and hides the left
        // part, leaving a loop.
        p.Body(Ring(78, 58, 16, 8), mug);
        p.Part(Svg("M14 34 L72 34 L68 86 C68 92 62 94 56 94 L30 94 C24 94 18 92 18 86 Z"), mug);
        p.Fill(Ellipse(43, 36, 27, 5), new SKColor(0x7A, 0x48, 0x28));
        p.Fill(Heart(43, 64, 22), Palette.Lighten(mug, 0.5f));
    }

    private static void BirthdayCake(MotifPainter p)
    {
        var cake = new SKColor(0xFF, 0xB8, 0xD0);
        var icing = new SKColor(0xFF, 0xF6, 0xF8);
        // The candles end at y = 28, exactly where the cake begins. The middle one is 4 units
        // taller, and each flame is centred 7 units above its candle's top, so move the two
        // together.
        p.Stem(Svg("M30 28 L30 16 M50 28 L50 12 M70 28 L70 16"), new SKColor(0x70, 0xB8, 0xF8), 5);
        p.Body(Rotate(Ellipse(30, 9, 3.5f, 5.5f), 0, 30, 9), Palette.Yellow);
        p.Body(Ellipse(50, 5, 3.5f, 5.5f), Palette.Yellow);
        p.Body(Ellipse(70, 9, 3.5f, 5.5f), Palette.Yellow);
        p.Part(RoundRect(14, 28, 72, 66, 8), cake);
        p.Fill(Svg("M14 36 C14 30 18 28 22 28 L78 28 C82 28 86 30 86 36 L86 44 C82 50 78 42 74 48 C70 56 64 44 60 50 C56 56 50 44 46 50 C42 56 36 44 32 50 C28 56 22 44 14 48 Z"), icing);
        p.Fill(Rect(14, 70, 72, 6), new SKColor(0xE8, 0x60, 0x90));
    }

    private static void HoneyPot(MotifPainter p)
    {
        var pot = new SKColor(0xE8, 0xA0, 0x28);
        var honey = new SKColor(0xFF, 0xD0, 0x3A);
        p.Part(Svg("M22 30 C8 40 8 80 26 90 C38 96 62 96 74 90 C92 80 92 40 78 30 Z"), pot);
        p.Part(RoundRect(18, 18, 64, 16, 7), Palette.Darken(pot, 0.15f));
        // The honey starts at y = 34, the lower edge of the rim band, so it seems to run out from
        // under it.
        p.Fill(Svg("M22 34 L78 34 C78 44 74 46 72 52 C70 58 66 58 64 52 C62 46 58 44 54 56 C52 62 48 62 46 56 C42 44 38 48 34 54 C30 58 26 54 26 48 C26 42 22 40 22 34 Z"), honey);
        p.Fill(RoundRect(36, 62, 28, 16, 4), Palette.Cream);
        p.Line(Svg("M42 70 L58 70"), pot, 3);
    }

    private static void Sundae(MotifPainter p)
    {
        var glass = new SKColor(0xC8, 0xE8, 0xFF);
        p.Body(RoundRect(32, 88, 36, 8, 4), glass);
        // The stem runs from y = 70 to 90 and overlaps both the foot, which starts at 88, and the
        // bowl, which reaches 76 and covers the upper end.
        p.Stem(Svg("M50 70 L50 90"), glass, 8);
        p.Part(Svg("M8 44 L92 44 C90 64 72 76 50 76 C28 76 10 64 8 44 Z"), glass);
        // The two side scoops reach y = 52, below the bowl's rim at 44, and come after it, so they
        // show in front of the glass. The third scoop overlaps both from above.
        p.Part(Circle(34, 36, 16), new SKColor(0xFF, 0xB0, 0xC8));
        p.Part(Circle(66, 36, 16), new SKColor(0x9A, 0x62, 0x3A));
        p.Part(Circle(50, 24, 16), new SKColor(0xFF, 0xF2, 0xD8));
        p.Part(Circle(50, 8, 6), new SKColor(0xE8, 0x30, 0x50));
        p.Fill(Svg("M18 56 C28 66 72 66 82 56"), Palette.White.WithAlpha(0));
        p.Line(Svg("M20 54 C30 64 70 64 80 54"), new SKColor(0xFF, 0x86, 0xB8), 4);
    }
}
