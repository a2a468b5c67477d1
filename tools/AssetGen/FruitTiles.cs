/*
 * Draws twenty fruit and vegetable motifs as sequences of MotifPainter calls, with coordinates
 * laid out on a square of about 100 units, y pointing down. All exposes the drawing methods as
 * delegates, and each one builds its paths with the Shapes helpers or SVG path strings. Call order
 * is paint order: later shapes cover earlier ones, so stems and leaves that should tuck behind a
 * fruit are issued first. The methods share only the leaf and stalk colours and keep no state
 * between calls.
 */
using SkiaSharp;
using static Threefold.AssetGen.Shapes;

namespace Threefold.AssetGen;

/// <summary>Tile set 1: fruit and vegetables.</summary>
internal static class FruitTiles
{
    private static readonly SKColor Leaf = new(0x4C, 0xB8, 0x4A);
    private static readonly SKColor Stalk = new(0x8A, 0x5A, 0x34);

    /// <summary>
    /// Each read builds a new array, so hold on to the result when looping. A motif's index is its
    /// position here, and inserting one shifts those after it.
    /// </summary>
    public static Action<MotifPainter>[] All =>
    [
        Apple, Pear, Banana, Cherries, Grapes, Strawberry, Lemon, OrangeSlice, Watermelon, Pineapple,
        Kiwi, StarFruit, Carrot, Eggplant, Corn, Mushroom, Avocado, Peanut, Radish, Pumpkin,
    ];

    private static void Apple(MotifPainter p)
    {
        // Starts at the notch (50, 32) of the body outline, so the two meet without a gap.
        p.Stem(Svg("M50 32 C50 24 52 16 56 10"), Stalk, 6);
        p.Body(Svg("M50 32 C62 20 90 24 90 54 C90 78 72 94 60 92 C55 91 53 88 50 88 C47 88 45 91 40 92 C28 94 10 78 10 54 C10 24 38 20 50 32 Z"), Palette.Red);
        // Rotating about the ellipse's own centre tilts the leaf without moving it.
        p.Part(Rotate(Ellipse(68, 16, 13, 6.5f), -25, 68, 16), Leaf);
        p.Gloss(30, 48, 7, 12, 20);
    }

    private static void Pear(MotifPainter p)
    {
        // Begins at y 18, two units below the top of the body at y 16, so the body drawn next
        // hides the stem's lower end.
        p.Stem(Svg("M50 18 C50 12 52 8 56 4"), Stalk, 5);
        p.Body(Svg("M50 16 C59 16 61 26 63 36 C65 46 82 54 82 72 C82 88 68 96 50 96 C32 96 18 88 18 72 C18 54 35 46 37 36 C39 26 41 16 50 16 Z"), new SKColor(0xB4, 0xD8, 0x3E));
        p.Gloss(34, 66, 6, 11, 15);
    }

    private static void Banana(MotifPainter p)
    {
        p.Body(Svg("M18 22 C12 60 42 94 84 82 C93 79 93 70 85 68 C58 72 38 52 32 24 Z"), Palette.Yellow);
        // Drawn after the body because it sits on the cut end, between the outline's corners (18,
        // 22) and (32, 24).
        p.Stem(Svg("M25 23 L22 12"), Stalk, 8);
        p.Line(Svg("M30 36 C34 56 50 70 72 74"), Palette.Darken(Palette.Yellow, 0.25f), 3);
        p.Dot(87, 75, 3, Stalk);
    }

    private static void Cherries(MotifPainter p)
    {
        var cherry = new SKColor(0xD0, 0x2E, 0x5A);
        // One path with two strokes that meet at (58, 12). Their lower ends lie inside the cherry
        // circles, which are drawn afterwards and cover them.
        p.Stem(Svg("M30 66 C34 44 44 26 58 12 M70 62 C68 42 64 26 58 12"), new SKColor(0x5A, 0x9A, 0x3A), 4.5f);
        p.Body(Circle(30, 70, 18), cherry);
        p.Part(Circle(70, 66, 18), cherry);
        p.Part(Rotate(Ellipse(72, 16, 13, 6), 20, 72, 16), Leaf);
        p.Gloss(24, 64, 4, 7, 20);
        p.Gloss(64, 60, 4, 7, 20);
    }

