/*
 * Draws twenty gem and symbol motifs through MotifPainter, on the same square of about 100 units
 * as the fruit set. Most methods pick one base colour, draw a body outline, then lay lighter
 * fills, facet lines or a gloss over it, so the body has to come first. Facet lines are mostly
 * literal coordinates that match the corners of the shapes beneath them; changing a shape means
 * changing its lines as well.
 */
using SkiaSharp;
using static Threefold.AssetGen.Shapes;

namespace Threefold.AssetGen;

/// <summary>Tile set 3: gems and shapes; each a different geometric outline.</summary>
internal static class GemTiles
{
    /// <summary>
    /// Builds a new array on each read; the order here sets each motif's index.
    /// </summary>
    public static Action<MotifPainter>[] All =>
    [
        RoundGem, SquareGem, Triangle, Rhombus, StarShape, HeartShape, Hexagon, Crescent, Cross, Brilliant,
        EmeraldCut, Teardrop, RingShape, Club, Spade, Bolt, Sparkle, Crown, Shield, Arrow,
    ];

    /// <summary>
    /// Gives the facet lines a stronger lightening than most inner fills, so they stay visible
    /// where they border one.
    /// </summary>
    private static SKColor Facet(SKColor c) => Palette.Lighten(c, 0.45f);

    private static void RoundGem(MotifPainter p)
    {
        var c = new SKColor(0xE8, 0x3A, 0x4A);
        p.Body(Circle(50, 50, 40), c);
        p.Fill(Regular(50, 50, 22, 8, -67.5f), Palette.Lighten(c, 0.2f));
        p.Line(Regular(50, 50, 22, 8, -67.5f), Facet(c), 2.5f);
        var rays = new SKPath();
        for (var i = 0; i < 8; i++)
        {
            // The half step and the final eighth of pi cancel out, leaving i * 45 - 90 degrees.
            // The first ray points straight up, from (50, 28) on radius 22 to (50, 10) on the
            // gem's edge at radius 40.
            var a = MathF.PI * 2 * (i + 0.5f) / 8 - MathF.PI / 2 - MathF.PI / 8;
            rays.MoveTo(50 + 22 * MathF.Cos(a), 50 + 22 * MathF.Sin(a));
            rays.LineTo(50 + 40 * MathF.Cos(a), 50 + 40 * MathF.Sin(a));
        }

        p.Line(rays, Facet(c), 2.5f);
        p.Gloss(36, 34, 5, 9, 40);
    }

    private static void SquareGem(MotifPainter p)
    {
        var c = new SKColor(0xFF, 0x94, 0x2A);
        p.Body(RoundRect(12, 12, 76, 76, 10), c);
        p.Fill(RoundRect(28, 28, 44, 44, 4), Palette.Lighten(c, 0.22f));
        // Bevel lines run from 2 units inside the outer square, which spans 12 to 88, to the
        // corners of the inner one, which spans 28 to 72.
        p.Line(Svg("M14 14 L28 28 M86 14 L72 28 M14 86 L28 72 M86 86 L72 72"), Facet(c), 2.5f);
        p.Gloss(36, 36, 4, 8, 45);
    }

    private static void Triangle(MotifPainter p)
    {
        var c = new SKColor(0xFF, 0xD8, 0x30);
        var tri = Soften(Polygon(50, 8, 94, 88, 6, 88), 8);
        p.Body(tri, c);
        p.Fill(Polygon(50, 38, 70, 74, 30, 74), Palette.Lighten(c, 0.3f));
        // The lines start short of the polygon's sharp corners, (50, 14) against (50, 8), because
        // softening draws those corners inwards. They end on the inner triangle's corners.
        p.Line(Svg("M50 14 L50 38 M88 84 L70 74 M12 84 L30 74"), Palette.Darken(c, 0.15f), 2.5f);
    }

    private static void Rhombus(MotifPainter p)
    {
        var c = new SKColor(0x3C, 0xC0, 0x6A);
        p.Body(Soften(Polygon(50, 4, 84, 50, 50, 96, 16, 50), 6), c);
        // These four corners are also the end points of the facet lines below.
        p.Fill(Polygon(50, 28, 66, 50, 50, 72, 34, 50), Palette.Lighten(c, 0.3f));
        p.Line(Svg("M50 8 L50 28 M80 50 L66 50 M50 92 L50 72 M20 50 L34 50"), Facet(c), 2.5f);
    }

