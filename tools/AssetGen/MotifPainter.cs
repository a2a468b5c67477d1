/*
 * Collects the shapes of one motif through chained calls and paints them together in Render. Each
 * call appends an entry to ops, whose Kind decides which passes it joins: 0 body, 1 part, 2 fill,
 * 3 line, 4 stem. Kinds 0, 1 and 4 form the silhouette and get the shadow and outer outline; then
 * all kinds are painted in call order, so later calls cover earlier ones.
 */
using SkiaSharp;

namespace Threefold.AssetGen;

/// <summary>
/// The shared "sticker" style: shapes are collected first, then drawn as one soft shadow, one dark
/// outline around their union (which keeps the silhouette readable at small sizes and in any colour
/// vision), gradient fills, and finally the details on top.
/// </summary>
internal sealed class MotifPainter
{
    /// <summary>
    /// Visible outline thickness in motif units. Strokes are centred on an edge, so they are drawn
    /// at twice this, 8.4, and the fill hides the inner half.
    /// </summary>
    public const float Outline = 4.2f;

    /// <summary>
    /// Paths are held by reference until Render, so changing one after adding it changes the
    /// picture. Render leaves the list as it is.
    /// </summary>
    private readonly List<(int Kind, SKPath Path, SKColor Color, float Width)> ops = [];

    /// <summary>A shape that belongs to the silhouette.</summary>
    public MotifPainter Body(SKPath path, SKColor color)
    {
        ops.Add((0, path, color, 0));
        return this;
    }

    /// <summary>A silhouette shape that also keeps its own outline against what lies under it.</summary>
    public MotifPainter Part(SKPath path, SKColor color)
    {
        ops.Add((1, path, color, 0));
        return this;
    }

    /// <summary>A flat fill inside the silhouette (spots, faces, stripes).</summary>
    public MotifPainter Fill(SKPath path, SKColor color)
    {
        ops.Add((2, path, color, 0));
        return this;
    }

    /// <summary>A round-capped stroke inside the silhouette.</summary>
    public MotifPainter Line(SKPath path, SKColor color, float width)
    {
        ops.Add((3, path, color, width));
        return this;
    }

    /// <summary>A stroked line that also joins the silhouette (stems, sticks, antennae).</summary>
    public MotifPainter Stem(SKPath path, SKColor color, float width)
    {
        ops.Add((4, path, color, width));
        return this;
    }

    public MotifPainter Dot(float cx, float cy, float r, SKColor color) => Fill(Shapes.Circle(cx, cy, r), color);

    /// <summary>
    /// Turns the ellipse about its own centre. Like any fill it is not clipped, so the caller has
    /// to place it inside the silhouette.
    /// </summary>
    public MotifPainter Gloss(float cx, float cy, float rx, float ry, float rotationDeg = -30f)
        => Fill(Shapes.Rotate(Shapes.Ellipse(cx, cy, rx, ry), rotationDeg, cx, cy), SKColors.White.WithAlpha(150));

    /// <summary>
    /// The glint scales with the eye: for r = 3.5 it sits about 1.2 up and left of the centre with
    /// a radius of about 1.3.
    /// </summary>
    public MotifPainter Eye(float cx, float cy, float r)
    {
        Dot(cx, cy, r, Palette.Ink);
        return Dot(cx - r * 0.35f, cy - r * 0.35f, r * 0.38f, SKColors.White);
    }

    public void Render(SKCanvas canvas)
    {
        using (var layer = new SKPaint { Color = new SKColor(0, 0, 0, 70), ImageFilter = SKImageFilter.CreateBlur(2.2f, 2.2f) })
        {
            canvas.Save();
            canvas.Translate(0, 3.5f);
            // The shapes are drawn solid black into a layer, and the blur and transparency are
            // applied once to the whole layer. Overlapping shapes therefore do not darken the
            // shadow.
            canvas.SaveLayer(layer);
            using var solid = new SKPaint { Color = SKColors.Black, IsAntialias = true, StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round };
            foreach (var op in ops.Where(o => o.Kind is 0 or 1 or 4))
            {
                solid.Style = SKPaintStyle.Stroke;
                solid.StrokeWidth = op.Kind == 4 ? op.Width + 2 * Outline : 2 * Outline;
                canvas.DrawPath(op.Path, solid);
                if (op.Kind != 4)
                {
                    solid.Style = SKPaintStyle.Fill;
                    canvas.DrawPath(op.Path, solid);
                }
            }

            // The first Restore blends the layer onto the canvas; the second undoes the shift.
            canvas.Restore();
            canvas.Restore();
        }

        using var paint = new SKPaint { IsAntialias = true, StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round };
        // Outlines are all drawn before any fill, so where silhouette shapes overlap the fills
        // cover the edges between them and the dark line remains around the outside. A stem 5 wide
        // is stroked at 13.4, leaving 4.2 on each side.
        foreach (var op in ops.Where(o => o.Kind is 0 or 1 or 4))
        {
            paint.Style = SKPaintStyle.Stroke;
            paint.Color = OutlineOf(op.Color);
            paint.StrokeWidth = op.Kind == 4 ? op.Width + 2 * Outline : 2 * Outline;
            canvas.DrawPath(op.Path, paint);
        }

        foreach (var op in ops)
        {
            paint.Shader = null;
            switch (op.Kind)
            {
                case 0:
                case 1:
                    if (op.Kind == 1)
                    {
                        // A part repeats its outline here, over what is already painted, so it
                        // stands out from the shapes below. About 3.4 of the 6.7 stays visible.
                        paint.Style = SKPaintStyle.Stroke;
                        paint.StrokeWidth = 1.6f * Outline;
                        paint.Color = OutlineOf(op.Color);
                        canvas.DrawPath(op.Path, paint);
                    }

                    paint.Style = SKPaintStyle.Fill;
                    // With a shader set, Skia takes just the alpha from the paint's colour. Opaque
                    // white stops a see-through colour left by an earlier gloss from fading this
                    // fill.
                    paint.Color = SKColors.White;
                    var b = op.Path.Bounds;
                    using (var shader = SKShader.CreateLinearGradient(
                        new SKPoint(b.Left, b.Top), new SKPoint(b.Left + b.Width * 0.25f, b.Bottom),
                        [Palette.Lighten(op.Color, 0.32f), op.Color, Palette.Darken(op.Color, 0.12f)],
                        [0f, 0.55f, 1f], SKShaderTileMode.Clamp))
                    {
                        paint.Shader = shader;
                        canvas.DrawPath(op.Path, paint);
                        // Detached before the shader is disposed, so the paint does not hold on to
                        // a dead one.
                        paint.Shader = null;
                    }

                    break;
                case 2:
                    paint.Style = SKPaintStyle.Fill;
                    paint.Color = op.Color;
                    canvas.DrawPath(op.Path, paint);
                    break;
                // Lines and stems: a stem's coloured core goes over the wider dark stroke from the
                // outline pass.
                default:
                    paint.Style = SKPaintStyle.Stroke;
                    paint.StrokeWidth = op.Width;
                    paint.Color = op.Color;
                    canvas.DrawPath(op.Path, paint);
                    break;
            }
        }
    }

    public static SKColor OutlineOf(SKColor c) => Palette.Darken(c, 0.62f);
}
