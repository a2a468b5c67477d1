/*
 * Draws four advert pictures (a banner, two tall posters and a wide promo) and pairs each with its
 * asset path. Each picture is built back to front on a fresh Raster: Backdrop first, then tiles
 * borrowed from the game's tile sets, then lettering and, where the layout has them, a button and
 * an "AD" tag. Random star places and tile tilts come from seeds computed from fixed values, so
 * the layout does not vary between runs. Positions are absolute pixels, tied to each picture's
 * size.
 */
using SkiaSharp;
using static Threefold.AssetGen.Shapes;

namespace Threefold.AssetGen;

/// <summary>House adverts for made-up games of ours, shown by the desktop advert layer.</summary>
internal static class AdRenderer
{
    /// <summary>
    /// Lazy: a picture is drawn only when the caller reaches it. Nothing here disposes the rasters,
    /// so they pass to the caller.
    /// </summary>
    public static IEnumerable<(string Path, Raster Picture)> All()
    {
        yield return ("assets/Ads/banner.png", Banner());
        yield return ("assets/Ads/interstitial.png", Poster("PUZZLE BAKERY", "BAKE  MATCH  SMILE", "#FFE2B8", "#F08A8A", SweetTiles.All, "PLAY FREE", Palette.ButtonGreen));
        // Tiles are picked by position, so reordering a tile set changes this poster:
        // AnimalTiles.All[17] is the whale and [11] the fish.
        yield return ("assets/Ads/rewarded.png", Poster("SKY SAILORS", "SAIL THE CLOUDS", "#9AD8FF", "#4A4AA8", [NatureTiles.All[2], AnimalTiles.All[17], NatureTiles.All[15], NatureTiles.All[16], NatureTiles.All[5], AnimalTiles.All[11], NatureTiles.All[0], NatureTiles.All[1]], "INSTALL", Palette.ButtonOrange));
        yield return ("assets/Ads/promo.png", Promo());
    }

