/*
 * Holds the twenty motifs of the nature set, each a method that adds shapes to a MotifPainter in a
 * square of about 100 units. Nothing is painted here: the methods record bodies, parts and
 * details, and the painter's Render draws them later. The order of calls matters, since later
 * shapes cover earlier ones. Body shapes merge where they overlap, while Part shapes keep a dark
 * edge against what lies below.
 */
using SkiaSharp;
using static Threefold.AssetGen.Shapes;

namespace Threefold.AssetGen;

/// <summary>Tile set 5: nature and sky.</summary>
internal static class NatureTiles
{
    private static readonly SKColor Bark = new(0x9A, 0x62, 0x36);

    /// <summary>
    /// Builds a new array on each read. Position matters to callers that number motifs by index, as
    /// Generator does for file names, so inserting one in the middle shifts those after it.
    /// </summary>
    public static Action<MotifPainter>[] All =>
    [
        Sun, Moon, Cloud, Raindrop, Snowflake, Rainbow, Tree, Pine, Daisy, Tulip,
        Leaf, Cactus, Mountain, Clover, Maple, Planet, Comet, Wave, Seashell, Acorn,
    ];

    private static void Sun(MotifPainter p)
    {
        var c = new SKColor(0xFF, 0xB8, 0x20);
        p.Body(SoftStar(50, 50, 47, 30, 12, 2.5f, -90), Palette.Lighten(c, 0.15f));
        // The disc's radius of 27 is just under the 30 at which the rays meet, so its own outline
        // fills the step between face and rays.
        p.Part(Circle(50, 50, 27), new SKColor(0xFF, 0xD6, 0x3A));
        p.Eye(41, 47, 3.5f);
        p.Eye(59, 47, 3.5f);
        p.Line(Svg("M42 58 C46 62 54 62 58 58"), Palette.Ink, 2.5f);
    }

    private static void Moon(MotifPainter p)
    {
        var c = new SKColor(0xFF, 0xE8, 0x8A);
        // The crescent is a disc of radius 40 with a second disc of radius 32, up and to the
        // right, cut away.
        p.Body(Minus(Circle(44, 54, 40), Circle(70, 38, 32)), c);
        // A Body rather than a Part: the star touches the crescent's lower tip, and the two share
        // one outline.
        p.Body(SoftStar(78, 72, 14, 6, 5, 1.5f), Palette.Yellow);
        p.Dot(28, 58, 4, Palette.Darken(c, 0.12f));
        p.Dot(40, 78, 3, Palette.Darken(c, 0.12f));
    }

    private static void Cloud(MotifPainter p)
    {
        var c = new SKColor(0xC8, 0xE2, 0xFF);
        // One union gets a single gradient from top to bottom. Separate bodies would each be
        // shaded over their own bounds, and the puffs would show as circles.
        p.Body(Union(Circle(30, 60, 20), Circle(50, 44, 26), Circle(72, 56, 20), RoundRect(12, 56, 78, 26, 13)), c);
        p.Gloss(44, 34, 6, 10, 60);
    }

    private static void Raindrop(MotifPainter p)
    {
        var c = new SKColor(0x3A, 0x9A, 0xF0);
        p.Body(Svg("M50 4 C60 26 82 46 82 66 C82 84 68 96 50 96 C32 96 18 84 18 66 C18 46 40 26 50 4 Z"), c);
        p.Line(Svg("M32 66 C32 74 36 80 42 84"), Palette.White.WithAlpha(200), 5);
    }

    private static void Snowflake(MotifPainter p)
    {
        var c = new SKColor(0x8A, 0xD8, 0xF6);
        var arms = new SKPath();
        for (var i = 0; i < 6; i++)
        {
            // Six arms 60 degrees apart, starting straight up: for i = 0 the angle is -90 degrees
            // and the tip is at (50, 8).
            var a = MathF.PI * i / 3 - MathF.PI / 2;
            var (cx, cy) = (MathF.Cos(a), MathF.Sin(a));
            arms.MoveTo(50, 50);
            arms.LineTo(50 + 42 * cx, 50 + 42 * cy);
            foreach (var t in new[] { 20f, 32f })
            {
                var bx = 50 + t * cx;
                var by = 50 + t * cy;
                foreach (var side in new[] { -1f, 1f })
                {
                    // Two twigs leave the arm at 45 degrees on either side. On the upright arm at
                    // t = 20, the right one runs from (50, 30) to about (58.5, 21.5).
                    var b = a + side * MathF.PI / 4;
                    arms.MoveTo(bx, by);
                    arms.LineTo(bx + 12 * MathF.Cos(b), by + 12 * MathF.Sin(b));
                }
            }
        }

        p.Stem(arms, c, 8);
        p.Body(Regular(50, 50, 12, 6), c);
        // The same path is drawn again as a thin light core, after the hexagon, so the arms are
        // seen to cross the middle.
        p.Line(arms, Palette.Lighten(c, 0.55f), 2.5f);
    }

