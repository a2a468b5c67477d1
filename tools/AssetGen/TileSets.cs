namespace Threefold.AssetGen;

/// <summary>The tile picture sets in their game order (set n is "Sprites/temp/tiles/tile0" + n).</summary>
internal static class TileSets
{
    public static IReadOnlyList<(string Theme, Action<MotifPainter>[] Motifs)> All =>
    [
        ("fruits", FruitTiles.All),
        ("animals", AnimalTiles.All),
        ("gems", GemTiles.All),
        ("sweets", SweetTiles.All),
        ("nature", NatureTiles.All),
    ];
}