    private static void Backdrop(SKCanvas c, int w, int h, SKColor top, SKColor bottom)
    {
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(w * 0.3f, h), [top, bottom], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Shader = shader };
        c.DrawRect(0, 0, w, h, paint);
        // While a shader is set it supplies the colour, so it has to be cleared before the faint
        // white of the stars can show.
        paint.Shader = null;
        paint.Color = SKColors.White.WithAlpha(30);
        // Seeded by size alone, so pictures of equal size share one star pattern: both posters use
        // 1080 * 31 + 1920 = 35400.
        var rng = new DeterministicRandom((uint)(w * 31 + h));
        for (var i = 0; i < 30; i++)
        {
            var s = rng.Range(6, 18) * (h > 500 ? 1.6f : 0.8f);
            c.DrawPath(Star(rng.Range(0, w), rng.Range(0, h), s, s * 0.3f, 4), paint);
        }
    }

    private static void Tile(SKCanvas c, Action<MotifPainter> motif, float cx, float cy, float size, float angle)
    {
        // The tile is rendered at the size rounded up to whole pixels, then scaled into the exact
        // rectangle. Save and Restore keep the rotation about the tile's centre from tilting
        // whatever is drawn next.
        using var tile = TileRenderer.Render(motif, (int)Math.Ceiling(size));
        using var image = tile.Snapshot();
        c.Save();
        c.RotateDegrees(angle, cx, cy);
        c.DrawImage(image, new SKRect(cx - size / 2, cy - size / 2, cx + size / 2, cy + size / 2), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        c.Restore();
    }

    private static void CallToAction(SKCanvas c, string text, float cx, float cy, float w, float h, SKColor color)
    {
        using var button = UiRenderer.Button((int)w, (int)h, color);
        using var image = button.Snapshot();
        c.DrawImage(image, cx - w / 2, cy - h / 2);
        var textHeight = h * 0.34f;
        // Centres the text in the button's height less 18, which puts it 9 pixels above the true
        // middle. For h = 200 the text is 68 high and starts at cy - 43.
        StrokeFont.Draw(c, text, cx, cy - h / 2 + (h - 18) / 2 - textHeight / 2, textHeight, SKColors.White, Palette.Darken(color, 0.55f));
    }

    private static void AdTag(SKCanvas c, float x, float y, float scale)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 90) };
        c.DrawRoundRect(new SKRect(x, y, x + 64 * scale, y + 34 * scale), 10 * scale, 10 * scale, paint);
        using var path = StrokeFont.Path("AD", x + 32 * scale, y + 8 * scale, 18 * scale);
        using var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3.5f * scale, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round, Color = SKColors.White };
        c.DrawPath(path, stroke);
    }

    private static Raster Banner()
    {
        var r = new Raster(1080, 160);
        var c = r.Canvas;
        Backdrop(c, 1080, 160, SKColor.Parse("#7CD0F8"), SKColor.Parse("#7A5AD8"));
        Tile(c, GemTiles.All[9], 92, 80, 124, -8);
        Tile(c, NatureTiles.All[8], 196, 84, 100, 10);
        StrokeFont.Draw(c, "GEM GARDEN", 500, 26, 54, Palette.Gold, Palette.Darken(Palette.PanelDark, 0.4f));
        StrokeFont.Draw(c, "MATCH GEMS  GROW FLOWERS", 500, 106, 22, SKColors.White, Palette.Darken(Palette.PanelDark, 0.3f));
        CallToAction(c, "PLAY", 900, 82, 280, 112, Palette.ButtonGreen);
        AdTag(c, 1010, 6, 1f);
        return r;
    }

    private static Raster Poster(string title, string tagline, string top, string bottom, Action<MotifPainter>[] motifs, string action, SKColor actionColor)
    {
        var r = new Raster(1080, 1920);
        var c = r.Canvas;
        Backdrop(c, 1080, 1920, SKColor.Parse(top), SKColor.Parse(bottom));
        // The gradient reaches zero alpha at 620, the same radius as the circle, so the glow has
        // no visible rim; change both together.
        using (var glow = SKShader.CreateRadialGradient(new SKPoint(540, 860), 620, [SKColors.White.WithAlpha(110), SKColors.White.WithAlpha(0)], SKShaderTileMode.Clamp))
        using (var paint = new SKPaint { IsAntialias = true, Shader = glow })
        {
            c.DrawCircle(540, 860, 620, paint);
        }

        // The seed depends on the title's length only, so titles of equal length get the same
        // tilts.
        var rng = new DeterministicRandom((uint)title.Length * 977u);
        var spots = new (float X, float Y, float S)[]
        {
            (300, 640, 300), (760, 620, 300), (540, 900, 340), (250, 1080, 260), (830, 1070, 260), (540, 1240, 230), (170, 820, 180), (910, 850, 180),
        };
        // At most eight motifs are used: extra ones are ignored, and missing ones leave their
        // spots empty. Later spots are drawn over earlier ones where they overlap.
        for (var i = 0; i < spots.Length && i < motifs.Length; i++)
        {
            var (x, y, s) = spots[i];
            Tile(c, motifs[i], x, y, s, rng.Range(-14, 14));
        }

        // Shrinks a long title to 940 pixels wide, taking its width as height * units / 6, and
        // caps a short one at 150 high. With 60 units the height is 940 / 10 = 94; below about
        // 37.6 units the cap applies.
        var titleHeight = Math.Min(150f, 940f / (StrokeFont.MeasureUnits(title) / 6f));
        StrokeFont.Draw(c, title, 540, 180, titleHeight, Palette.Gold, Palette.Darken(Palette.PanelDark, 0.45f));
        StrokeFont.Draw(c, tagline, 540, 200 + titleHeight + 40, 50, SKColors.White, Palette.Darken(Palette.PanelDark, 0.3f));
        CallToAction(c, action, 540, 1580, 640, 200, actionColor);
        using (var stars = new Raster(128, 128))
        {
            Icons.StarIcon(stars.Canvas, true);
            using var image = stars.Snapshot();
            // The star is rendered once and drawn five times, 80 wide at steps of 88, spanning x
            // from 330 to 762.
            for (var i = 0; i < 5; i++)
            {
                c.DrawImage(image, new SKRect(330 + i * 88, 1400, 410 + i * 88, 1480), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
            }
        }

        AdTag(c, 928, 30, 2f);
        return r;
    }

    private static Raster Promo()
    {
        var r = new Raster(1080, 608);
        var c = r.Canvas;
        Backdrop(c, 1080, 608, SKColor.Parse("#C8F0A0"), SKColor.Parse("#F0A050"));
        using (var paint = new SKPaint { IsAntialias = true, Color = new SKColor(0x5C, 0xB0, 0x5A, 150) })
        {
            c.DrawPath(Svg("M0 470 C200 420 380 460 560 480 C760 500 900 440 1080 430 L1080 608 L0 608 Z"), paint);
        }

        var fruits = FruitTiles.All;
        // Takes every second fruit, so the set needs at least 13 entries (the last index is 12).
        // Even places sit 14 higher and lean the other way, and x runs from 110 to 968.
        for (var i = 0; i < 7; i++)
        {
            var x = 110 + i * 143f;
            var y = 420 + (i % 2 == 0 ? -14 : 14);
            Tile(c, fruits[i * 2], x, y, 150, i % 2 == 0 ? -8 : 8);
        }

        // No cap here, unlike the posters: the height is whatever makes the title 800 wide.
        // Centred on 470 it ends near 870, leaving the right side to the badge centred on 975.
        StrokeFont.Draw(c, "FRUIT PARADE", 470, 80, 800f / (StrokeFont.MeasureUnits("FRUIT PARADE") / 6f), Palette.Gold, Palette.Darken(Palette.ButtonRed, 0.55f));
        StrokeFont.Draw(c, "MARCH  MATCH  MUNCH", 470, 210, 42, SKColors.White, Palette.Darken(Palette.ButtonOrange, 0.55f));
        using (var badge = new SKPaint { IsAntialias = true, Color = Palette.ButtonRed })
        {
            c.DrawPath(SoftStar(975, 120, 78, 62, 14, 3), badge);
        }

        StrokeFont.Draw(c, "NEW!", 975, 102, 36, SKColors.White, Palette.Darken(Palette.ButtonRed, 0.5f));
        return r;
    }
}
