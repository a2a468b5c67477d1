/*
 * Draws twenty animals as vector motifs, each by one method that issues calls to a MotifPainter.
 * All hands these methods out as delegates, which a renderer such as the one behind the advert
 * tiles can run at the size it wants. Coordinates lie roughly within a square from 0 to 100 with y
 * growing downwards, and most animals are mirrored about x = 50, so a change on one side usually
 * needs its twin at 100 - x. Call order is layering: limbs and ears come before the shape that
 * covers their inner ends, and faces come late.
 */
using SkiaSharp;
using static Threefold.AssetGen.Shapes;

namespace Threefold.AssetGen;

/// <summary>Tile set 2: animals, each with its own outline (ears, fins, shells, legs).</summary>
internal static class AnimalTiles
{
    /// <summary>
    /// Shared by the cat, rabbit, mouse, frog and chick, so a change recolours all five. Cheeks use
    /// it with reduced alpha to let the fur show through.
    /// </summary>
    private static readonly SKColor Blush = new(0xFF, 0x9A, 0xB0);
    private static readonly SKColor Muzzle = new(0xFF, 0xF2, 0xE0);

    /// <summary>
    /// Builds a new array on each read. Positions are part of the contract, because the adverts
    /// pick animals by index; add new ones at the end to keep the existing numbers.
    /// </summary>
    public static Action<MotifPainter>[] All =>
    [
        Cat, Dog, Rabbit, Bear, Pig, Mouse, Fox, Owl, Frog, Chick,
        Penguin, Fish, Turtle, Snail, Butterfly, Ladybug, Elephant, Whale, Crab, Octopus,
    ];

    /// <summary>
    /// Places two equal eyes at cx - spread and cx + spread: the cat's call with 50 and 15 puts
    /// them at x 35 and 65. Animals seen from the side call Eye once instead.
    /// </summary>
    private static void Face(MotifPainter p, float cx, float cy, float spread, float eye)
    {
        p.Eye(cx - spread, cy, eye);
        p.Eye(cx + spread, cy, eye);
    }

    /// <summary>
    /// Both base corners of each ear triangle lie inside the head ellipse, so the union is one
    /// shape without gaps. Keep them inside when moving an ear.
    /// </summary>
    private static void Cat(MotifPainter p)
    {
        var fur = new SKColor(0xF6, 0xC0, 0x40);
        p.Body(Union(Ellipse(50, 58, 38, 32), Polygon(14, 52, 18, 12, 44, 32), Polygon(86, 52, 82, 12, 56, 32)), fur);
        p.Fill(Polygon(22, 36, 23, 20, 36, 31), Blush);
        p.Fill(Polygon(78, 36, 77, 20, 64, 31), Blush);
        Face(p, 50, 56, 15, 5.5f);
        p.Fill(Polygon(45, 66, 55, 66, 50, 71), new SKColor(0xE8, 0x6A, 0x80));
        p.Line(Svg("M50 71 C48 76 44 77 41 75 M50 71 C52 76 56 77 59 75"), Palette.Ink, 2.2f);
        p.Line(Svg("M30 66 L12 63 M30 71 L13 74 M70 66 L88 63 M70 71 L87 74"), Palette.Darken(fur, 0.5f), 2f);
    }

    /// <summary>
    /// The ears go first so that the head, which starts at x = 24, covers their inner edges. The
    /// opposite angles turn each ear about its own centre, swinging the lower ends outwards.
    /// </summary>
    private static void Dog(MotifPainter p)
    {
        var fur = new SKColor(0xE6, 0xB8, 0x88);
        var ear = new SKColor(0x8A, 0x5A, 0x3A);
        p.Body(Rotate(Ellipse(20, 48, 11, 28), 18, 20, 48), ear);
        p.Body(Rotate(Ellipse(80, 48, 11, 28), -18, 80, 48), ear);
        p.Part(RoundRect(24, 20, 52, 66, 24), fur);
        p.Fill(Ellipse(50, 70, 17, 13), Muzzle);
        Face(p, 50, 48, 12, 5.5f);
        p.Fill(Ellipse(50, 64, 7, 5), Palette.Ink);
        p.Line(Svg("M50 69 L50 74 M43 76 C47 79 53 79 57 76"), Palette.Ink, 2.2f);
        p.Fill(Ellipse(50, 83, 5, 4), new SKColor(0xF2, 0x6A, 0x80));
    }