    private static void Rainbow(MotifPainter p)
    {
        SKColor[] bands = [new(0xEE, 0x4A, 0x4A), new(0xFF, 0x9A, 0x2E), new(0xFF, 0xD8, 0x3A), new(0x5C, 0xC0, 0x5A), new(0x4C, 0x9C, 0xF0)];
        // The widest arch is the one Body and gives the silhouette; the other bands are flat fills
        // within it.
        p.Body(Minus(Svg("M4 78 A46 46 0 0 1 96 78 Z"), Svg("M34 78 A16 16 0 0 1 66 78 Z")), bands[0]);
        for (var i = 1; i < bands.Length; i++)
        {
            // Each band is 6 narrower than the last, giving radii 40, 34, 28 and 22, and covers
            // the inside of the one before. The last leaves 6 above the hole of radius 16. The
            // radii are whole numbers, so the path text holds no decimal separator, which would
            // depend on the current culture.
            var r = 46 - i * 6f;
            p.Fill(Minus(Svg($"M{50 - r} 78 A{r} {r} 0 0 1 {50 + r} 78 Z"), Svg("M34 78 A16 16 0 0 1 66 78 Z")), bands[i]);
        }

        // The clouds come last to hide the flat feet of the arch.
        p.Part(Union(Circle(12, 80, 10), Circle(24, 82, 9), RoundRect(2, 80, 32, 12, 6)), Palette.White);
        p.Part(Union(Circle(88, 80, 10), Circle(76, 82, 9), RoundRect(66, 80, 32, 12, 6)), Palette.White);
    }

    private static void Tree(MotifPainter p)
    {
        var c = new SKColor(0x4C, 0xB8, 0x4A);
        p.Body(Svg("M42 60 L40 94 L60 94 L58 60 Z"), Bark);
        // The crown reaches down to y = 76 and the trunk starts at y = 60, so the crown hides the
        // trunk's top.
        p.Part(Union(Circle(50, 30, 24), Circle(28, 50, 20), Circle(72, 50, 20), Circle(50, 56, 20)), c);
        p.Dot(36, 42, 4, new SKColor(0xE8, 0x40, 0x50));
        p.Dot(62, 30, 4, new SKColor(0xE8, 0x40, 0x50));
        p.Dot(62, 58, 4, new SKColor(0xE8, 0x40, 0x50));
        p.Gloss(40, 22, 5, 8, 50);
    }

    private static void Pine(MotifPainter p)
    {
        var c = new SKColor(0x2A, 0x8C, 0x6A);
        p.Body(Rect(42, 78, 16, 18), Bark);
        // Tiers go from the bottom up, each a little lighter and overlapping the one below: the
        // next ends at y = 58, well under this one's tip at 34.
        p.Part(Soften(Polygon(50, 34, 90, 84, 10, 84), 4), c);
        p.Part(Soften(Polygon(50, 18, 80, 58, 20, 58), 4), Palette.Lighten(c, 0.08f));
        p.Part(Soften(Polygon(50, 2, 70, 34, 30, 34), 4), Palette.Lighten(c, 0.16f));
    }

    private static void Daisy(MotifPainter p)
    {
        var petals = new SKPath();
        for (var i = 0; i < 8; i++)
        {
            petals.AddPath(Rotate(Ellipse(50, 24, 11, 21), i * 45, 50, 50));
        }

        // Joined petals give one white shape with a clean edge, but also lose the borders between
        // them; the loop below draws those back as thin lines.
        p.Body(Union(petals, Circle(50, 50, 20)), Palette.White);
        for (var i = 0; i < 8; i++)
        {
            p.Line(Rotate(Ellipse(50, 24, 11, 21), i * 45, 50, 50), new SKColor(0xD8, 0xD0, 0xE8), 2);
        }

        // The centre covers the inner ends of the petal lines, which run to within 5 units of the
        // middle.
        p.Part(Circle(50, 50, 15), new SKColor(0xFF, 0xC8, 0x2A));
    }

