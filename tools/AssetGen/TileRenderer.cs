using SkiaSharp;

namespace Threefold.AssetGen;

/// <summary>Draws one 128 × 128 tile: shadow, side, rounded face with a light rim, motif in the middle.</summary>
internal static class TileRenderer
{
    public const int Size = 128;
    public const float FaceRadius = 20f;

    public static Raster Render(Action<MotifPainter> motif) => Render(motif, Size);

    /// <summary>
    /// The high-contrast outline laid over a free tile: a thick dark line along the face's edge
    /// with a white line inside it, so it reads on light and dark backgrounds alike, within the
    /// tile's own 128 px so neighbours in a row never cover it.
    /// </summary>
    public static Raster Outline()
    {
        var raster = new Raster(Size, Size);
        var c = raster.Canvas;
        var face = new SKRect(4, 3, 124, 116);
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke };
        paint.StrokeWidth = 8f;
        paint.Color = Palette.Ink;
        c.DrawRoundRect(Inset(face, 4f), FaceRadius - 3, FaceRadius - 3, paint);
        paint.StrokeWidth = 3f;
        paint.Color = SKColors.White;
        c.DrawRoundRect(Inset(face, 9.5f), FaceRadius - 8, FaceRadius - 8, paint);
        return raster;
    }

    /// <summary>The same tile drawn natively at another size (for adverts and previews), so it stays sharp.</summary>
    public static Raster Render(Action<MotifPainter> motif, int pixels)
    {
        var raster = new Raster(pixels, pixels);
        var c = raster.Canvas;
        c.Scale(pixels / (float)Size);
        using var paint = new SKPaint { IsAntialias = true };

        paint.Color = new SKColor(40, 25, 50, 90);
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2.2f);
        c.DrawRoundRect(new SKRect(5, 8, 123, 126.5f), FaceRadius, FaceRadius, paint);
        paint.MaskFilter = null;

        paint.Color = Palette.TileSide;
        c.DrawRoundRect(new SKRect(4, 6, 124, 124), FaceRadius, FaceRadius, paint);

        var face = new SKRect(4, 3, 124, 116);
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, face.Top), new SKPoint(0, face.Bottom),
            [Palette.Paper, Palette.Cream, Palette.Mix(Palette.Cream, Palette.TileEdge, 0.35f)], [0f, 0.6f, 1f], SKShaderTileMode.Clamp))
        {
            paint.Shader = shader;
            c.DrawRoundRect(face, FaceRadius, FaceRadius, paint);
            paint.Shader = null;
        }

        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeWidth = 2f;
        paint.Color = Palette.TileEdge;
        c.DrawRoundRect(Inset(face, 1f), FaceRadius - 1, FaceRadius - 1, paint);
        paint.Color = SKColors.White.WithAlpha(220);
        paint.StrokeWidth = 2f;
        c.Save();
        c.ClipRect(new SKRect(0, 0, Size, face.Top + 30));
        c.DrawRoundRect(Inset(face, 3.5f), FaceRadius - 3, FaceRadius - 3, paint);
        c.Restore();
        paint.Style = SKPaintStyle.Fill;

        var painter = new MotifPainter();
        motif(painter);
        c.Save();
        c.Translate(64, 59.5f);
        c.Scale(0.86f);
        c.Translate(-50, -50);
        painter.Render(c);
        c.Restore();
        return raster;
    }

    private static SKRect Inset(SKRect r, float by) => new(r.Left + by, r.Top + by, r.Right - by, r.Bottom - by);
}