    /// <summary>
    /// The pink inner ears repeat the outer ears' angles of -10 and 10 to stay parallel with them;
    /// change each pair together.
    /// </summary>
    private static void Rabbit(MotifPainter p)
    {
        var fur = new SKColor(0xE8, 0xE4, 0xF2);
        p.Body(Union(Rotate(Ellipse(36, 28, 9, 26), -10, 36, 28), Rotate(Ellipse(64, 28, 9, 26), 10, 64, 28), Ellipse(50, 68, 30, 26)), fur);
        p.Fill(Rotate(Ellipse(36, 26, 4, 18), -10, 36, 26), Blush);
        p.Fill(Rotate(Ellipse(64, 26, 4, 18), 10, 64, 26), Blush);
        Face(p, 50, 66, 12, 5);
        p.Fill(Ellipse(50, 76, 4, 3), new SKColor(0xE8, 0x6A, 0x90));
        p.Dot(32, 78, 5, Blush.WithAlpha(160));
        p.Dot(68, 78, 5, Blush.WithAlpha(160));
    }

    /// <summary>
    /// The ears overlap the head by about 11: their centres lie 38 from its centre, against radii
    /// of 36 and 13. A larger distance than 49 would detach them.
    /// </summary>
    private static void Bear(MotifPainter p)
    {
        var fur = new SKColor(0xA8, 0x6C, 0x40);
        p.Body(Union(Circle(22, 30, 13), Circle(78, 30, 13), Circle(50, 56, 36)), fur);
        p.Fill(Circle(22, 30, 6), new SKColor(0xE8, 0xB0, 0x80));
        p.Fill(Circle(78, 30, 6), new SKColor(0xE8, 0xB0, 0x80));
        p.Fill(Ellipse(50, 68, 16, 12), new SKColor(0xF0, 0xD0, 0xA8));
        Face(p, 50, 50, 14, 5);
        p.Fill(Ellipse(50, 63, 6, 4.5f), Palette.Ink);
        p.Line(Svg("M50 67 L50 72 M44 74 C47 77 53 77 56 74"), Palette.Ink, 2.2f);
    }

    /// <summary>
    /// The snout spans y from 53 to 75 and the eyes end at 51, so a taller snout would run into
    /// them. The nostrils share its centre height.
    /// </summary>
    private static void Pig(MotifPainter p)
    {
        var skin = new SKColor(0xFF, 0xA8, 0xC0);
        p.Body(Union(Ellipse(50, 58, 40, 30), Polygon(20, 26, 42, 32, 6, 48), Polygon(80, 26, 58, 32, 94, 48)), skin);
        p.Part(Ellipse(50, 64, 16, 11), new SKColor(0xFF, 0x86, 0xA4));
        p.Fill(Ellipse(44, 64, 3, 4.5f), Palette.Darken(skin, 0.5f));
        p.Fill(Ellipse(56, 64, 3, 4.5f), Palette.Darken(skin, 0.5f));
        Face(p, 50, 46, 17, 5);
    }

    private static void Mouse(MotifPainter p)
    {
        var fur = new SKColor(0xA8, 0xB0, 0xC0);
        p.Body(Union(Circle(24, 32, 22), Circle(76, 32, 22), Ellipse(50, 64, 26, 28)), fur);
        p.Fill(Circle(24, 32, 14), Blush);
        p.Fill(Circle(76, 32, 14), Blush);
        // The same ellipse as in the union above, drawn again after the ear pads so the head
        // stands in front of the ears. Both copies must keep the same numbers.
        p.Part(Ellipse(50, 64, 26, 28), fur);
        Face(p, 50, 62, 10, 5);
        p.Fill(Circle(50, 80, 5), new SKColor(0xE8, 0x6A, 0x90));
        p.Line(Svg("M40 80 L22 76 M40 84 L23 88 M60 80 L78 76 M60 84 L77 88"), Palette.Darken(fur, 0.5f), 2f);
    }