    private static void Grapes(MotifPainter p)
    {
        var grape = Palette.Purple;
        p.Stem(Svg("M50 24 C50 16 52 10 56 6"), Stalk, 5);
        p.Part(Rotate(Ellipse(66, 16, 12, 6), -20, 66, 16), Leaf);
        // Centres of the six grapes in rows of three, two and one; xs and ys are read by the same
        // index. Neighbours in a row are 20 apart and the diameter is 25, so the circles overlap
        // and their union is a single bunch.
        float[] xs = [30, 50, 70, 40, 60, 50];
        float[] ys = [34, 34, 34, 53, 53, 72];
        var r = 12.5f;
        p.Body(Union(Enumerable.Range(0, 6).Select(i => Circle(xs[i], ys[i], r)).ToArray()), grape);
        for (var i = 0; i < 6; i++)
        {
            // The union keeps only the outer contour, so every circle is stroked again to show the
            // edges between grapes.
            p.Line(Circle(xs[i], ys[i], r), MotifPainter.OutlineOf(grape), 2.5f);
            p.Gloss(xs[i] - 4, ys[i] - 4, 2.5f, 4);
        }
    }

    private static void Strawberry(MotifPainter p)
    {
        p.Body(Svg("M50 94 C30 86 12 62 14 44 C16 30 30 26 50 30 C70 26 84 30 86 44 C88 62 70 86 50 94 Z"), new SKColor(0xF0, 0x4A, 0x5C));
        p.Part(SoftStar(50, 28, 22, 9, 6, 2.5f), Leaf);
        p.Stem(Svg("M50 20 L52 8"), Leaf, 6);
        // Flat x, y pairs: 16 values make 8 seeds. The loop reads i and i + 1, so the length must
        // stay even.
        float[] seeds = [32, 46, 50, 44, 68, 46, 40, 60, 60, 60, 50, 74, 30, 56, 70, 58];
        for (var i = 0; i < seeds.Length; i += 2)
        {
            p.Fill(Ellipse(seeds[i], seeds[i + 1], 2.2f, 3.2f), new SKColor(0xFF, 0xE6, 0x8A));
        }
    }

    private static void Lemon(MotifPainter p)
    {
        // The path is symmetric about (50, 52), and turning it about that point keeps the lemon in
        // place.
        var lemon = Rotate(Svg("M8 52 C8 47 12 45 17 43 C26 22 74 22 83 43 C88 45 92 47 92 52 C92 57 88 59 83 61 C74 82 26 82 17 61 C12 59 8 57 8 52 Z"), -25, 50, 52);
        p.Body(lemon, new SKColor(0xFF, 0xE4, 0x4A));
        p.Gloss(38, 40, 6, 13, 60);
    }

    private static void OrangeSlice(MotifPainter p)
    {
        var orange = new SKColor(0xFF, 0xA0, 0x2A);
        // Peel, pith and flesh are half discs around (50, 70) with radii 44, 36 and 31. Each
        // covers the middle of the one before, leaving rims of 8 and 5 units.
        p.Body(Svg("M6 70 A44 44 0 0 1 94 70 Z"), orange);
        p.Fill(Svg("M14 70 A36 36 0 0 1 86 70 Z"), new SKColor(0xFF, 0xE0, 0xA0));
        p.Fill(Svg("M19 70 A31 31 0 0 1 81 70 Z"), new SKColor(0xFF, 0xB8, 0x40));
        var white = new SKColor(0xFF, 0xF0, 0xD0);
        for (var i = 1; i < 6; i++)
        {
            // Angles from 210 to 330 degrees in steps of 30, which split the half disc into six
            // segments. With y pointing down these lie above the centre: i = 3 gives 270 degrees
            // and ends at (50, 39), on the flesh's edge.
            var a = MathF.PI * (1 + i / 6f);
            p.Line(Polyline(50, 70, 50 + 31 * MathF.Cos(a), 70 + 31 * MathF.Sin(a)), white, 3.5f);
        }

        p.Dot(50, 70, 5, white);
    }

