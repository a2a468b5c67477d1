/*
 * Builds Skia paths from plain numbers and combines or transforms them. Regular and Star compute
 * corner points and pass them to Polygon; Rotate, Move and Scale go through Transform, which works
 * on a copy, so one shape can be reused in several places. With y pointing down, positive angles
 * turn clockwise on screen and -90 degrees points up.
 */
using SkiaSharp;

namespace Threefold.AssetGen;

/// <summary>Path builders in design units (motifs use a 100 × 100 box, y down).</summary>
internal static class Shapes
{
    public static SKPath Circle(float cx, float cy, float r)
    {
        var p = new SKPath();
        p.AddCircle(cx, cy, r);
        return p;
    }

    public static SKPath Ellipse(float cx, float cy, float rx, float ry)
    {
        var p = new SKPath();
        p.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        return p;
    }

    public static SKPath RoundRect(float x, float y, float w, float h, float r)
    {
        var p = new SKPath();
        p.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r);
        return p;
    }

    public static SKPath Rect(float x, float y, float w, float h)
    {
        var p = new SKPath();
        p.AddRect(new SKRect(x, y, x + w, y + h));
        return p;
    }

    /// <summary>
    /// Takes x, y pairs, so the length must be even and at least 2; an odd value left over makes
    /// the index run out of range.
    /// </summary>
    public static SKPath Polygon(params float[] xy)
    {
        var p = new SKPath();
        p.MoveTo(xy[0], xy[1]);
        for (var i = 2; i < xy.Length; i += 2)
        {
            p.LineTo(xy[i], xy[i + 1]);
        }

        p.Close();
        return p;
    }

    /// <summary>
    /// Like Polygon but left open, so a stroke gets two ends instead of a joining edge.
    /// </summary>
    public static SKPath Polyline(params float[] xy)
    {
        var p = new SKPath();
        p.MoveTo(xy[0], xy[1]);
        for (var i = 2; i < xy.Length; i += 2)
        {
            p.LineTo(xy[i], xy[i + 1]);
        }

        return p;
    }

    /// <summary>
    /// Spaces the corners evenly from rotationDeg. Four sides with radius 10 around (50, 50) give
    /// (50, 40), (60, 50), (50, 60) and (40, 50).
    /// </summary>
    public static SKPath Regular(float cx, float cy, float r, int sides, float rotationDeg = -90f)
    {
        var pts = new float[sides * 2];
        for (var i = 0; i < sides; i++)
        {
            var a = (rotationDeg + 360f * i / sides) * MathF.PI / 180f;
            pts[2 * i] = cx + r * MathF.Cos(a);
            pts[2 * i + 1] = cy + r * MathF.Sin(a);
        }

        return Polygon(pts);
    }

    /// <summary>
    /// Alternates outer and inner corners, starting with an outer one. Five points make 10 corners
    /// 36 degrees apart, hence 20 floats, or points × 4.
    /// </summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, int points, float rotationDeg = -90f)
    {
        var pts = new float[points * 4];
        for (var i = 0; i < points * 2; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            var a = (rotationDeg + 180f * i / points) * MathF.PI / 180f;
            pts[2 * i] = cx + r * MathF.Cos(a);
            pts[2 * i + 1] = cy + r * MathF.Sin(a);
        }

        return Polygon(pts);
    }

    /// <summary>A star whose corners are rounded by a stroke-free offset, for friendlier shapes.</summary>
    public static SKPath SoftStar(float cx, float cy, float outer, float inner, int points, float rounding, float rotationDeg = -90f)
        => Soften(Star(cx, cy, outer, inner, points, rotationDeg), rounding);

    /// <summary>
    /// The corner effect is baked into a new path, so the result can be combined and filled like
    /// any other. Fill style keeps the shape from gaining a stroke's width.
    /// </summary>
    public static SKPath Soften(SKPath path, float radius)
    {
        using var effect = SKPathEffect.CreateCorner(radius);
        using var paint = new SKPaint { PathEffect = effect, Style = SKPaintStyle.Fill };
        var result = new SKPath();
        paint.GetFillPath(path, result);
        return result;
    }

    public static SKPath Heart(float cx, float cy, float size)
    {
        var s = size / 100f;
        var p = Svg("M50 92 C20 70 4 52 4 32 C4 14 18 4 31 4 C41 4 47 10 50 18 C53 10 59 4 69 4 C82 4 96 14 96 32 C96 52 80 70 50 92 Z");
        // The outline runs from y = 4 to y = 92, so (50, 48) is its middle and lands on (cx, cy).
        // For Heart(43, 64, 22) the tip at (50, 92) ends at (43, 73.68).
        return Transform(p, SKMatrix.CreateScaleTranslation(s, s, cx - 50 * s, cy - 48 * s));
    }

    public static SKPath Ring(float cx, float cy, float outer, float inner)
    {
        // Even-odd filling turns the inner circle into a hole; both circles run the same way, so
        // winding fill would cover it.
        var p = new SKPath { FillType = SKPathFillType.EvenOdd };
        p.AddCircle(cx, cy, outer);
        p.AddCircle(cx, cy, inner);
        return p;
    }

    /// <summary>
    /// The parser returns null for text it can't read; throwing here shows the bad data at once.
    /// </summary>
    public static SKPath Svg(string data) => SKPath.ParseSvgPathData(data)
        ?? throw new ArgumentException("Bad path data: " + data);

    public static SKPath Transform(SKPath path, SKMatrix m)
    {
        var p = new SKPath(path);
        p.Transform(m);
        return p;
    }

    public static SKPath Rotate(SKPath path, float degrees, float cx, float cy)
        => Transform(path, SKMatrix.CreateRotationDegrees(degrees, cx, cy));

    public static SKPath Move(SKPath path, float dx, float dy)
        => Transform(path, SKMatrix.CreateTranslation(dx, dy));

    public static SKPath Scale(SKPath path, float sx, float sy, float cx, float cy)
        => Transform(path, SKMatrix.CreateScale(sx, sy, cx, cy));

    /// <summary>
    /// Needs at least one path. When Skia can't combine a step, that path is left out and the
    /// result so far is kept.
    /// </summary>
    public static SKPath Union(params SKPath[] paths)
    {
        var result = new SKPath(paths[0]);
        for (var i = 1; i < paths.Length; i++)
        {
            result = result.Op(paths[i], SKPathOp.Union) ?? result;
        }

        return result;
    }

    /// <summary>
    /// If the operation fails, the result is a itself, not a new path, so take care before
    /// disposing either.
    /// </summary>
    public static SKPath Minus(SKPath a, SKPath b) => a.Op(b, SKPathOp.Difference) ?? a;

    public static SKPath Intersect(SKPath a, SKPath b) => a.Op(b, SKPathOp.Intersect) ?? a;

    public static SKPath Arc(float cx, float cy, float r, float startDeg, float sweepDeg)
    {
        var p = new SKPath();
        p.AddArc(new SKRect(cx - r, cy - r, cx + r, cy + r), startDeg, sweepDeg);
        return p;
    }

    /// <summary>Closed pie slice from the centre.</summary>
    public static SKPath Pie(float cx, float cy, float r, float startDeg, float sweepDeg)
    {
        var p = new SKPath();
        p.MoveTo(cx, cy);
        // With false for a forced move, Skia draws a line from the centre to the start of the arc,
        // and Close adds the other straight side.
        p.ArcTo(new SKRect(cx - r, cy - r, cx + r, cy + r), startDeg, sweepDeg, false);
        p.Close();
        return p;
    }
}