    /// <summary>
    /// The white mask follows the lower face and ends at y = 92, just inside the tip of the head at
    /// 94. The eyes stay above it on the orange, and the nose sits over its point.
    /// </summary>
    private static void Fox(MotifPainter p)
    {
        var fur = new SKColor(0xF2, 0x7A, 0x2E);
        p.Body(Svg("M10 30 L12 2 L40 26 L60 26 L88 2 L90 30 C92 48 74 70 50 94 C26 70 8 48 10 30 Z"), fur);
        p.Fill(Polygon(17, 24, 18, 11, 32, 24), new SKColor(0x5A, 0x2E, 0x20));
        p.Fill(Polygon(83, 24, 82, 11, 68, 24), new SKColor(0x5A, 0x2E, 0x20));
        p.Fill(Svg("M12 40 C24 48 40 54 50 70 C60 54 76 48 88 40 C82 58 66 76 50 92 C34 76 18 58 12 40 Z"), Palette.White);
        Face(p, 50, 44, 15, 5);
        p.Fill(Ellipse(50, 86, 5, 4), Palette.Ink);
    }

    /// <summary>
    /// Each white disc shares its centre with an eye, so move them in pairs. The second row of
    /// feather marks is the first one shifted down by 10.
    /// </summary>
    private static void Owl(MotifPainter p)
    {
        var feather = new SKColor(0x8E, 0x6A, 0xC0);
        p.Body(Svg("M18 20 L34 30 L66 30 L82 20 L80 44 C86 60 82 92 50 94 C18 92 14 60 20 44 Z"), feather);
        p.Fill(Ellipse(50, 72, 20, 20), new SKColor(0xE0, 0xD0, 0xF2));
        p.Line(Svg("M42 68 L46 72 L50 68 L54 72 L58 68 M42 78 L46 82 L50 78 L54 82 L58 78"), Palette.Darken(feather, 0.2f), 2.2f);
        p.Fill(Circle(36, 46, 12), Palette.White);
        p.Fill(Circle(64, 46, 12), Palette.White);
        p.Eye(36, 46, 6.5f);
        p.Eye(64, 46, 6.5f);
        p.Fill(Polygon(45, 56, 55, 56, 50, 64), Palette.Yellow);
    }

    /// <summary>
    /// The eye domes rise to y = 18, well above the head's top at 34, which gives the frog its
    /// outline. The eyes sit one unit below the centres of their white discs.
    /// </summary>
    private static void Frog(MotifPainter p)
    {
        var skin = new SKColor(0x5C, 0xC4, 0x4C);
        p.Body(Union(Circle(28, 34, 16), Circle(72, 34, 16), Ellipse(50, 62, 42, 28)), skin);
        p.Fill(Circle(28, 34, 10), Palette.White);
        p.Fill(Circle(72, 34, 10), Palette.White);
        p.Eye(28, 35, 5.5f);
        p.Eye(72, 35, 5.5f);
        p.Line(Svg("M26 64 C38 76 62 76 74 64"), Palette.Darken(skin, 0.6f), 3.2f);
        p.Dot(22, 62, 5, Blush.WithAlpha(170));
        p.Dot(78, 62, 5, Blush.WithAlpha(170));
    }

    /// <summary>
    /// The tuft's base is at y = 18, exactly where the body's top lies (56 - 38); lowering or
    /// shrinking the body would leave the tuft floating. The wings come after the body and are
    /// slightly darker, to stand out against it.
    /// </summary>
    private static void Chick(MotifPainter p)
    {
        var down = new SKColor(0xFF, 0xDC, 0x3C);
        p.Body(Svg("M44 18 C42 10 46 6 50 10 C52 4 58 6 56 14 Z"), down);
        p.Part(Ellipse(50, 56, 34, 38), down);
        p.Part(Svg("M16 56 C6 58 4 70 12 72 C18 72 22 66 22 62 Z"), Palette.Darken(down, 0.08f));
        p.Part(Svg("M84 56 C94 58 96 70 88 72 C82 72 78 66 78 62 Z"), Palette.Darken(down, 0.08f));
        Face(p, 50, 48, 11, 5);
        p.Part(Polygon(42, 58, 58, 58, 50, 68), new SKColor(0xFF, 0x8A, 0x2A));
        p.Dot(32, 60, 5, Blush.WithAlpha(170));
        p.Dot(68, 60, 5, Blush.WithAlpha(170));
    }