    private static void StarShape(MotifPainter p)
    {
        var c = new SKColor(0xFF, 0xC0, 0x1E);
        p.Body(SoftStar(50, 54, 46, 20, 5, 4f), c);
        // Shares the body's centre (50, 54), so the lighter star stays concentric with it.
        p.Fill(Star(50, 54, 24, 11, 5), Palette.Lighten(c, 0.35f));
    }

    private static void HeartShape(MotifPainter p)
    {
        var c = new SKColor(0xF2, 0x6A, 0xB0);
        p.Body(Heart(50, 50, 88), c);
        p.Gloss(30, 34, 6, 11, 40);
    }

    private static void Hexagon(MotifPainter p)
    {
        var c = new SKColor(0x24, 0xB8, 0xB0);
        p.Body(Soften(Regular(50, 50, 44, 6, 0), 6), c);
        p.Fill(Regular(50, 50, 22, 6, 0), Palette.Lighten(c, 0.3f));
        // Inner ends are the corners of the radius 22 hexagon, rounded: at 60 degrees, 50 + 11 =
        // 61 and 50 - 19.05 is about 31.
        p.Line(Svg("M72 50 L90 50 M61 31 L70 15 M39 31 L30 15 M28 50 L10 50 M39 69 L30 85 M61 69 L70 85"), Facet(c), 2.5f);
    }

    private static void Crescent(MotifPainter p)
    {
        var c = new SKColor(0x7C, 0xC8, 0xFF);
        // The cutting circle's centre is about 22.4 units from the body's, more than the
        // difference in radii (42 - 34 = 8), so it breaks through the rim and leaves an open
        // crescent instead of a ring. The thickest part, at the lower left, is about 42 + 22.4 -
        // 34 = 30 units.
        p.Body(Minus(Circle(46, 50, 42), Circle(66, 40, 34)), c);
        p.Gloss(22, 52, 4, 12, 10);
    }

    private static void Cross(MotifPainter p)
    {
        var c = new SKColor(0x9A, 0xD0, 0x2E);
        // Union of two bars 28 wide and 84 long, so no outline crosses the middle.
        p.Body(Union(RoundRect(36, 8, 28, 84, 8), RoundRect(8, 36, 84, 28, 8)), c);
        p.Fill(RoundRect(42, 42, 16, 16, 3), Palette.Lighten(c, 0.35f));
    }

    private static void Brilliant(MotifPainter p)
    {
        var c = new SKColor(0x4A, 0x8C, 0xF0);
        p.Body(Polygon(28, 16, 72, 16, 94, 38, 50, 92, 6, 38), c);
        // Reuses the body's upper four corners to lighten the crown above the girdle at y 38; the
        // facet lines then go over both areas.
        p.Fill(Polygon(28, 16, 72, 16, 94, 38, 6, 38), Palette.Lighten(c, 0.28f));
        p.Line(Svg("M6 38 L94 38 M28 16 L38 38 L50 16 L62 38 L72 16 M38 38 L50 92 L62 38"), Facet(c), 2.5f);
    }

    private static void EmeraldCut(MotifPainter p)
    {
        var c = new SKColor(0x1E, 0x9A, 0x50);
        p.Body(Polygon(34, 4, 66, 4, 82, 20, 82, 80, 66, 96, 34, 96, 18, 80, 18, 20), c);
        // The inner table spans x 32 to 68 and y 22 to 78, and the corner lines end on its
        // corners.
        p.Fill(Rect(32, 22, 36, 56), Palette.Lighten(c, 0.25f));
        p.Line(Svg("M20 20 L32 22 M80 20 L68 22 M20 80 L32 78 M80 80 L68 78"), Facet(c), 2.5f);
        p.Gloss(40, 32, 3, 8, 0);
    }

    private static void Teardrop(MotifPainter p)
    {
        var c = new SKColor(0x9A, 0x5A, 0xE8);
        p.Body(Svg("M50 4 C62 26 84 44 84 64 C84 84 68 96 50 96 C32 96 16 84 16 64 C16 44 38 26 50 4 Z"), c);
        p.Fill(Svg("M50 40 C56 50 66 58 66 68 C66 78 58 84 50 84 C42 84 34 78 34 68 C34 58 44 50 50 40 Z"), Palette.Lighten(c, 0.28f));
        p.Gloss(32, 62, 4, 9, 15);
    }

    private static void RingShape(MotifPainter p)
    {
        var gold = new SKColor(0xF0, 0xB8, 0x30);
        var gem = new SKColor(0xE0, 0x4A, 0x8A);
        p.Body(Ring(50, 62, 34, 24), gold);
        // Drawn after the band so that it covers the band's top, which runs from y 28 to 38 at the
        // centre.
        p.Part(Polygon(36, 20, 64, 20, 72, 30, 50, 44, 28, 30), gem);
        p.Line(Svg("M28 30 L72 30 M42 20 L50 30 L58 20"), Facet(gem), 2.2f);
    }

