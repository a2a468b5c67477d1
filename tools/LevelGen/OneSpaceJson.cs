/*
 * Turns a JSON node tree into text with a fixed layout, so that equal trees give equal text on any
 * system. Write starts Append at depth 0; Append calls itself for the members of objects and
 * elements of arrays, and passes scalars to AppendValue, while keys and string values both go
 * through AppendString. The pieces go into one StringBuilder in document order.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Threefold.LevelGen;

/// <summary>
/// Writes a JSON tree one member or element a line, indented one space a level, ASCII only (other
/// characters as \u escapes), whole numbers without a point: the form the committed menu layouts
/// were first written in, so regenerating them changes no byte that did not change.
/// </summary>
public static class OneSpaceJson
{
    /// <summary>
    /// A null node gives the text null. No line break follows the last bracket, so a caller that
    /// wants one adds it.
    /// </summary>
    public static string Write(JsonNode? node)
    {
        var text = new StringBuilder();
        Append(text, node, 0);
        return text.ToString();
    }

    /// <summary>
    /// The caller has already written the indent of the node's first line; depth serves only for
    /// the lines after it. Line breaks are plain \n, not the system's own.
    /// </summary>
    private static void Append(StringBuilder text, JsonNode? node, int depth)
    {
        switch (node)
        {
            case null:
                text.Append("null");
                break;
            // Has to stand before the general object case, which would spread an empty object over
            // several lines.
            case JsonObject obj when obj.Count == 0:
                text.Append("{}");
                break;
            case JsonObject obj:
                text.Append("{\n");
                var member = 0;
                foreach (var (key, value) in obj)
                {
                    // The comma goes before each member but the first, so none trails after the
                    // last. Members keep the object's own order and are not sorted.
                    text.Append(member++ > 0 ? ",\n" : string.Empty).Append(' ', depth + 1);
                    AppendString(text, key);
                    text.Append(": ");
                    Append(text, value, depth + 1);
                }
                // The closing brace returns to the depth of the line that opened the object, one
                // space less than its members.
                text.Append('\n').Append(' ', depth).Append('}');
                break;
            case JsonArray array when array.Count == 0:
                text.Append("[]");
                break;
            case JsonArray array:
                text.Append("[\n");
                for (var i = 0; i < array.Count; i++)
                {
                    text.Append(i > 0 ? ",\n" : string.Empty).Append(' ', depth + 1);
                    Append(text, array[i], depth + 1);
                }
                text.Append('\n').Append(' ', depth).Append(']');
                break;
            case JsonValue value:
                AppendValue(text, value);
                break;
        }
    }

    private static void AppendValue(StringBuilder text, JsonValue value)
    {
        switch (value.GetValueKind())
        {
            case JsonValueKind.String:
                AppendString(text, value.GetValue<string>());
                break;
            case JsonValueKind.True:
                text.Append("true");
                break;
            case JsonValueKind.False:
                text.Append("false");
                break;
            // A value made from an int is written as it is: 280 gives 280. One made from a double
            // does not match here, even when whole, and goes on to the next case.
            case JsonValueKind.Number when value.TryGetValue<int>(out var whole):
                text.Append(whole.ToString(CultureInfo.InvariantCulture));
                break;
            case JsonValueKind.Number:
                var number = value.GetValue<double>();
                // Gives the shortest text that reads back as the same double, with a point under
                // any culture: 0.08 stays 0.08. A double of 5 comes out as 5 and gets .0 added
                // below, while 1E+20 is left alone.
                var written = number.ToString("R", CultureInfo.InvariantCulture);
                // A fractional number keeps its point even when it is whole.
                text.Append(written).Append(written.Contains('.') || written.Contains('E') ? string.Empty : ".0");
                break;
            default:
                text.Append("null");
                break;
        }
    }

    private static void AppendString(StringBuilder text, string value)
    {
        text.Append('"');
        // Walks UTF-16 units, so a character beyond the basic plane becomes two escapes, a
        // surrogate pair, as JSON expects.
        foreach (var c in value)
        {
            switch (c)
            {
                case '"':
                    text.Append("\\\"");
                    break;
                case '\\':
                    text.Append("\\\\");
                    break;
                case '\n':
                    text.Append("\\n");
                    break;
                case '\r':
                    text.Append("\\r");
                    break;
                case '\t':
                    text.Append("\\t");
                    break;
                case '\b':
                    text.Append("\\b");
                    break;
                case '\f':
                    text.Append("\\f");
                    break;
                default:
                    if (c < 0x20 || c > 0x7e)
                    {
                        text.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        text.Append(c);
                    }
                    break;
            }
        }
        text.Append('"');
    }
}
