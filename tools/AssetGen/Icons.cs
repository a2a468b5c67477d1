/*
 * Draws the interface icons from vector paths on a 128 by 128 canvas. All lists them as a name, a
 * drawing delegate and a glyph flag, and no path is built until a delegate is called with a
 * canvas. Plain symbols are built by methods that return one combined path, which Glyph paints
 * white over a shadow. Coloured icons paint straight onto the canvas, mostly by layering calls to
 * Object and adding details on top, so the order of their calls decides what covers what. HandTip
 * and PointingHand share one tilt, which keeps the published fingertip on the drawn finger.
 */
using SkiaSharp;
using static Threefold.AssetGen.Shapes;

namespace Threefold.AssetGen;

/// <summary>
/// 128 px interface icons. Glyph icons are white with a soft shadow (tint them as needed); object
/// icons (coin, stars, lock, check, flag, gift, heart) carry their own colours.
/// </summary>
internal static class Icons
{
    public const int Size = 128;

    /// <summary>
    /// The flag is true just for icons painted through Glyph, which are white and can be tinted;
    /// the others bring their own colours. A new icon needs its flag to match the way it is drawn.
    /// </summary>
    public static IEnumerable<(string Name, Action<SKCanvas> Draw, bool Glyph)> All()
    {
        yield return ("undo", c => Glyph(c, Undo()), true);
        yield return ("shuffle", c => Glyph(c, Shuffle()), true);
        yield return ("hint", c => Glyph(c, Bulb()), true);
        yield return ("pause", c => Glyph(c, Union(RoundRect(30, 24, 24, 80, 8), RoundRect(74, 24, 24, 80, 8))), true);
        yield return ("play", c => Glyph(c, Soften(Polygon(38, 20, 104, 64, 38, 108), 8)), true);
        yield return ("settings", c => Glyph(c, Gear()), true);
        yield return ("home", c => Glyph(c, House()), true);
        yield return ("shop", c => Glyph(c, Bag()), true);
        yield return ("back", c => Glyph(c, ArrowLeft()), true);
        // Mirrors the left arrow about x = 64, so its tip moves from x = 12 to x = 116 and both
        // arrows keep the same shape.
        yield return ("next", c => Glyph(c, Scale(ArrowLeft(), -1, 1, 64, 64)), true);
        yield return ("replay", c => Glyph(c, Replay()), true);
        // A plus sign made of two 100 by 20 bars, turned 45 degrees about the centre.
        yield return ("close", c => Glyph(c, Rotate(Union(RoundRect(54, 14, 20, 100, 10), RoundRect(14, 54, 100, 20, 10)), 45, 64, 64)), true);
        yield return ("plus", c => Glyph(c, Union(RoundRect(52, 16, 24, 96, 12), RoundRect(16, 52, 96, 24, 12))), true);
        yield return ("minus", c => Glyph(c, RoundRect(16, 52, 96, 24, 12)), true);
        yield return ("music", c => Glyph(c, Note()), true);
        yield return ("music_off", c => Glyph(c, WithSlash(Note())), true);
        yield return ("sound", c => Glyph(c, Speaker(true)), true);
        // The speaker is taken without its waves to make room for a small cross. Both bars turn
        // about (97, 64), the middle of the 14 by 52 bar, so they cross at their centres.
        yield return ("sound_off", c => Glyph(c, Union(Speaker(false), Rotate(RoundRect(90, 38, 14, 52, 7), 45, 97, 64), Rotate(RoundRect(90, 38, 14, 52, 7), -45, 97, 64))), true);
        yield return ("map", c => Glyph(c, MapGlyph()), true);
        yield return ("skin", c => Glyph(c, PaintPalette()), true);
        yield return ("theme", c => Glyph(c, Union(RoundRect(18, 18, 40, 40, 10), RoundRect(70, 18, 40, 40, 10), RoundRect(18, 70, 40, 40, 10), RoundRect(70, 70, 40, 40, 10))), true);
        yield return ("video", c => Glyph(c, Video()), true);
        yield return ("list", c => Glyph(c, Union(RoundRect(18, 24, 92, 16, 8), RoundRect(18, 56, 92, 16, 8), RoundRect(18, 88, 92, 16, 8))), true);
        yield return ("coin", Coin, false);
        yield return ("star_full", c => StarIcon(c, true), false);
        yield return ("star_empty", c => StarIcon(c, false), false);
        yield return ("lock", Lock, false);
        yield return ("check", Check, false);
        yield return ("flag", Flag, false);
        yield return ("gift", Gift, false);
        yield return ("heart", c => Object(c, Heart(64, 66, 104), new SKColor(0xF0, 0x4A, 0x6A)), false);
        yield return ("hand", PointingHand, false);
        yield return ("spark", c => Glyph(c, SoftStar(64, 64, 58, 16, 4, 6)), true);
        yield return ("ring", c => Glyph(c, Ring(64, 64, 60, 50)), true);
    }

