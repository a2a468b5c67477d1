using SkiaSharp;

namespace Threefold.AssetGen;

/// <summary>
/// The bar under the seven slots. The board puts slot 0 at x = tileW / 1.5 − barW / 2 and every slot
/// at y = barY + barH / 7.75 (scene units, tile width 1), so the picture is 22/3 units wide (938 px)
/// and its wells sit that far above its centre; well k is then centred on slot k.
/// </summary>
internal static class BarRenderer
{
    public const int Width = 938;
    public const int Height = 192;
    public const float PixelsPerUnit = 128f;

    public static float WellCentreY => Height / 2f - Height / 7.75f;

    public static float WellCentreX(int k) => Width / 2f + (k - 3) * PixelsPerUnit;

    /// <summary>Margin of the glow picture around the bar, on every side.</summary>
    public const int GlowMargin = 48;

    /// <summary>A warm glow the size of the bar and its margin, drawn behind the bar when the bar is nearly full.</summary>
    public static Raster Glow()
    {
        var raster = new Raster(Width + 2 * GlowMargin, Height + 2 * GlowMargin);
        using var paint = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF, 0x5A, 0x3C, 235) };
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, GlowMargin / 2.5f);
        var inset = GlowMargin * 0.55f;
        raster.Canvas.DrawRoundRect(new SKRect(inset, inset, Width + 2 * GlowMargin - inset, Height + 2 * GlowMargin - inset), 56, 56, paint);
        return raster;
    }

    public static Raster Render()
    {
        var raster = new Raster(Width, Height);
        var c = raster.Canvas;
        using var paint = new SKPaint { IsAntialias = true };
        const float radius = 40f;

        paint.Color = new SKColor(30, 18, 45, 110);
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5f);
        c.DrawRoundRect(new SKRect(8, 12, Width - 8, Height - 2), radius, radius, paint);
        paint.MaskFilter = null;

        var body = new SKRect(4, 4, Width - 4, Height - 10);
        paint.Color = Palette.Darken(Palette.PanelDark, 0.35f);
        c.DrawRoundRect(new SKRect(body.Left, body.Top + 8, body.Right, body.Bottom + 6), radius, radius, paint);
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, body.Top), new SKPoint(0, body.Bottom),
            [Palette.Lighten(Palette.PanelDark, 0.28f), Palette.PanelDark, Palette.Darken(Palette.PanelDark, 0.12f)], [0, 0.5f, 1], SKShaderTileMode.Clamp))
        {
            paint.Shader = shader;
            c.DrawRoundRect(body, radius, radius, paint);
            paint.Shader = null;
        }

        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeWidth = 3f;
        paint.Color = Palette.Lighten(Palette.PanelDark, 0.45f);
        c.DrawRoundRect(new SKRect(body.Left + 4, body.Top + 4, body.Right - 4, body.Bottom - 4), radius - 4, radius - 4, paint);
        paint.Style = SKPaintStyle.Fill;

        const float well = 118f;
        const float wellRadius = 22f;
        for (var k = 0; k < 7; k++)
        {
            var cx = WellCentreX(k);
            var cy = WellCentreY;
            var rect = new SKRect(cx - well / 2, cy - well / 2, cx + well / 2, cy + well / 2);
            paint.Color = Palette.Darken(Palette.PanelDark, 0.45f);
            c.DrawRoundRect(rect, wellRadius, wellRadius, paint);
            c.Save();
            using (var clip = new SKPath())
            {
                clip.AddRoundRect(rect, wellRadius, wellRadius);
                c.ClipPath(clip, antialias: true);
            }

            paint.Color = Palette.Darken(Palette.PanelDark, 0.2f);
            c.DrawRoundRect(new SKRect(rect.Left + 3, rect.Top + 9, rect.Right - 3, rect.Bottom + 4), wellRadius, wellRadius, paint);
            c.Restore();
            paint.Style = SKPaintStyle.Stroke;
            paint.StrokeWidth = 2.5f;
            paint.Color = Palette.Lighten(Palette.PanelDark, 0.3f).WithAlpha(200);
            c.DrawRoundRect(new SKRect(rect.Left - 1, rect.Top - 1, rect.Right + 1, rect.Bottom + 1), wellRadius + 1, wellRadius + 1, paint);
            paint.Style = SKPaintStyle.Fill;
        }

        // A row of small studs on the front lip, one under each well.
        for (var k = 0; k < 7; k++)
        {
            paint.Color = Palette.Lighten(Palette.PanelDark, 0.35f).WithAlpha(160);
            c.DrawCircle(WellCentreX(k), WellCentreY + 59 + (Height - 10 - (WellCentreY + 59)) / 2f, 5f, paint);
        }

        return raster;
    }
}