    private static void Club(MotifPainter p)
    {
        var c = new SKColor(0x30, 0x50, 0xA8);
        // The top circle overlaps both lower ones, but those are 44 apart with radius 20 and leave
        // a gap of 4 units, which the stem fills from y 50 down.
        p.Body(Union(Circle(50, 28, 20), Circle(28, 58, 20), Circle(72, 58, 20), Svg("M44 50 L56 50 L64 94 L36 94 Z")), c);
        p.Gloss(42, 22, 4, 7, 40);
    }

    private static void Spade(MotifPainter p)
    {
        var c = new SKColor(0x6A, 0x44, 0x9A);
        // The stem starts at y 64, just above the notch at (50, 66), so the union has no gap
        // there.
        p.Body(Union(Svg("M50 4 C62 24 92 36 92 60 C92 74 82 80 72 80 C64 80 56 74 52 68 L50 66 L48 68 C44 74 36 80 28 80 C18 80 8 74 8 60 C8 36 38 24 50 4 Z"), Svg("M46 64 L54 64 L66 96 L34 96 Z")), c);
        p.Gloss(30, 50, 4, 9, 30);
    }

    private static void Bolt(MotifPainter p)
    {
        var c = new SKColor(0xFF, 0xE2, 0x2A);
        p.Body(Soften(Polygon(58, 2, 18, 56, 46, 56, 36, 98, 82, 40, 54, 40), 3), c);
        p.Fill(Polygon(52, 14, 28, 50, 38, 50), Palette.Lighten(c, 0.5f));
    }

    private static void Sparkle(MotifPainter p)
    {
        var c = new SKColor(0x5A, 0xD8, 0xF0);
        p.Body(Svg("M50 2 C54 34 66 46 98 50 C66 54 54 66 50 98 C46 66 34 54 2 50 C34 46 46 34 50 2 Z"), c);
        p.Fill(Svg("M50 26 C52 42 58 48 74 50 C58 52 52 58 50 74 C48 58 42 52 26 50 C42 48 48 42 50 26 Z"), Palette.Lighten(c, 0.45f));
    }

    private static void Crown(MotifPainter p)
    {
        var c = new SKColor(0xFF, 0xB0, 0x2A);
        p.Body(Svg("M10 30 L30 52 L50 18 L70 52 L90 30 L82 80 L18 80 Z"), c);
        // Each ball sits 2 units above a tip of the crown and is drawn after it, hiding the point.
        p.Body(Circle(10, 28, 7), c);
        p.Body(Circle(50, 16, 7), c);
        p.Body(Circle(90, 28, 7), c);
        // Covers the crown's lower edge at y 80, reaching from y 76 to 90.
        p.Part(RoundRect(16, 76, 68, 14, 4), Palette.Darken(c, 0.1f));
        p.Dot(50, 62, 7, new SKColor(0xE8, 0x40, 0x50));
        p.Dot(30, 66, 5, new SKColor(0x40, 0x90, 0xF0));
        p.Dot(70, 66, 5, new SKColor(0x40, 0x90, 0xF0));
    }

    private static void Shield(MotifPainter p)
    {
        var c = new SKColor(0xA8, 0xB8, 0xCC);
        p.Body(Svg("M50 4 C62 12 76 14 88 14 C88 56 78 82 50 96 C22 82 12 56 12 14 C24 14 38 12 50 4 Z"), c);
        // The two halves mirror each other across x 50 and share that edge from y 16 to 84, so
        // edit them as a pair.
        p.Fill(Svg("M50 16 C58 22 68 24 76 24 C76 56 68 74 50 84 Z"), new SKColor(0x5A, 0x74, 0xB8));
        p.Fill(Svg("M50 16 C42 22 32 24 24 24 C24 56 32 74 50 84 Z"), Palette.Lighten(c, 0.4f));
    }

    private static void Arrow(MotifPainter p)
    {
        var c = new SKColor(0xF0, 0x5A, 0x3A);
        p.Body(Soften(Polygon(50, 4, 92, 48, 66, 48, 66, 94, 34, 94, 34, 48, 8, 48), 4), c);
        // Lies inside the arrow head, with its base at y 42, 6 units above the head's own base at
        // y 48.
        p.Fill(Polygon(50, 18, 74, 42, 26, 42), Palette.Lighten(c, 0.3f));
    }
}
