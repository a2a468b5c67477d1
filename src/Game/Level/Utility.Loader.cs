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

    /// <summary>More tiles than this are refused: a board cannot show them and building them would eat the memory.</summary>
    public const int MaxLevelTiles = 600;

    /// <summary>A level with fewer slots than one triple cannot be won.</summary>
    public const int MinLevelTiles = 3;

    /// <summary>Tile centres must lie where the camera shows them and a press reaches them (scene units).</summary>
    public const float PlayAreaHalfWidth = 4f;

    public const float PlayAreaBottom = -4f;

    public const float PlayAreaTop = 6.5f;

    /// <summary>Draw orders beyond this would not survive the board's conversion to an integer order.</summary>
    public const float MaxDrawOrder = 1_000_000f;

    public static GameLevelObject ReadGameLevelFromAsset(int level)
    {
        var path = LevelResourcePrefix + level.ToString(CultureInfo.InvariantCulture);
        var asset = Resources.Load<TextAsset>(path)
            ?? throw new FileNotFoundException($"The level text \"{path}\" is missing.", path);
        var g = ParseLevel(asset.Text);
        g.level = level;
        return g;
    }

    /// <summary>
    /// Turns a level text into its slots, or throws <see cref="LevelFormatException"/> naming why the
    /// level cannot be played. Keeps no state and touches no resource.
    /// </summary>
    public static GameLevelObject ParseLevel(string text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            throw new LevelFormatException("the level text is empty");
        }
        var g = new GameLevelObject { pos = ReadLevelRecord(text) };
        var keys = AllIndexesOf(text, "t");
        if (keys.Count != g.pos.l.Count)
        {
            throw new LevelFormatException($"{keys.Count} tile lists for {g.pos.l.Count} layers (the letter t is kept for the tile-list key)");
        }
        if (keys.Count == 0)
        {
            throw new LevelFormatException("the level has no tiles");
        }
        keys.Add(text.Length - 1);
        var sections = CheckTileLists(text, keys);
        for (var a = 0; a < keys.Count - 1; a++)
        {
            var layer = g.pos.l[a].p;
            var parent = g.pos.p;
            var temp = new List<TilePosition>();
            var start = keys[a];
            var (separators, close) = sections[a];
            if (separators.Count == 0)
            {
                ReadTile(text.Substring(start + 4, close - 4 + 1), a, layer, parent, temp);
                g.tiles.Add(new TilePosition(temp[0].x, temp[0].y, temp[0].z));
                continue;
            }
            ReadTile(text.Substring(start + 4, separators[0] - 3), a, layer, parent, temp);
            for (var i = 0; i < separators.Count - 1; i++)
            {
                ReadTile(text.Substring(start + separators[i] + 2, separators[i + 1] - separators[i] - 1), a, layer, parent, temp);
            }
            var last = separators[^1];
            ReadTile(text.Substring(start + last + 2, close - last - 1), a, layer, parent, temp);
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
        CheckSlots(g.tiles);
        return g;
    }

    private static Level ReadLevelRecord(string text)
    {
        Level? record;
        try
        {
            record = JsonUtility.FromJson<Level>(text);
        }
        catch (FormatException ex)
        {
            throw new LevelFormatException("the level text does not read as a level: " + ex.Message, ex);
        }
        if (record is null)
        {
            throw new LevelFormatException("the level text is not an object");
        }
        CheckOffset(record.p, "the level");
        if (record.l is null)
        {
            throw new LevelFormatException("the level has no layer list");
        }
        for (var a = 0; a < record.l.Count; a++)
        {
            if (record.l[a] is not { } layer)
            {
                throw new LevelFormatException($"layer {a} is empty");
            }
            CheckOffset(layer.p, $"layer {a}");
        }
        return record;
    }

    private static void CheckOffset(List<float>? offset, string owner)
    {
        if (offset is null || offset.Count < 3)
        {
            throw new LevelFormatException($"{owner} has no offset of three numbers");
        }
        if (!float.IsFinite(offset[0]) || !float.IsFinite(offset[1]) || !float.IsFinite(offset[2]))
        {
            throw new LevelFormatException($"{owner} has an offset out of range");
        }
    }

    /// <summary>
    /// Per layer: where its tiles are joined and where its list closes, relative to its key. Refuses
    /// a text whose tile lists the scan would misread, and counts the tiles before any is cut out.
    /// </summary>
    private static List<(List<int> Separators, int Close)> CheckTileLists(string text, List<int> keys)
    {
        var sections = new List<(List<int>, int)>();
        var tiles = 0;
        for (var a = 0; a < keys.Count - 1; a++)
        {
            var start = keys[a];
            if (start == 0 || text[start - 1] != '"' || string.CompareOrdinal(text, start + 1, "\":[[", 0, 4) != 0)
            {
                throw new LevelFormatException($"layer {a}: the letter t stands outside a tile list");
            }
            var section = text.Substring(start, keys[a + 1] - start);
            var close = section.IndexOf("]]", StringComparison.Ordinal);
            if (close < 0)
            {
                throw new LevelFormatException($"layer {a}: the tile list is not closed");
            }
            var separators = AllIndexesOf(section, "],[");
            if (separators.Count > 0 && separators[^1] > close)
            {
                throw new LevelFormatException($"layer {a}: tiles are joined after the end of its tile list");
            }
            tiles += separators.Count + 1;
            if (tiles > MaxLevelTiles)
            {
                throw new LevelFormatException($"more than {MaxLevelTiles} tiles");
            }
            sections.Add((separators, close));
        }
        return sections;
    }

    /// <summary>One tile text as the scan cut it: "[x,y,z]" with three numbers, or the level is refused.</summary>
    private static void ReadTile(string json, int layer, List<float> layerOffset, List<float> parent, List<TilePosition> tiles)
    {
        var commas = json.Length >= 2 && json[0] == '[' && json[^1] == ']' ? AllIndexesOf(json, ",") : null;
        if (commas is not { Count: 2 })
        {
            throw new LevelFormatException($"layer {layer}: a tile is not three numbers ({Shorten(json)})");
        }
        foreach (var part in json[1..^1].Split(','))
        {
            if (!float.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) || !float.IsFinite(number))
            {
                throw new LevelFormatException($"layer {layer}: \"{Shorten(part)}\" is not a number");
            }
        }
        AddToPositionTemp(json, layerOffset, parent, tiles);
    }

    private static void CheckSlots(List<TilePosition> slots)
    {
        if (slots.Count < MinLevelTiles)
        {
            throw new LevelFormatException($"fewer than {MinLevelTiles} tiles");
        }
        foreach (var slot in slots)
        {
            var inside = slot.x >= -PlayAreaHalfWidth && slot.x <= PlayAreaHalfWidth
                && slot.y >= PlayAreaBottom && slot.y <= PlayAreaTop;
            if (!inside)
            {
                throw new LevelFormatException(string.Create(CultureInfo.InvariantCulture, $"a tile at ({slot.x}, {slot.y}) lies off the board"));
            }
            if (!(MathF.Abs(slot.z) <= MaxDrawOrder))
            {
                throw new LevelFormatException(string.Create(CultureInfo.InvariantCulture, $"a tile has the draw order {slot.z}, out of range"));
            }
        }
    }

    private static string Shorten(string text) => text.Length <= 24 ? text : text[..24] + "...";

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

    private static float ParseNumber(string text) =>
        float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
}