    /// <summary>
    /// Feet and flippers come before the body, which hides their inner parts. The white front
    /// starts near y = 30, high enough to lie behind the eyes and the beak as well.
    /// </summary>
    private static void Penguin(MotifPainter p)
    {
        var back = new SKColor(0x3A, 0x4A, 0x78);
        var feet = new SKColor(0xFF, 0x9A, 0x2A);
        p.Body(Ellipse(38, 92, 10, 5), feet);
        p.Body(Ellipse(62, 92, 10, 5), feet);
        p.Body(Rotate(Ellipse(20, 60, 8, 20), 25, 20, 60), back);
        p.Body(Rotate(Ellipse(80, 60, 8, 20), -25, 80, 60), back);
        p.Part(Ellipse(50, 52, 28, 40), back);
        p.Fill(Svg("M50 30 C66 28 72 44 70 62 C68 80 60 88 50 88 C40 88 32 80 30 62 C28 44 34 28 50 30 Z"), Palette.White);
        Face(p, 50, 40, 9, 4.5f);
        p.Fill(Polygon(44, 48, 56, 48, 50, 56), feet);
    }

    /// <summary>
    /// Seen from the side and facing left, hence the single eye. The tail begins at x = 70 while
    /// the body reaches 82, so the body drawn later hides the joint; the top fin is tucked in the
    /// same way.
    /// </summary>
    private static void Fish(MotifPainter p)
    {
        var scale = new SKColor(0x48, 0xB4, 0xF0);
        p.Body(Svg("M70 50 L94 28 C90 42 90 58 94 72 Z"), Palette.Darken(scale, 0.1f));
        p.Body(Svg("M44 26 C48 16 60 14 66 22 L58 30 Z"), Palette.Darken(scale, 0.1f));
        p.Part(Ellipse(44, 50, 38, 24), scale);
        p.Line(Svg("M58 36 C64 44 64 56 58 64"), Palette.Lighten(scale, 0.5f), 3);
        p.Line(Svg("M48 38 C54 44 54 56 48 62"), Palette.Lighten(scale, 0.5f), 3);
        p.Eye(24, 46, 5.5f);
        p.Line(Svg("M10 56 C14 58 16 58 18 56"), Palette.Ink, 2.5f);
    }

    /// <summary>
    /// Seen from above: head, legs and tail come first and the shell covers their inner ends.
    /// </summary>
    private static void Turtle(MotifPainter p)
    {
        var skin = new SKColor(0x8C, 0xD0, 0x5A);
        var shell = new SKColor(0x2E, 0x9A, 0x80);
        p.Body(Circle(50, 14, 11), skin);
        p.Body(Rotate(Ellipse(22, 36, 12, 7), -35, 22, 36), skin);
        p.Body(Rotate(Ellipse(78, 36, 12, 7), 35, 78, 36), skin);
        p.Body(Rotate(Ellipse(24, 76, 12, 7), 35, 24, 76), skin);
        p.Body(Rotate(Ellipse(76, 76, 12, 7), -35, 76, 76), skin);
        p.Body(Polygon(46, 86, 54, 86, 50, 96), skin);
        p.Part(Ellipse(50, 56, 30, 34), shell);
        p.Fill(Regular(50, 56, 12, 6, 0), Palette.Lighten(shell, 0.3f));
        // Six seams run outwards from the corners of the hexagon above. Its corner at 50 + 12 *
        // 0.866 = 60.4 is written as 61, so moving or resizing the hexagon means rewriting these
        // numbers.
        p.Line(Svg("M50 44 L50 24 M61 50 L78 42 M61 62 L78 70 M50 68 L50 88 M39 62 L22 70 M39 50 L22 42"), Palette.Lighten(shell, 0.3f), 3);
        p.Eye(45, 12, 2.6f);
        p.Eye(55, 12, 2.6f);
    }