    private static void Tulip(MotifPainter p)
    {
        var c = new SKColor(0xF0, 0x50, 0x80);
        var stem = new SKColor(0x4C, 0xB0, 0x4A);
        // The stem starts at y = 56, under the bloom that is added later and ends at y = 62. The
        // two leaves below mirror each other about x = 50.
        p.Stem(Svg("M50 56 L50 94"), stem, 6);
        p.Body(Svg("M50 94 C34 92 20 80 18 64 C30 66 42 76 50 94 Z"), stem);
        p.Body(Svg("M50 94 C66 92 80 80 82 64 C70 66 58 76 50 94 Z"), stem);
        p.Part(Svg("M24 18 L38 30 L50 10 L62 30 L76 18 C80 38 76 62 50 62 C24 62 20 38 24 18 Z"), c);
        p.Line(Svg("M38 30 C40 42 44 52 50 60 M62 30 C60 42 56 52 50 60"), Palette.Darken(c, 0.2f), 2.5f);
    }

    private static void Leaf(MotifPainter p)
    {
        var c = new SKColor(0xA8, 0xD8, 0x3A);
        p.Stem(Svg("M30 70 L14 92"), Palette.Darken(c, 0.2f), 5);
        // Added after the stem so that the blade covers the stem's upper end.
        p.Body(Svg("M30 72 C20 40 40 10 90 8 C92 56 66 82 30 72 Z"), c);
        p.Line(Svg("M30 72 C46 56 62 36 82 16 M46 56 L44 36 M46 56 L64 58 M60 40 L60 24 M60 40 L76 42"), Palette.Darken(c, 0.3f), 2.5f);
    }

    private static void Cactus(MotifPainter p)
    {
        var c = new SKColor(0x38, 0xB0, 0x8C);
        // Both arms end 2 units inside the trunk, which spans x 38 to 62, so the union has no
        // seams.
        p.Body(Union(RoundRect(38, 6, 24, 90, 12), Svg("M40 62 L24 62 C16 62 12 58 12 50 L12 30 C12 22 24 22 24 30 L24 50 L40 50 Z"), Svg("M60 52 L76 52 C84 52 88 48 88 40 L88 22 C88 14 76 14 76 22 L76 40 L60 40 Z")), c);
        p.Line(Svg("M50 16 L50 90 M18 34 L18 52 M82 26 L82 44"), Palette.Darken(c, 0.2f), 2.5f);
        p.Body(Circle(50, 6, 6), new SKColor(0xF2, 0x6A, 0xB0));
        // The pot is drawn last and ends at y = 96 like the trunk, hiding its rounded foot.
        p.Part(RoundRect(30, 84, 40, 12, 4), new SKColor(0xE0, 0x7A, 0x40));
    }

    private static void Mountain(MotifPainter p)
    {
        var rock = new SKColor(0x8A, 0x7A, 0xC0);
        p.Body(Soften(Polygon(62, 30, 96, 88, 28, 88), 3), Palette.Darken(rock, 0.15f));
        p.Part(Soften(Polygon(38, 10, 76, 88, 4, 88), 3), rock);
        p.Fill(Svg("M38 12 L50 36 L44 32 L38 40 L32 32 L26 36 Z"), Palette.White);
        // The far snow cap is painted after the near peak, so it has to stay clear of it: at y =
        // 46 the near slope is at x = 55.5 and the cap's left corner at 58.
        p.Fill(Svg("M62 32 L72 50 L67 47 L62 52 L58 46 Z"), Palette.White);
    }

    private static void Clover(MotifPainter p)
    {
        var c = new SKColor(0x2E, 0xA0, 0x4E);
        p.Stem(Svg("M50 50 C54 66 60 80 70 94"), c, 6);
        // One heart is turned in quarter steps about (50, 50), so the four leaves are identical
        // and meet at the top of the stem.
        p.Body(Union(Heart(50, 28, 40), Rotate(Heart(50, 28, 40), 90, 50, 50), Rotate(Heart(50, 28, 40), 180, 50, 50), Rotate(Heart(50, 28, 40), 270, 50, 50)), c);
        p.Line(Svg("M50 50 L50 18 M50 50 L82 50 M50 50 L50 82 M50 50 L18 50"), Palette.Lighten(c, 0.35f), 2.5f);
    }

    private static void Maple(MotifPainter p)
    {
        var c = new SKColor(0xF0, 0x60, 0x30);
        p.Stem(Svg("M50 78 L50 98"), Palette.Darken(c, 0.2f), 5);
        // The points mirror each other about x = 50, such as (60, 24) and (40, 24); move them in
        // pairs to keep the leaf even.
        p.Body(Soften(Polygon(50, 2, 60, 24, 72, 18, 68, 40, 90, 32, 84, 50, 96, 56, 72, 70, 74, 82, 50, 76, 26, 82, 28, 70, 4, 56, 16, 50, 10, 32, 32, 40, 28, 18, 40, 24), 2.5f), c);
        p.Line(Svg("M50 78 L50 12 M50 62 L80 42 M50 62 L20 42 M50 70 L76 64 M50 70 L24 64"), Palette.Darken(c, 0.2f), 2.2f);
    }

