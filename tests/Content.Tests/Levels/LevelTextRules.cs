/*
 * Checks a level text both as JSON and as the raw string that a plain text scan sees, then checks
 * the layout the loader makes of it. Breaches matches occurrences of the letter t with the JSON
 * layers, compares the two views layer by layer, tests how numbers are written, and finishes with
 * the loaded slots. WindowBreaches and AreaBreaches take a layout alone and can be called by
 * themselves. Results are produced lazily, so a check runs only as the caller enumerates.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Threefold;
using Threefold.LevelLab;

namespace Content.Tests.Levels;

/// <summary>
/// The rules a level text must keep so that the game's string scan reads it right, each returning
/// a description of the first breach or null.
/// </summary>
public static partial class LevelTextRules
{
    /// <summary>
    /// Inclusive limits for tile centres in scene units, where 100 units of the text make 1.0.
    /// </summary>
    public const float MinX = -3.5f;
    public const float MaxX = 3.5f;
    public const float MinY = -3.0f;
    public const float MaxY = 4.5f;

    public static IEnumerable<string> Breaches(string text)
    {
        using var document = JsonDocument.Parse(text);
        var layers = document.RootElement.GetProperty("l").EnumerateArray().ToArray();
        var keys = Utility.AllIndexesOf(text, "t");
        // Key a is paired with layer a below, so unequal counts end the check. A t in another key,
        // such as "note", is enough to upset the pairing.
        if (keys.Count != layers.Length)
        {
            yield return $"{keys.Count} letters t for {layers.Length} layers";
            yield break;
        }

        var fileTiles = 0;
        for (var a = 0; a < layers.Length; a++)
        {
            var key = keys[a];
            // The string must go on with exactly ":[[ after the t; a space after the colon already
            // breaks it.
            if (text[key - 1] != '"' || string.CompareOrdinal(text, key + 1, "\":[[", 0, 4) != 0)
            {
                yield return $"layer {a}: the t at {key} is not a tile-list key followed by two brackets";
                continue;
            }

            var tiles = layers[a].GetProperty("t").EnumerateArray().ToArray();
            fileTiles += tiles.Length;
            if (tiles.Length == 0)
            {
                yield return $"layer {a} has no tile";
            }

            if (tiles.Any(tile => tile.GetArrayLength() != 3))
            {
                yield return $"layer {a}: a tile is not three numbers";
            }

            var end = a + 1 < keys.Count ? keys[a + 1] : text.Length;
            var section = text[key..end];
            // The section ends at the next layer's key. Three tiles need two separators, and a
            // space between tiles hides one from the scan.
            var separators = Utility.AllIndexesOf(section, "],[").Count;
            if (separators != tiles.Length - 1)
            {
                yield return $"layer {a}: {separators} separators between {tiles.Length} tiles";
            }

            // The first "]]" after the key must close exactly this layer's tile list.
            var close = section.IndexOf("]]", StringComparison.Ordinal);
            // Index 3 skips the t, the quote and the colon, so the slice starts at the outer
            // bracket and is JSON by itself.
            var list = close < 0 ? "" : section[3..(close + 2)];
            if (close < 0 || !JsonElement.DeepEquals(JsonDocument.Parse(list).RootElement, layers[a].GetProperty("t")))
            {
                yield return $"layer {a}: the first ]] does not close its tile list";
            }
        }

        foreach (Match number in NumberToken().Matches(text))
        {
            if (!DecimalWithPoint().IsMatch(number.Value))
            {
                yield return $"number {number.Value} is not written with a decimal point";
                // One badly written number is enough; only this loop ends, and the loader is still
                // tried.
                break;
            }
        }

        var (layout, refusal) = TryRead(text);
        if (layout is null)
        {
            yield return "the game's loader refuses the text: " + refusal;
            yield break;
        }

        // The loader trims to a multiple of three, so seven tiles in the file would become six
        // slots.
        if (layout.Slots.Count != fileTiles || fileTiles % 3 != 0)
        {
            yield return $"{fileTiles} tiles in the file, {layout.Slots.Count} slots after loading";
        }

        foreach (var breach in WindowBreaches(layout).Concat(AreaBreaches(layout)))
        {
            yield return breach;
        }
    }

    /// <summary>
    /// C# allows no yield return inside a try block that has a catch, so the refusal is caught here
    /// and returned as a value.
    /// </summary>
    private static (LevelLayout? Layout, string? Refusal) TryRead(string text)
    {
        try
        {
            return (LevelTextReader.Read(text), null);
        }
        catch (LevelFormatException refused)
        {
            return (null, refused.Message);
        }
    }

    public static IEnumerable<string> WindowBreaches(LevelLayout layout)
    {
        // Layers need not be listed by depth, so the bases are sorted before neighbours are
        // compared. A window spans 100 draw orders: bases 0 and 50 would share 50 to 99.
        var bases = Enumerable.Range(0, layout.LayerCount).Select(layout.LayerBase).Order().ToArray();
        for (var i = 1; i < bases.Length; i++)
        {
            if (bases[i] - bases[i - 1] < 100)
            {
                yield return $"layer windows from {bases[i - 1]} and {bases[i]} overlap";
            }
        }

        foreach (var slot in layout.Slots)
        {
            var floor = layout.LayerBase(slot.Layer);
            if (slot.DrawOrder < floor || slot.DrawOrder > floor + 99)
            {
                yield return $"draw order {slot.DrawOrder} outside layer {slot.Layer}'s window {floor}..{floor + 99}";
            }
        }
    }

    public static IEnumerable<string> AreaBreaches(LevelLayout layout)
    {
        foreach (var slot in layout.Slots.Where(s => s.X < MinX || s.X > MaxX || s.Y < MinY || s.Y > MaxY))
        {
            // Invariant formatting keeps the decimal point whatever the machine's culture.
            yield return string.Create(CultureInfo.InvariantCulture, $"tile centre ({slot.X}, {slot.Y}) outside the board area");
        }
    }

    /// <summary>
    /// Signs and exponents belong to the token so that 1e3 or +1.0 is caught whole and then
    /// rejected by the stricter pattern.
    /// </summary>
    [GeneratedRegex(@"[-+0-9.eE]+")]
    private static partial Regex NumberToken();

    [GeneratedRegex(@"^-?[0-9]+\.[0-9]+$")]
    private static partial Regex DecimalWithPoint();
}