    private static void Watermelon(MotifPainter p)
    {
        p.Body(Svg("M50 94 L8 26 C34 10 66 10 92 26 Z"), new SKColor(0x3E, 0xA8, 0x4E));
        // Pale rind over the green skin, then red flesh over the rind; swapping these fills would
        // hide the smaller wedge.
        p.Fill(Svg("M50 86 L16 30 C38 19 62 19 84 30 Z"), new SKColor(0xD8, 0xF0, 0xB0));
        p.Fill(Svg("M50 84 L19 33 C40 23 60 23 81 33 Z"), new SKColor(0xF2, 0x50, 0x5E));
        float[] seeds = [38, 38, 50, 36, 62, 38, 44, 52, 56, 52, 50, 66];
        for (var i = 0; i < seeds.Length; i += 2)
        {
            p.Fill(Ellipse(seeds[i], seeds[i + 1], 2.4f, 3.6f), Palette.Ink);
        }
    }

    private static void Pineapple(MotifPainter p)
    {
        // The crown leaves converge at y 40, while the fruit's top is at 66 - 29 = 37, so the
        // fruit drawn after them covers their bases.
        p.Body(Svg("M50 40 L38 8 L48 22 L50 4 L52 22 L62 8 Z"), Leaf);
        p.Body(Svg("M50 40 L24 22 L44 34 Z M50 40 L76 22 L56 34 Z"), Leaf);
        var body = Ellipse(50, 66, 25, 29);
        p.Part(body, new SKColor(0xF8, 0xB8, 0x2A));
        var lines = new SKPath();
        // Seven pairs of crossing diagonals, with centres 11 apart from x 17 to 83. They overshoot
        // the fruit and are trimmed below.
        for (var k = -3; k <= 3; k++)
        {
            lines.MoveTo(50 + k * 11 - 30, 66 - 30);
            lines.LineTo(50 + k * 11 + 30, 66 + 30);
            lines.MoveTo(50 + k * 11 + 30, 66 - 30);
            lines.LineTo(50 + k * 11 - 30, 66 + 30);
        }

        var clipped = new SKPath();
        // Open lines enclose no area to intersect, so the strokes are first turned into filled
        // outlines 2.5 wide.
        using (var stroke = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = 2.5f })
        {
            stroke.GetFillPath(lines, clipped);
        }

