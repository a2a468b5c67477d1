using System.Globalization;
using System.Text.Json;

namespace Threefold.LevelLab;

/// <summary>
/// Reads a level text with the same string scan as the game's loader, so the model sees exactly the
/// slots, order and draw orders the board will see (including the trimming to a multiple of three).
/// </summary>
public static class LevelTextReader
{
    public static LevelLayout Read(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var (levelOffset, layerOffsets) = ReadOffsets(text);
        var slots = new List<LevelSlot>();

        var keys = AllIndexesOf(text, "t");
        keys.Add(text.Length - 1);
        for (var a = 0; a < keys.Count - 1; a++)
        {
            if (a >= layerOffsets.Count)
            {
                throw new FormatException($"tile list {a} has no layer");
            }

            var layer = layerOffsets[a];
            var temp = new List<LevelSlot>();
            var start = keys[a];
            var section = text.Substring(start, keys[a + 1] - start);
            var separators = AllIndexesOf(section, "],[");
            if (separators.Count == 0)
            {
                var end = text[(start + 4)..].IndexOf("]]", StringComparison.Ordinal);
                AddToPositionTemp(text.Substring(start + 4, end + 1), layer, levelOffset, a, temp);
                slots.Add(temp[0]);
                continue;
            }

            AddToPositionTemp(text.Substring(start + 4, separators[0] - 3), layer, levelOffset, a, temp);
            for (var i = 0; i < separators.Count - 1; i++)
            {
                AddToPositionTemp(text.Substring(start + separators[i] + 2, separators[i + 1] - separators[i] - 1), layer, levelOffset, a, temp);
            }

            var close = section.IndexOf("]]", StringComparison.Ordinal);
            var lastSeparator = separators[^1];
            AddToPositionTemp(text.Substring(start + lastSeparator + 2, close - lastSeparator - 1), layer, levelOffset, a, temp);
            SortTile(temp);
            for (var k = 0; k < temp.Count; k++)
            {
                slots.Add(temp[k] with { Z = temp[k].Z + k });
            }
        }

        var surplus = slots.Count % 3;
        slots.RemoveRange(0, surplus);
        return new LevelLayout(levelOffset, layerOffsets, slots);
    }

    /// <summary>Every start of <paramref name="value"/> in <paramref name="str"/>, without overlaps.</summary>
    public static List<int> AllIndexesOf(string str, string value)
    {
        if (string.IsNullOrEmpty(value))
        {
            throw new ArgumentException("the string to find may not be empty", nameof(value));
        }

        var found = new List<int>();
        for (var i = str.IndexOf(value, StringComparison.Ordinal); i >= 0; i = str.IndexOf(value, i + value.Length, StringComparison.Ordinal))
        {
            found.Add(i);
        }

        return found;
    }

    /// <summary>True when <paramref name="a"/> goes before <paramref name="b"/>: rows from the top, then left to right.</summary>
    public static bool TilePositionCompare(LevelSlot a, LevelSlot b) => a.Y > b.Y || (a.Y == b.Y && a.X < b.X);

    private static void SortTile(List<LevelSlot> tiles)
    {
        for (var i = 0; i < tiles.Count; i++)
        {
            for (var j = i + 1; j < tiles.Count; j++)
            {
                if (!TilePositionCompare(tiles[i], tiles[j]))
                {
                    (tiles[i], tiles[j]) = (tiles[j], tiles[i]);
                }
            }
        }
    }

    private static void AddToPositionTemp(string json, IReadOnlyList<float> layer, IReadOnlyList<float> parent, int layerIndex, List<LevelSlot> tiles)
    {
        var commas = AllIndexesOf(json, ",");
        var x = ParseNumber(json.Substring(1, commas[0] - 1));
        var y = ParseNumber(json.Substring(commas[0] + 1, commas[1] - commas[0] - 1));
        var z = ParseNumber(json.Substring(commas[1] + 1, json.Length - commas[1] - 2));
        x = (x + layer[0] + parent[0]) / 100f;
        y = (y + layer[1] + parent[1]) / 100f;
        z += -layer[2] - parent[2];
        tiles.Add(new LevelSlot(x, y, z, layerIndex));
    }

    private static float ParseNumber(string text) => float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);

    private static (IReadOnlyList<float> Level, List<IReadOnlyList<float>> Layers) ReadOffsets(string text)
    {
        using var document = JsonDocument.Parse(text);
        var root = document.RootElement;
        var levelOffset = ReadOffset(root);
        var layers = new List<IReadOnlyList<float>>();
        if (root.TryGetProperty("l", out var list))
        {
            foreach (var layer in list.EnumerateArray())
            {
                layers.Add(ReadOffset(layer));
            }
        }

        return (levelOffset, layers);
    }

    private static float[] ReadOffset(JsonElement owner)
    {
        var values = owner.GetProperty("p").EnumerateArray().Select(v => v.GetSingle()).ToArray();
        if (values.Length < 3)
        {
            throw new FormatException("an offset needs three numbers");
        }

        return values;
    }
}
