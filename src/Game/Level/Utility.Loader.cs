using System.Globalization;
using Threefold.Engine;

namespace Threefold;

/// <summary>
/// The level loader. The record fields come from the serializer; the tiles are cut out of the raw
/// text by a fixed scan, so level texts must keep the writing rules the level generator follows
/// (the letter t only as the tile-list key, tiles joined by exactly "],[").
/// </summary>
public static partial class Utility
{
    public const string LevelResourcePrefix = "MapConfigs/";

    public static GameLevelObject ReadGameLevelFromAsset(int level)
    {
        var g = new GameLevelObject { level = level };
        var path = LevelResourcePrefix + level.ToString(CultureInfo.InvariantCulture);
        var asset = Resources.Load<TextAsset>(path)
            ?? throw new FileNotFoundException($"The level text \"{path}\" is missing.", path);
        var text = asset.Text;
        g.pos = JsonUtility.FromJson<Level>(text);

        var keys = AllIndexesOf(text, "t");
        keys.Add(text.Length - 1);
        for (var a = 0; a < keys.Count - 1; a++)
        {
            var layer = g.pos.l[a].p;
            var parent = g.pos.p;
            var temp = new List<TilePosition>();
            var start = keys[a];
            var section = text.Substring(start, keys[a + 1] - start);
            var separators = AllIndexesOf(section, "],[");
            if (separators.Count == 0)
            {
                var end = text.IndexOf("]]", start + 4, StringComparison.Ordinal) - (start + 4);
                AddToPositionTemp(text.Substring(start + 4, end + 1), layer, parent, temp);
                g.tiles.Add(new TilePosition(temp[0].x, temp[0].y, temp[0].z));
                continue;
            }
            AddToPositionTemp(text.Substring(start + 4, separators[0] - 3), layer, parent, temp);
            for (var i = 0; i < separators.Count - 1; i++)
            {
                AddToPositionTemp(text.Substring(start + separators[i] + 2, separators[i + 1] - separators[i] - 1), layer, parent, temp);
            }
            var close = section.IndexOf("]]", StringComparison.Ordinal);
            var last = separators[^1];
            AddToPositionTemp(text.Substring(start + last + 2, close - last - 1), layer, parent, temp);
            SortTile(temp);
            for (var k = 0; k < temp.Count; k++)
            {
                g.tiles.Add(new TilePosition(temp[k].x, temp[k].y, temp[k].z + k));
            }
        }

        // The board deals in triples: drop the first slots until the count divides by three.
        var surplus = g.tiles.Count % 3;
        for (var i = 0; i < surplus; i++)
        {
            g.tiles.RemoveAt(0);
        }
        return g;
    }

    /// <summary>Every start of <paramref name="value"/> in <paramref name="str"/>, matches not overlapping.</summary>
    public static List<int> AllIndexesOf(string str, string value)
    {
        if (string.IsNullOrEmpty(value))
        {
            throw new ArgumentException("the string to find may not be empty", nameof(value));
        }
        var indexes = new List<int>();
        for (var index = 0; ; index += value.Length)
        {
            index = str.IndexOf(value, index, StringComparison.Ordinal);
            if (index == -1)
            {
                return indexes;
            }
            indexes.Add(index);
        }
    }

    /// <summary>Reads one tile text "[x,y,z]" and appends its slot, offsets applied, in scene units.</summary>
    public static void AddToPositionTemp(string json, List<float> layer, List<float> parent, List<TilePosition> tiles)
    {
        var commas = AllIndexesOf(json, ",");
        var x = ParseNumber(json.Substring(1, commas[0] - 1));
        var y = ParseNumber(json.Substring(commas[0] + 1, commas[1] - commas[0] - 1));
        var z = ParseNumber(json.Substring(commas[1] + 1, json.Length - commas[1] - 2));
        x = (x + layer[0] + parent[0]) / 100f;
        y = (y + layer[1] + parent[1]) / 100f;
        z = z + (-layer[2] - parent[2]);
        tiles.Add(new TilePosition(x, y, z));
    }

    /// <summary>Rows from the top down, each row left to right; the exchange order is part of the result.</summary>
    public static void SortTile(List<TilePosition> tiles)
    {
        var n = tiles.Count;
        for (var i = 0; i < n; i++)
        {
            for (var j = i + 1; j < n; j++)
            {
                if (!TilePositionCompare(tiles[i], tiles[j]))
                {
                    (tiles[i], tiles[j]) = (tiles[j], tiles[i]);
                }
            }
        }
    }

    public static bool TilePositionCompare(TilePosition a, TilePosition b) =>
        a.y > b.y || (a.y == b.y && a.x < b.x);

    public static float CalculateBaseLayer(float a, float b) => -a - b;

    public static int CalculateBaseLayer(int a, int b) => -a - b;

    /// <summary>Clears what the static helpers keep between calls (scene tests start clean).</summary>
    public static void ResetCaches() => ResetWorldTableCaches();

    /// <summary>The world-table part forgets its loaded table here.</summary>
    static partial void ResetWorldTableCaches();

    private static float ParseNumber(string text) =>
        float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
}
