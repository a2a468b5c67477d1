namespace Threefold.AssetGen;

/// <summary>Runs every asset maker into one sink; review sheets go to a second sink.</summary>
internal static class Generator
{
    public static void Run(AssetSink assets, AssetSink sheets)
    {
        var sets = TileSets.All;
        for (var n = 1; n <= sets.Count; n++)
        {
            var (theme, motifs) = sets[n - 1];
            var pixels = new List<byte[]>();
            for (var i = 1; i <= motifs.Length; i++)
            {
                using var tile = TileRenderer.Render(motifs[i - 1]);
                var rgba = tile.StraightRgba();
                pixels.Add(rgba);
                assets.Add($"assets/Sprites/temp/tiles/tile0{n}/{i}.png", PngEncoder.Encode(rgba, tile.Width, tile.Height));
            }

            sheets.Add($"tools/out/tiles_{n}_{theme}.png", ContactSheet.ForTiles(pixels, TileRenderer.Size));
        }
    }
}