    /// <summary>
    /// The stalks end at (14, 30) and (30, 30), the centres of the two knobs on top, so each pair
    /// moves together. The shell comes after the body to sit on its back, and its spiral starts at
    /// the shell's own centre.
    /// </summary>
    private static void Snail(MotifPainter p)
    {
        var body = new SKColor(0xF2, 0xC8, 0x8A);
        var shell = new SKColor(0xF0, 0x6C, 0x8C);
        p.Stem(Svg("M22 58 L14 30 M30 58 L30 30"), body, 3.5f);
        p.Body(Circle(14, 30, 4), body);
        p.Body(Circle(30, 30, 4), body);
        p.Body(Svg("M8 86 C8 70 14 56 26 56 C36 56 38 70 44 78 L94 78 C96 86 90 90 80 90 L16 90 C10 90 8 88 8 86 Z"), body);
        p.Part(Circle(62, 54, 28), shell);
        p.Line(Svg("M62 54 C66 50 70 56 66 62 C60 68 52 62 52 54 C52 44 64 38 72 44 C82 50 82 66 72 74 C62 82 44 78 38 64"), Palette.Darken(shell, 0.4f), 3.5f);
        p.Eye(22, 68, 3.5f);
    }

    /// <summary>
    /// The upper wings stop just short of each other near x = 50, and the trunk, drawn last from x
    /// 43 to 57, hides that gap. The feelers start at y = 22, level with the trunk's top.
    /// </summary>
    private static void Butterfly(MotifPainter p)
    {
        var wing = new SKColor(0xB0, 0x6A, 0xE8);
        var lower = new SKColor(0xF2, 0x8A, 0xC8);
        p.Stem(Svg("M48 22 C44 14 38 10 32 10 M52 22 C56 14 62 10 68 10"), Palette.Ink, 3);
        p.Body(Rotate(Ellipse(28, 36, 22, 18), -25, 28, 36), wing);
        p.Body(Rotate(Ellipse(72, 36, 22, 18), 25, 72, 36), wing);
        p.Body(Rotate(Ellipse(32, 70, 16, 14), 20, 32, 70), lower);
        p.Body(Rotate(Ellipse(68, 70, 16, 14), -20, 68, 70), lower);
        p.Dot(26, 34, 7, Palette.Lighten(wing, 0.55f));
        p.Dot(74, 34, 7, Palette.Lighten(wing, 0.55f));
        p.Dot(32, 72, 5, Palette.Lighten(lower, 0.55f));
        p.Dot(68, 72, 5, Palette.Lighten(lower, 0.55f));
        p.Part(Ellipse(50, 52, 7, 30), Palette.Black);
    }

    /// <summary>
    /// The red wing case covers the inner ends of the legs and the head below about y = 26. The
    /// eyes end at y = 25, so they stay on the part of the head left showing.
    /// </summary>
    private static void Ladybug(MotifPainter p)
    {
        var red = new SKColor(0xEE, 0x3E, 0x3E);
        p.Stem(Svg("M42 22 C38 12 32 8 26 8 M58 22 C62 12 68 8 74 8"), Palette.Ink, 3);
        p.Body(Rotate(Ellipse(14, 48, 9, 3), 20, 14, 48), Palette.Black);
        p.Body(Rotate(Ellipse(86, 48, 9, 3), -20, 86, 48), Palette.Black);
        p.Body(Rotate(Ellipse(14, 70, 9, 3), -20, 14, 70), Palette.Black);
        p.Body(Rotate(Ellipse(86, 70, 9, 3), 20, 86, 70), Palette.Black);
        p.Body(Circle(50, 28, 16), Palette.Black);
        p.Part(Circle(50, 60, 34), red);
        p.Line(Svg("M50 27 L50 94"), Palette.Ink, 3);
        p.Dot(34, 50, 7, Palette.Ink);
        p.Dot(66, 50, 7, Palette.Ink);
        p.Dot(36, 74, 6, Palette.Ink);
        p.Dot(64, 74, 6, Palette.Ink);
        p.Eye(44, 22, 3);
        p.Eye(56, 22, 3);
    }

    /// <summary>
    /// The trunk is a thick stem in the head's own colour that starts at y = 58, inside the head,
    /// so the two read as one. The creases are drawn across it afterwards.
    /// </summary>
    private static void Elephant(MotifPainter p)
    {
        var skin = new SKColor(0x8C, 0xA4, 0xD0);
        p.Body(Ellipse(18, 46, 16, 26), skin);
        p.Body(Ellipse(82, 46, 16, 26), skin);
        p.Part(Ellipse(50, 44, 26, 26), skin);
        p.Stem(Svg("M50 58 C50 76 48 86 58 92"), skin, 14);
        p.Fill(Ellipse(18, 46, 9, 17), new SKColor(0xF2, 0xB0, 0xC4));
        p.Fill(Ellipse(82, 46, 9, 17), new SKColor(0xF2, 0xB0, 0xC4));
        Face(p, 50, 42, 11, 4.5f);
        p.Line(Svg("M46 72 L54 72 M46 80 L54 80"), Palette.Darken(skin, 0.3f), 2.2f);
    }

