/*
 * Builds the game's pictures and sounds in one pass, with contact sheets for looking them over
 * going to a separate sink. Run asks each renderer in turn for its output, encodes it and adds it
 * under a fixed path, with a settings JSON beside most picture groups. For tiles, backgrounds and
 * adverts, the raw pixel arrays are kept in lists until their sheet is drawn, so the pictures
 * themselves can be disposed early. BarPreview composes a small scene from the finished bar, a
 * background and tiles of the first set.
 */
namespace Threefold.AssetGen;

/// <summary>Runs every asset maker into one sink; review sheets go to a second sink.</summary>
internal static class Generator
{
    public static void Run(AssetSink assets, AssetSink sheets)
    {
        var sets = TileSets.All;
        for (var n = 1; n <= sets.Count; n++)
        {
            // File numbers count from 1 and the lists from 0: set 1, picture 1 comes from sets[0]
            // and motifs[0] and lands in tile01/1.png. Reordering either list therefore renames
            // pictures.
            var (theme, motifs) = sets[n - 1];
            var pixels = new List<byte[]>();
            for (var i = 1; i <= motifs.Length; i++)
            {
                using var tile = TileRenderer.Render(motifs[i - 1]);
                var rgba = tile.StraightRgba();
                pixels.Add(rgba);
                assets.Add($"assets/Sprites/temp/tiles/tile0{n}/{i}.png", PngEncoder.Encode(rgba, tile.Width, tile.Height));
            }

            assets.Add($"assets/Sprites/temp/tiles/tile0{n}/pictures.json", PictureSettings.TileSet);

            sheets.Add($"tools/out/tiles_{n}_{theme}.png", ContactSheet.ForTiles(pixels, TileRenderer.Size));
        }

        assets.Add("assets/Icon/threefold.png", IconRenderer.Png());
        assets.Add("src/Desktop/Package/threefold.ico", IconRenderer.Ico());

        using (var bar = BarRenderer.Render())
        {
            assets.Add("assets/Sprites/board/bar.png", bar.ToPng());
            assets.Add("assets/Sprites/board/pictures.json", PictureSettings.Board);
            // The preview draws from the same live raster, so it has to stay inside this using
            // block.
            sheets.Add("tools/out/bar_preview.png", BarPreview(bar, sets[0].Motifs));
        }

        using (var glow = BarRenderer.Glow())
        {
            assets.Add("assets/Sprites/board/bar_glow.png", glow.ToPng());
        }

        using (var outline = TileRenderer.Outline())
        {
            assets.Add("assets/Sprites/board/tile_outline.png", outline.ToPng());
        }

        var backgrounds = new List<(byte[], int, int)>();
        for (var n = 1; n <= BackgroundRenderer.Count; n++)
        {
            using var bg = BackgroundRenderer.Render(n);
            var rgba = bg.StraightRgba();
            assets.Add($"assets/Bundle/Game/BG/{n}.png", PngEncoder.Encode(rgba, bg.Width, bg.Height));
            backgrounds.Add((rgba, bg.Width, bg.Height));
        }

        assets.Add("assets/Bundle/Game/BG/pictures.json", PictureSettings.Backgrounds);

        var ui = UiRenderer.All();
        foreach (var picture in ui)
        {
            assets.Add($"assets/Sprites/ui/{picture.Name}.png", picture.Picture.ToPng());
        }

        assets.Add("assets/Sprites/ui/manifest.json", UiRenderer.Manifest(ui));
        assets.Add("assets/Sprites/ui/pictures.json", PictureSettings.Interface);
        sheets.Add("tools/out/ui.png", ContactSheet.Grid(ui.Select(u => (u.Picture.StraightRgba(), u.Picture.Width, u.Picture.Height)).ToList(), 200, 10, new SkiaSharp.SKColor(0x6A, 0x8C, 0xC8)));
        // Disposal waits until here because the pictures are read three times: for the PNGs, the
        // manifest and the contact sheet.
        foreach (var picture in ui)
        {
            picture.Picture.Dispose();
        }

        foreach (var (path, samples) in AudioSynth.All())
        {
            assets.Add(path, WavEncoder.Encode(samples));
        }

        var ads = new List<(byte[], int, int)>();
        foreach (var (path, picture) in AdRenderer.All())
        {
            // Each advert is disposed at the end of its turn; its pixel array and size stay behind
            // for the sheet drawn after the loop.
            using (picture)
            {
                var rgba = picture.StraightRgba();
                assets.Add(path, PngEncoder.Encode(rgba, picture.Width, picture.Height));
                ads.Add((rgba, picture.Width, picture.Height));
            }
        }

        assets.Add("assets/Ads/pictures.json", PictureSettings.Adverts);
        sheets.Add("tools/out/ads.png", ContactSheet.Grid(ads, 540, 4, new SkiaSharp.SKColor(0x30, 0x30, 0x38)));
        sheets.Add("tools/out/backgrounds.png", ContactSheet.Grid(backgrounds, 240, 10, new SkiaSharp.SKColor(0x30, 0x30, 0x38)));
    }

    // The bar with tiles in its slots and a few tiles above, over a background: checks the wells line up.
    private static byte[] BarPreview(Raster bar, Action<MotifPainter>[] motifs)
    {
        using var scene = new Raster(1024, 600);
        using (var bg = BackgroundRenderer.Render(1))
        using (var bgImage = bg.Snapshot())
        {
            // The background is drawn 1820 high into a scene 600 high, so just its top third
            // shows.
            scene.Canvas.DrawImage(bgImage, new SkiaSharp.SKRect(0, 0, 1024, 1820));
        }

        using var barImage = bar.Snapshot();
        var barLeft = (1024 - BarRenderer.Width) / 2f;
        var barTop = 380f;
        scene.Canvas.DrawImage(barImage, barLeft, barTop);
        for (var k = 0; k < 7; k++)
        {
            // Slots 0 to 6 take motifs 0, 0, 2, 1, 1, 5, 2. The set needs at least 6 motifs, or
            // slot 5 reads past the end of the array.
            using var tile = TileRenderer.Render(motifs[k % 3 == 2 ? k : k / 3]);
            using var image = tile.Snapshot();
            // Taking 64 off the well's centre gives the left edge that centres a tile 128 px wide;
            // the top edge below works the same way.
            var x = barLeft + BarRenderer.WellCentreX(k) - 64;
            scene.Canvas.DrawImage(image, x, barTop + BarRenderer.WellCentreY - 64);
            // Odd columns sit 64 lower, so this row starts at 60 or 124 and the next at 190 or
            // 254.
            scene.Canvas.DrawImage(image, x, 60 + (k % 2) * 64);
            scene.Canvas.DrawImage(image, x, 190 + (k % 2) * 64);
        }

        return scene.ToPng();
    }
}