    private static void Planet(MotifPainter p)
    {
        var c = new SKColor(0xC0, 0x80, 0xF0);
        var ring = new SKColor(0xFF, 0xC8, 0x6A);
        // The ring is flattened before it is tilted: its outer half-height becomes 48 x 0.32,
        // about 15.4. In the other order the squash would skew the tilted ring.
        var flat = Rotate(Scale(Ring(50, 52, 48, 38), 1, 0.32f, 50, 52), -18, 50, 52);
        p.Body(Minus(flat, Rect(0, 0, 100, 52)), ring);
        p.Part(Circle(50, 50, 28), c);
        p.Fill(Rotate(Ellipse(50, 44, 26, 4), -18, 50, 50), Palette.Lighten(c, 0.3f));
        p.Fill(Rotate(Ellipse(52, 58, 24, 3), -18, 50, 50), Palette.Darken(c, 0.12f));
        // The cutting rectangle has the same tilt and pivot as the ring, so the cut follows the
        // ring's long axis. This lower half is added after the planet and so passes in front of
        // it.
        p.Part(Intersect(flat, Rotate(Rect(0, 52, 100, 50), -18, 50, 52)), ring);
    }

    private static void Comet(MotifPainter p)
    {
        var c = new SKColor(0xFF, 0xD0, 0x3A);
        var tail = new SKColor(0x6A, 0xC8, 0xF8);
        p.Body(Svg("M62 30 C44 20 22 8 6 6 C14 22 30 36 44 46 C28 44 16 46 8 50 C24 58 40 62 56 62 Z"), tail);
        p.Part(SoftStar(66, 56, 30, 14, 5, 3, -70), c);
        // Same centre and -70 degree turn as the larger star, so the light core's points line up
        // with the outer ones.
        p.Fill(Star(66, 56, 14, 6, 5, -70), Palette.Lighten(c, 0.45f));
    }

    private static void Wave(MotifPainter p)
    {
        var c = new SKColor(0x2E, 0x7A, 0xE0);
        p.Body(Svg("M4 92 L4 64 C14 30 44 10 70 16 C88 20 96 36 90 50 C84 62 66 62 62 52 C60 44 68 40 72 44 C70 34 56 32 46 40 C34 50 34 72 50 80 C62 86 80 82 96 74 L96 92 Z"), c);
        // Fills are not clipped, so the foam stays 2 units above the base at y = 92 and inside the
        // sides by its own coordinates.
        p.Fill(Svg("M10 90 C20 80 32 82 42 88 C52 94 66 84 90 84 L90 90 Z"), Palette.Lighten(c, 0.35f));
        p.Line(Svg("M20 58 C26 40 44 26 62 24"), Palette.White.WithAlpha(210), 4);
    }

    private static void Seashell(MotifPainter p)
    {
        var c = new SKColor(0xFF, 0xA8, 0x9A);
        p.Body(Svg("M50 90 L34 80 L8 70 C4 40 24 10 50 10 C76 10 96 40 92 70 L66 80 Z"), c);
        p.Part(Svg("M34 80 L40 94 L60 94 L66 80 Z"), Palette.Darken(c, 0.1f));
        // Seven ribs fan out from (50, 82). They come after the hinge because that meeting point
        // lies on it, just below its top edge at y = 80.
        p.Line(Svg("M50 82 L50 14 M50 82 L30 18 M50 82 L70 18 M50 82 L16 34 M50 82 L84 34 M50 82 L10 58 M50 82 L90 58"), Palette.Darken(c, 0.3f), 2.5f);
    }

    private static void Acorn(MotifPainter p)
    {
        var nut = new SKColor(0xC8, 0x84, 0x40);
        var cap = new SKColor(0x7A, 0x52, 0x30);
        p.Body(Svg("M24 40 L76 40 C78 66 66 86 50 96 C34 86 22 66 24 40 Z"), nut);
        p.Stem(Svg("M50 20 C50 12 54 8 58 6"), cap, 6);
        // The cap comes after the nut and the stem to cover both joins: the stem starts at y = 20,
        // just under the cap's top at 18, and the nut's flat top is at y = 40.
        p.Part(Svg("M14 44 C12 28 28 18 50 18 C72 18 88 28 86 44 C72 50 28 50 14 44 Z"), cap);
        p.Line(Svg("M24 30 L32 42 M38 24 L44 44 M56 24 L54 44 M70 28 L66 42"), Palette.Lighten(cap, 0.3f), 2.5f);
        p.Gloss(36, 62, 4, 10, 10);
    }
}