    /// <summary>Where the hand's fingertip is in its 128 px picture (x right, y down): the point it points at.</summary>
    public static readonly SKPoint HandTip = Tilted(new SKPoint(46, 8));

    /// <summary>
    /// In degrees; negative turns anticlockwise on a canvas whose y axis points down, which leans
    /// the upright finger to the left.
    /// </summary>
    private const float HandTilt = -24f;

    /// <summary>
    /// A pointing hand, tilted up and to the left as a right hand taps: the index finger out, the
    /// other fingers curled low on the right, the thumb across the palm, a sleeve cuff below.
    /// </summary>
    private static void PointingHand(SKCanvas c)
    {
        var finger = RoundRect(34, 8, 24, 70, 12);
        var curled = Union(RoundRect(56, 60, 24, 26, 11), RoundRect(74, 66, 22, 24, 10), RoundRect(88, 74, 18, 22, 9));
        var palm = RoundRect(32, 62, 72, 52, 20);
        var thumb = Rotate(RoundRect(14, 66, 44, 22, 11), 28, 34, 78);
        // Joining the pieces first gives the hand one outline and one gradient. Drawn one by one,
        // each piece would show its own dark edge across the palm.
        var hand = Union(finger, curled, palm, thumb);
        var cuff = RoundRect(36, 108, 66, 18, 6);
        c.Save();
        // The pivot has to stay the same as in Tilted, or HandTip no longer marks the drawn
        // fingertip.
        c.RotateDegrees(HandTilt, 64, 64);
        // The cuff goes first so that the palm, which reaches down to y = 114, covers the cuff's
        // top edge at y = 108.
        Object(c, cuff, new SKColor(0x4A, 0x8C, 0xE8));
        Object(c, hand, new SKColor(0xFF, 0xD2, 0xA8));
        c.Restore();
    }

    /// <summary>
    /// Applies the same turn to a point that PointingHand applies to its canvas.
    /// </summary>
    private static SKPoint Tilted(SKPoint p) => SKMatrix.CreateRotationDegrees(HandTilt, 64, 64).MapPoint(p);