    /// <summary>
    /// Faces left with one eye. The tail comes before the body so that its root, from (72, 62) to
    /// (80, 70), is covered. The pale belly comes after the body and follows its lower edge.
    /// </summary>
    private static void Whale(MotifPainter p)
    {
        var blue = new SKColor(0x3A, 0x6C, 0xD8);
        p.Stem(Svg("M34 26 L34 14 M34 16 C30 8 24 8 20 12 M34 16 C38 8 44 8 48 12"), Palette.Sky, 3.5f);
        p.Body(Svg("M72 62 C80 52 84 40 94 34 C92 44 94 52 98 56 C90 56 84 62 80 70 Z"), blue);
        p.Part(Svg("M8 62 C8 42 24 32 42 32 C62 32 78 48 80 70 C82 84 70 88 50 88 C26 88 8 80 8 62 Z"), blue);
        p.Fill(Svg("M10 68 C20 82 52 86 74 80 C68 88 56 88 48 88 C28 88 14 82 10 68 Z"), new SKColor(0xC8, 0xDC, 0xFF));
        p.Eye(30, 56, 4.5f);
        p.Line(Svg("M18 66 C22 70 28 70 32 68"), Palette.Ink, 2.5f);
    }

    /// <summary>
    /// Legs, arms and eye stalks all start inside the shell, which is drawn after them and hides
    /// those ends. Each claw begins where its arm stops, at (18, 28) or (82, 28), so arm and claw
    /// must move together.
    /// </summary>
    private static void Crab(MotifPainter p)
    {
        var shell = new SKColor(0xF6, 0x5A, 0x3A);
        p.Stem(Svg("M20 60 L6 68 M20 70 L8 80 M80 60 L94 68 M80 70 L92 80"), shell, 5);
        p.Stem(Svg("M28 50 L18 28 M72 50 L82 28"), shell, 6);
        p.Body(Svg("M18 28 C6 24 6 8 16 6 L18 16 L24 10 C30 16 28 26 18 28 Z"), shell);
        p.Body(Svg("M82 28 C94 24 94 8 84 6 L82 16 L76 10 C70 16 72 26 82 28 Z"), shell);
        p.Stem(Svg("M42 48 L40 36 M58 48 L60 36"), Palette.Darken(shell, 0.1f), 3);
        p.Body(Circle(40, 34, 5), Palette.White);
        p.Body(Circle(60, 34, 5), Palette.White);
        p.Part(Ellipse(50, 66, 34, 22), shell);
        p.Dot(40, 34, 2.6f, Palette.Ink);
        p.Dot(60, 34, 2.6f, Palette.Ink);
        p.Line(Svg("M40 70 C46 76 54 76 60 70"), Palette.Ink, 2.5f);
    }

    private static void Octopus(MotifPainter p)
    {
        var skin = new SKColor(0xD8, 0x6A, 0xD0);
        for (var i = 0; i < 5; i++)
        {
            // Arms start at x = 18, 34, 50, 66 and 82 and bend alternately. The first becomes "M18
            // 56 C24 70 12 80 21 92". Keep sway even: half of an odd value would put a fraction
            // into the path, written with the current culture's decimal sign.
            var x = 18 + i * 16;
            var sway = i % 2 == 0 ? 6 : -6;
            p.Stem(Svg($"M{x} 56 C{x + sway} 70 {x - sway} 80 {x + sway / 2f} 92"), skin, 10);
        }

        // The head reaches below y = 60, so it covers the arms' upper ends at 56.
        p.Part(Svg("M14 60 C14 30 30 10 50 10 C70 10 86 30 86 60 C86 66 14 66 14 60 Z"), skin);
        Face(p, 50, 42, 13, 5.5f);
        p.Line(Svg("M44 54 C48 57 52 57 56 54"), Palette.Ink, 2.5f);
        p.Gloss(32, 26, 5, 9, 40);
    }
}
