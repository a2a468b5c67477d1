using System.Globalization;
using System.Text.Json;

namespace Threefold.Engine;

/// <summary>
/// JSON as plain values, for configuration read as maps: objects become
/// Dictionary&lt;string, object?&gt; (keys in text order), arrays List&lt;object?&gt;, strings string,
/// whole numbers that fit long, other numbers double, true/false bool and null null.
/// </summary>
public static class Json
{
    /// <summary>Reads <paramref name="json"/>; malformed text throws <see cref="FormatException"/>.</summary>
    public static object? Deserialize(string json)
    {
        using var document = JsonUtility.Parse(json);
        return ToPlain(document.RootElement);
    }

    public static bool TryDeserialize(string? json, out object? value)
    {
        value = null;
        if (json == null)
        {
            return false;
        }
        try
        {
            value = Deserialize(json);
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }

    /// <summary>
    /// Writes maps (any IDictionary, keys as text), lists and arrays, strings, numbers, booleans and
    /// null; any other object is written as a record by its public fields.
    /// </summary>
    public static string Serialize(object? value, bool prettyPrint = false) => JsonUtility.ToJson(value, prettyPrint);

    internal static object? ToPlain(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                var map = new Dictionary<string, object?>();
                foreach (var property in element.EnumerateObject())
                {
                    map[property.Name] = ToPlain(property.Value);
                }
                return map;
            case JsonValueKind.Array:
                var list = new List<object?>(element.GetArrayLength());
                foreach (var item in element.EnumerateArray())
                {
                    list.Add(ToPlain(item));
                }
                return list;
            case JsonValueKind.String:
                return element.GetString();
            case JsonValueKind.Number:
                var raw = element.GetRawText();
                if (raw.IndexOfAny(['.', 'e', 'E']) < 0 && element.TryGetInt64(out var whole))
                {
                    return whole;
                }
                return double.Parse(raw, NumberStyles.Float, CultureInfo.InvariantCulture);
            case JsonValueKind.True:
                return true;
            case JsonValueKind.False:
                return false;
            default:
                return null;
        }
    }
}