    /// <summary>
    /// Paints the path twice with one paint: a blurred, see-through copy 4 px lower as the shadow,
    /// then the sharp white shape. The blur has to be cleared in between, or the white shape would
    /// be soft as well.
    /// </summary>
    private static void Glyph(SKCanvas c, SKPath path)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = new SKColor(40, 20, 60, 90), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2.5f) };
        c.Save();
        c.Translate(0, 4);
        c.DrawPath(path, paint);
        c.Restore();
        paint.MaskFilter = null;
        paint.Color = SKColors.White;
        c.DrawPath(path, paint);
    }

    /// <summary>A coloured object icon in the tile style: outline, gradient, gloss.</summary>
    public static void Object(SKCanvas c, SKPath path, SKColor color)
    {
        // Three layers go down in order: shadow, outline, gradient fill. A highlight is left to
        // callers, as in Coin and StarIcon.
        using var paint = new SKPaint { IsAntialias = true, StrokeJoin = SKStrokeJoin.Round };
        paint.Color = new SKColor(40, 20, 60, 80);
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2.5f);
        c.Save();
        c.Translate(0, 4);
        c.DrawPath(path, paint);
        c.Restore();
        paint.MaskFilter = null;
        paint.Style = SKPaintStyle.Stroke;
        // The stroke is centred on the path's edge, so 4.5 px show outside; the inner half is
        // covered by the fill drawn afterwards.
        paint.StrokeWidth = 9;
        paint.Color = MotifPainter.OutlineOf(color);
        c.DrawPath(path, paint);
        paint.Style = SKPaintStyle.Fill;
        // The gradient runs from the top to the bottom of this path's own bounds, so an icon made
        // of several Object calls is shaded piece by piece.
        var b = path.Bounds;
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, b.Top), new SKPoint(0, b.Bottom),
            [Palette.Lighten(color, 0.35f), color, Palette.Darken(color, 0.1f)], [0, 0.55f, 1], SKShaderTileMode.Clamp);
        paint.Shader = shader;
        c.DrawPath(path, paint);
    }

    /// <summary>
    /// Turns a stroked line into the filled area it would cover. Union and Minus work on areas, so
    /// a line has to pass through here before it can be joined to a shape or cut out of one.
    /// </summary>
    private static SKPath Thick(SKPath line, float width, SKStrokeCap cap = SKStrokeCap.Round)
    {
        using var paint = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = cap, StrokeJoin = SKStrokeJoin.Round };
        var result = new SKPath();
        paint.GetFillPath(line, result);
        return result;
    }

    private static SKPath Undo()
    {
        var arc = Thick(Svg("M40 52 L80 52 C98 52 108 64 108 78 C108 94 96 104 80 104 L56 104"), 18);
        // The line starts at x = 40, inside the arrowhead whose base is at x = 48, so the two join
        // without a gap.
        return Union(arc, Soften(Polygon(14, 52, 48, 24, 48, 80), 4));
    }

    private static SKPath Shuffle()
    {
        var lines = Thick(Svg("M16 38 L36 38 C60 38 66 90 92 90 M16 90 L36 90 C60 90 66 38 92 38"), 14);
        // Both lines end at x = 92, 4 px past the base of the arrowheads at x = 88, and at the
        // heads' middle heights, 38 and 90.
        return Union(lines, Soften(Polygon(88, 20, 116, 38, 88, 56), 3), Soften(Polygon(88, 72, 116, 90, 88, 108), 3));
    }

    private static SKPath Bulb()
    {
        var glass = Svg("M64 10 C86 10 102 26 102 48 C102 62 94 70 88 78 C84 84 82 88 82 92 L46 92 C46 88 44 84 40 78 C34 70 26 62 26 48 C26 26 42 10 64 10 Z");
        var inner = Thick(Svg("M50 50 L58 62 L64 50 L70 62 L78 50"), 6);
        // The filament is cut out rather than painted, because a glyph has a single colour and
        // inner detail can show just as a hole.
        var g = Minus(glass, inner);
        return Union(g, RoundRect(46, 97, 36, 10, 5), RoundRect(50, 111, 28, 9, 4.5f));
    }

    private static SKPath Gear()
    {
        var teeth = new SKPath();
        for (var i = 0; i < 8; i++)
        {
            // Each tooth spans y 8 to 38 before it is turned. The disc's top is at y = 24, so 16
            // px stick out and 14 px are buried for a firm join. Eight turns of 45 degrees close
            // the circle.
            teeth.AddPath(Rotate(RoundRect(54, 8, 20, 30, 5), i * 45, 64, 64));
        }

        var body = Union(teeth, Circle(64, 64, 40));
        var hole = new SKPath();
        hole.AddCircle(64, 64, 17);
        return Minus(body, hole);
    }

    private static SKPath House()
    {
        var roof = Soften(Polygon(64, 12, 118, 60, 104, 60, 104, 112, 24, 112, 24, 60, 10, 60), 5);
        // The door reaches y = 112, the same height as the bottom of the walls, so it stands on
        // the ground line.
        return Minus(roof, RoundRect(52, 76, 24, 36, 6));
    }

    private static SKPath Bag()
    {
        var body = Soften(Polygon(22, 42, 106, 42, 112, 114, 16, 114), 8);
        var handle = Thick(Svg("M44 52 L44 36 C44 16 84 16 84 36 L84 52"), 10);
        // The holes are cut before the handle is added. They have radius 6 and the handle's round
        // ends radius 5, which leaves a thin gap around the ends; cutting afterwards would remove
        // the ends themselves.
        return Union(Minus(body, Union(Circle(44, 54, 6), Circle(84, 54, 6))), handle);
    }

    /// <summary>
    /// Head and shaft overlap from x = 44 to x = 60. The next icon is this path mirrored, so a
    /// change here alters both.
    /// </summary>
    private static SKPath ArrowLeft()
        => Union(Soften(Polygon(12, 64, 60, 18, 60, 110), 6), RoundRect(44, 48, 72, 32, 12));

    private static SKPath Replay()
    {
        // A sweep of 290 degrees leaves a 70 degree opening. The arrowhead sits over the end at
        // -60 degrees, and flat caps keep the line from bulging out at either end.
        var ring = Thick(Arc(64, 66, 38, -60, 290), 18, SKStrokeCap.Butt);
        return Union(ring, Soften(Polygon(76, 4, 108, 38, 66, 46), 4));
    }

    /// <summary>
    /// The beam rises 10 px to the right, and its ends meet the outer edges of the two stems at x =
    /// 50 and x = 114.
    /// </summary>
    private static SKPath Note()
        => Union(Ellipse(40, 96, 20, 15), Ellipse(92, 84, 20, 15), RoundRect(50, 18, 12, 80, 4), RoundRect(102, 10, 12, 76, 4), Polygon(50, 18, 114, 8, 114, 30, 50, 40));

    /// <summary>
    /// Cuts a wider band out of the glyph, then lays the slash in it. The band is 28 wide and the
    /// slash 16, so 6 px stay clear on each side and the slash can be told apart from a glyph of
    /// the same colour.
    /// </summary>
    private static SKPath WithSlash(SKPath glyph)
    {
        var slash = Rotate(RoundRect(56, 0, 16, 128, 8), -45, 64, 64);
        var gap = Rotate(RoundRect(50, -6, 28, 140, 14), -45, 64, 64);
        return Union(Minus(glyph, gap), slash);
    }

    private static SKPath Speaker(bool waves)
    {
        var box = Union(RoundRect(12, 44, 28, 40, 6), Soften(Polygon(32, 44, 66, 16, 66, 112, 32, 84), 5));
        if (!waves)
        {
            return box;
        }

        // Each arc runs from 50 degrees above to 50 below the horizontal. At 10 px thick, the
        // radii 22 and 42 leave 10 px between the waves.
        return Union(box, Thick(Arc(66, 64, 22, -50, 100), 10), Thick(Arc(66, 64, 42, -50, 100), 10));
    }

    private static SKPath MapGlyph()
    {
        var sheet = Soften(Polygon(10, 26, 44, 14, 84, 26, 118, 14, 118, 102, 84, 114, 44, 102, 10, 114), 4);
        // The folds lie at x = 44 and x = 84, where the sheet's edge bends, and stop a few pixels
        // short of it.
        var folds = Union(Thick(Polyline(44, 20, 44, 98), 5), Thick(Polyline(84, 30, 84, 108), 5));
        var pin = Union(Circle(64, 52, 14), Polygon(52, 58, 76, 58, 64, 82));
        return Minus(Minus(sheet, folds), Union(pin, Circle(64, 52, 3)));
    }

    private static SKPath PaintPalette()
    {
        var board = Svg("M64 12 C98 12 120 34 120 60 C120 80 104 84 92 80 C80 76 72 84 76 96 C80 108 72 116 60 116 C30 116 8 92 8 62 C8 34 32 12 64 12 Z");
        return Minus(board, Union(Circle(40, 44, 9), Circle(66, 32, 9), Circle(92, 46, 9), Circle(32, 74, 9)));
    }

    /// <summary>
    /// The lens starts at x = 86 and the body ends at x = 92, so they overlap and join; the play
    /// triangle is cut out of the result.
    /// </summary>
    private static SKPath Video()
        => Minus(Union(RoundRect(8, 28, 84, 72, 14), Polygon(86, 56, 120, 34, 120, 94, 86, 72)), Soften(Polygon(38, 46, 64, 64, 38, 82), 3));

    private static void Coin(SKCanvas c)
    {
        // The disc goes first because the rim line, star and highlight are all flat details on top
        // of it.
        Object(c, Circle(64, 64, 50), Palette.Gold);
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, Color = Palette.Darken(Palette.Gold, 0.25f) };
        c.DrawCircle(64, 64, 38, paint);
        paint.Style = SKPaintStyle.Fill;
        paint.Color = Palette.Lighten(Palette.Gold, 0.45f);
        c.DrawPath(SoftStar(64, 66, 26, 11, 5, 2), paint);
        paint.Color = SKColors.White.WithAlpha(150);
        c.DrawPath(Rotate(Ellipse(40, 40, 8, 14), 40, 40, 40), paint);
    }

    public static void StarIcon(SKCanvas c, bool full)
    {
        // Both states use this one star, so swapping empty for full moves nothing.
        var star = SoftStar(64, 68, 58, 27, 5, 6);
        if (full)
        {
            Object(c, star, Palette.Gold);
            using var gloss = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(140) };
            c.DrawPath(Rotate(Ellipse(50, 50, 7, 13), 35, 50, 50), gloss);
        }
        else
        {
            // The empty star skips Object to stay flat, without shadow or gradient, but uses the
            // same 9 px outline so its size matches.
            using var paint = new SKPaint { IsAntialias = true, StrokeJoin = SKStrokeJoin.Round };
            paint.Color = new SKColor(0x5A, 0x4C, 0x78);
            paint.Style = SKPaintStyle.Stroke;
            paint.StrokeWidth = 9;
            c.DrawPath(star, paint);
            paint.Style = SKPaintStyle.Fill;
            paint.Color = new SKColor(0x8A, 0x7E, 0xA8);
            c.DrawPath(star, paint);
            paint.Color = new SKColor(0x6E, 0x62, 0x90);
            // A darker copy at 80 percent, 3 px lower, leaves a wider light rim at the top and
            // makes the star look hollow.
            c.DrawPath(Move(Scale(star, 0.8f, 0.8f, 64, 68), 0, 3), paint);
        }
    }

    private static void Lock(SKCanvas c)
    {
        using (var shackle = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 22, Color = Palette.Darken(Palette.Grey, 0.55f) })
        {
            // The same curve is stroked twice, 22 px dark and then 12 px light, which leaves a 5
            // px dark edge on each side.
            c.DrawPath(Svg("M38 62 L38 44 C38 16 90 16 90 44 L90 62"), shackle);
            shackle.StrokeWidth = 12;
            shackle.Color = new SKColor(0xC8, 0xD0, 0xDC);
            c.DrawPath(Svg("M38 62 L38 44 C38 16 90 16 90 44 L90 62"), shackle);
        }

        // The body comes after the shackle so that its top edge at y = 56 hides the shackle's ends
        // at y = 62.
        Object(c, RoundRect(20, 56, 88, 62, 16), Palette.Gold);
        using var paint = new SKPaint { IsAntialias = true, Color = Palette.Darken(Palette.Gold, 0.55f) };
        c.DrawCircle(64, 80, 9, paint);
        c.DrawRoundRect(new SKRect(60, 82, 68, 102), 4, 4, paint);
    }

    private static void Check(SKCanvas c)
    {
        Object(c, Circle(64, 64, 52), Palette.ButtonGreen);
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 16, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round, Color = SKColors.White };
        c.DrawPath(Svg("M38 66 L56 84 L92 46"), paint);
    }

    private static void Flag(SKCanvas c)
    {
        using (var pole = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 10, StrokeCap = SKStrokeCap.Round, Color = Palette.Darken(Palette.Brown, 0.3f) })
        {
            c.DrawLine(30, 16, 30, 116, pole);
        }

        // The cloth starts at x = 36 and its outline reaches x = 31.5, over the pole's right side
        // at 35, so no gap shows between them.
        Object(c, Svg("M36 18 C56 10 72 26 108 18 L100 48 L108 74 C72 82 56 66 36 74 Z"), Palette.ButtonRed);
    }

    private static void Gift(SKCanvas c)
    {
        var ribbon = Palette.ButtonRed;
        Object(c, Union(Ellipse(46, 30, 18, 12), Ellipse(82, 30, 18, 12)), ribbon);
        Object(c, RoundRect(18, 40, 92, 24, 8), Palette.ButtonBlue);
        Object(c, RoundRect(26, 62, 76, 52, 8), Palette.ButtonBlue);
        using var paint = new SKPaint { IsAntialias = true, Color = ribbon };
        // One strip from y = 40 to y = 114 crosses both lid and box, so it has to be painted after
        // them.
        c.DrawRect(56, 40, 16, 74, paint);
    }
}