        // The clip ellipse is 3 units smaller than the fruit on each side, which keeps the lattice
        // off its outline.
        p.Fill(Intersect(clipped, Ellipse(50, 66, 22, 26)), new SKColor(0xC0, 0x78, 0x18));
    }

    private static void Kiwi(MotifPainter p)
    {
        p.Body(Circle(50, 50, 42), new SKColor(0x9A, 0x6A, 0x3A));
        p.Fill(Circle(50, 50, 35), new SKColor(0x8C, 0xC8, 0x3C));
        p.Fill(Circle(50, 50, 13), new SKColor(0xF0, 0xF6, 0xD8));
        for (var i = 0; i < 12; i++)
        {
            var a = MathF.PI * 2 * i / 12;
            // Each seed is turned by the same angle as its position, i * 30 degrees, so its long
            // axis points outwards. At radius 20 the seeds lie between the pale core (13) and the
            // flesh's edge (35).
            p.Fill(Rotate(Ellipse(50 + 20 * MathF.Cos(a), 50 + 20 * MathF.Sin(a), 3.6f, 1.8f), i * 30, 50 + 20 * MathF.Cos(a), 50 + 20 * MathF.Sin(a)), Palette.Ink);
        }
    }

    private static void StarFruit(MotifPainter p)
    {
        var color = new SKColor(0xDC, 0xE8, 0x3A);
        p.Body(SoftStar(50, 53, 44, 22, 5, 5f), color);
        // Five ribs of about 35 units from the star's centre, 72 degrees apart. The coordinates
        // are literals, so moving or turning the star means editing them too.
        p.Line(Svg("M50 53 L50 18 M50 53 L83 42 M50 53 L70 82 M50 53 L30 82 M50 53 L17 42"), Palette.Darken(color, 0.2f), 2.5f);
        p.Fill(Star(50, 53, 9, 4, 5), new SKColor(0xF6, 0xFA, 0xC8));
    }

    private static void Carrot(MotifPainter p)
    {
        var carrot = new SKColor(0xFF, 0x86, 0x2A);
        p.Body(Svg("M66 20 L84 12 L74 28 Z M66 20 L70 2 L62 22 Z M66 20 L52 8 L60 24 Z"), Leaf);
        p.Part(Svg("M54 22 C66 18 80 30 76 42 L28 92 C22 96 16 90 20 84 L58 34 Z"), carrot);
        p.Part(Svg("M54 22 C64 20 78 30 78 40 C72 44 60 40 54 22 Z"), carrot);
        p.Line(Svg("M54 50 L62 56 M42 64 L50 70 M32 78 L38 82"), Palette.Darken(carrot, 0.3f), 3);
    }

    private static void Eggplant(MotifPainter p)
    {
        var purple = new SKColor(0x6A, 0x3C, 0xA8);
        p.Body(Svg("M62 20 C80 22 92 40 84 62 C76 84 56 94 36 92 C20 90 10 80 14 70 C18 60 30 58 38 52 C46 46 46 34 50 28 C53 22 57 20 62 20 Z"), purple);
        p.Part(Svg("M50 28 C54 18 68 14 76 22 C72 30 62 30 50 28 Z"), Leaf);
        p.Stem(Svg("M66 18 L72 6"), Leaf, 6);
        p.Gloss(66, 50, 5, 12, 30);
    }

    private static void Corn(MotifPainter p)
    {
        var kernel = new SKColor(0xFF, 0xD2, 0x3A);
        // The pivot is (50, 50), not the cob's own centre (50, 44), so the turn also shifts the
        // cob. The grid and its clip ellipse below use the same angle and pivot; change all three
        // together.
        var cob = Rotate(Ellipse(50, 44, 18, 38), 30, 50, 50);
        p.Body(cob, kernel);
        var grid = new SKPath();
        // One counter drives both directions: verticals from x 18 to 82 and horizontals from y 10
        // to 82, enough to span the unrotated cob.
        for (var k = -4; k <= 4; k++)
        {
            grid.MoveTo(50 + k * 8, 0);
            grid.LineTo(50 + k * 8, 100);
            grid.MoveTo(0, 10 + (k + 4) * 9);
            grid.LineTo(100, 10 + (k + 4) * 9);
        }

        var cells = new SKPath();
        using (var stroke = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = 2f })
        {
            stroke.GetFillPath(Rotate(grid, 30, 50, 50), cells);
        }

        // Clipped to an ellipse 3 units inside the cob, so the kernel lines stop short of its
        // outline.
        p.Fill(Intersect(cells, Rotate(Ellipse(50, 44, 15, 35), 30, 50, 50)), Palette.Darken(kernel, 0.22f));
        p.Part(Svg("M30 92 C18 76 16 56 26 40 C30 58 40 70 52 78 C46 84 38 88 30 92 Z"), Leaf);
        p.Part(Svg("M30 92 C46 92 60 84 70 70 C56 72 44 68 36 60 C34 72 32 82 30 92 Z"), new SKColor(0x6C, 0xC8, 0x50));
    }

    private static void Mushroom(MotifPainter p)
    {
        // The stalk's top at y 54 lies under the cap, which is drawn next and hides the join.
        p.Body(Svg("M38 54 L36 86 C36 92 64 92 64 86 L62 54 Z"), new SKColor(0xF6, 0xE8, 0xD0));
        p.Part(Svg("M6 58 C6 28 26 10 50 10 C74 10 94 28 94 58 C94 64 88 64 80 62 C60 58 40 58 20 62 C12 64 6 64 6 58 Z"), Palette.Red);
        p.Dot(30, 36, 7, Palette.White);
        p.Dot(56, 26, 8, Palette.White);
        p.Dot(74, 44, 6, Palette.White);
        p.Dot(48, 48, 4.5f, Palette.White);
    }

    private static void Avocado(MotifPainter p)
    {
        var skin = new SKColor(0x3A, 0x8A, 0x3A);
        var shape = Rotate(Svg("M50 8 C62 8 66 24 72 38 C80 52 86 60 86 72 C86 88 70 96 50 96 C30 96 14 88 14 72 C14 60 20 52 28 38 C34 24 38 8 50 8 Z"), 30, 50, 52);
        p.Body(shape, skin);
        // Scaled from the already rotated skin path, so the flesh keeps the tilt and follows any
        // change to the outline.
        p.Fill(Scale(shape, 0.84f, 0.86f, 50, 56), new SKColor(0xD6, 0xEA, 0x8A));
        p.Part(Circle(44, 62, 15), new SKColor(0xA0, 0x62, 0x34));
        p.Gloss(39, 57, 4, 6, 20);
    }

    private static void Peanut(MotifPainter p)
    {
        var shell = new SKColor(0xE2, 0xB4, 0x72);
        // The two lobes overlap by only 2 units, from y 48 to 50, so a rectangle between their
        // centres bridges them. The waist ellipses reach x 36 and 64, exactly the rectangle's
        // sides, and so trim the lobes' shoulders but leave a neck 28 wide.
        var shape = Rotate(Union(Ellipse(50, 28, 22, 22), Ellipse(50, 72, 24, 24), Rect(36, 28, 28, 44)), -35, 50, 50);
        var waist = Rotate(Union(Ellipse(26, 50, 10, 14), Ellipse(74, 50, 10, 14)), -35, 50, 50);
        p.Body(Minus(shape, waist), shell);
        var dots = new SKPath();
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 2; j++)
            {
                // Two columns and three rows on each lobe, 12 dots in all. They are placed upright
                // and then turned with the same angle and pivot as the shell.
                dots.AddCircle(42 + j * 16, 22 + i * 9, 2.2f);
                dots.AddCircle(42 + j * 16, 64 + i * 9, 2.2f);
            }
        }

        p.Fill(Rotate(dots, -35, 50, 50), Palette.Darken(shell, 0.22f));
    }

    private static void Radish(MotifPainter p)
    {
        var pink = new SKColor(0xE8, 0x4C, 0x9A);
        p.Body(Svg("M50 34 L36 6 L46 10 L50 2 L54 10 L64 6 Z"), Leaf);
        p.Body(Rotate(Ellipse(34, 20, 14, 7), 35, 34, 20), Leaf);
        p.Body(Rotate(Ellipse(66, 20, 14, 7), -35, 66, 20), Leaf);
        p.Stem(Svg("M50 80 C50 88 52 92 56 98"), pink, 3);
        // Comes after leaves and root tip because the circle spans y 32 to 84 and covers their
        // ends at y 34 and 80.
        p.Part(Circle(50, 58, 26), pink);
        p.Fill(Svg("M36 72 C42 80 58 80 64 72 C58 86 42 86 36 72 Z"), new SKColor(0xFF, 0xF0, 0xF4));
        p.Gloss(40, 48, 5, 9, 30);
    }

    private static void Pumpkin(MotifPainter p)
    {
        var orange = new SKColor(0xF0, 0x78, 0x20);
        p.Stem(Svg("M50 30 C50 22 54 16 60 12"), new SKColor(0x6A, 0x8A, 0x34), 8);
        // The union merges the three lobes into one contour, so the creases between them are drawn
        // back as lines. Its top at y 28 also covers the foot of the stem at y 30.
        p.Body(Union(Ellipse(30, 60, 22, 28), Ellipse(70, 60, 22, 28), Ellipse(50, 60, 24, 32)), orange);
        p.Line(Svg("M38 34 C30 50 30 72 38 88 M62 34 C70 50 70 72 62 88"), Palette.Darken(orange, 0.3f), 3);
        p.Gloss(24, 52, 4, 10, 10);
    }
}
