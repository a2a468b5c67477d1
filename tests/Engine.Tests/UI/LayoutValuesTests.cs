/*
 * Checks UiLayoutValues.Read against JsonSerializer.Deserialize, which serves as the reference. A
 * few fixed cases pin down plain readings; the fuzz test then pairs random JSON from Literals with
 * a random type from Kinds. Parse turns the text into one element that both readers receive, and
 * Outcome reduces each reader's result or refusal to a string, so that the two can be compared
 * directly.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using CsCheck;
using Threefold.Engine.UI;
using Threefold.TestSupport;
using Xunit.Abstractions;

namespace Engine.Tests.UI;

/// <summary>
/// A layout's "values" are read without the serializer's reflection (which the players'
/// ahead-of-time build cannot use for enums and lists); they must read exactly as the serializer
/// with its string-enum converter read them, value for value and refusal for refusal.
/// </summary>
public class LayoutValuesTests(ITestOutputHelper output)
{
    /// <summary>
    /// The jump from 1 to 5 leaves undefined numbers between the names and sets a member's number
    /// apart from its position: 5 is AlwaysOnTop, although it is the third member.
    /// </summary>
    public enum Layer
    {
        Menu,
        Popup,
        AlwaysOnTop = 5,
    }

    private static readonly JsonSerializerOptions Reflection = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>How an outcome is written to compare it: read values may be infinite.</summary>
    private static readonly JsonSerializerOptions Written = new(Reflection) { NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals };

    /// <summary>
    /// Nullable and plain forms stand side by side because the literal null is a value for Layer?
    /// but a refusal for Layer.
    /// </summary>
    private static readonly Type[] Kinds =
    [
        typeof(Layer), typeof(Layer?), typeof(bool), typeof(bool?), typeof(int), typeof(int?), typeof(long), typeof(float), typeof(double),
        typeof(string), typeof(List<int>), typeof(Layer[]), typeof(List<string>), typeof(float[]),
    ];

    /// <summary>
    /// Each entry must be valid JSON by itself, since Parse runs outside Outcome and a malformed
    /// one would fail the test instead of counting as refused. Several sit at limits: 2147483648 is
    /// one past the largest int but fits a long, and 1e40 is beyond float but not double.
    /// </summary>
    private static readonly string[] Literals =
    [
        "\"Menu\"", "\"menu\"", "\"ALWAYSONTOP\"", "\"Popup, Menu\"", "\"Nope\"", "\"\"", "\" Menu\"", "\"1\"", "\"-1\"", "\"_x\"",
        "0", "1", "5", "99", "-1", "1.5", "1e2", "2147483648", "1e40", "-0", "3.4e38",
        "true", "false", "null", "\"true\"", "\"7\"", "\"text\"", "[]", "[1, 2]", "[\"Menu\", 5]", "[1.5]", "[null]", "[\"a\"]", "{}", "[[1]]",
    ];

    [Theory]
    [InlineData("\"Menu\"", typeof(Layer), Layer.Menu)]
    [InlineData("\"AlwaysOnTop\"", typeof(Layer), Layer.AlwaysOnTop)]
    [InlineData("5", typeof(Layer), Layer.AlwaysOnTop)]
    [InlineData("true", typeof(bool), true)]
    [InlineData("7", typeof(int), 7)]
    [InlineData("\"Back\"", typeof(string), "Back")]
    public void values_read_as_their_fields_type(string json, Type type, object expected)
    {
        Assert.Equal(expected, UiLayoutValues.Read(Parse(json), type));
    }

    [Fact]
    public void lists_of_enums_read_by_name()
    {
        // The cast also demands a real Layer[]; a List<Layer> with the same items would throw
        // here.
        Assert.Equal(new[] { Layer.Popup, Layer.AlwaysOnTop }, (Layer[])UiLayoutValues.Read(Parse("[\"Popup\", \"AlwaysOnTop\"]"), typeof(Layer[]))!);
    }

    [Fact]
    public void every_value_reads_as_the_serializer_read_it_or_is_refused_as_it_refused_it()
    {
        // Either a single literal or an array of zero to three of them, so mixed and nested arrays
        // such as ["Menu",null,[1]] turn up as well.
        var value = Gen.OneOf(Gen.OneOf<string>(Literals), Gen.OneOf<string>(Literals).Array[0, 3].Select(items => "[" + string.Join(",", items) + "]"));
        FuzzRun.Check(Gen.Select(value, Gen.OneOf<Type>(Kinds)), input =>
        {
            var (json, type) = input;
            var element = Parse(json);
            var expected = Outcome(() => JsonSerializer.Deserialize(element, type, Reflection));
            var actual = Outcome(() => UiLayoutValues.Read(element, type));
            Assert.True(expected == actual, $"{json} as {type.Name}: the serializer gave {expected}, the layout reader {actual}");
        }, ci: 5000, "layout values", output.WriteLine);
    }

    private static JsonElement Parse(string json) => JsonDocument.Parse(json).RootElement.Clone();

    /// <summary>
    /// Written as JSON, lists compare by content rather than by reference. The bare word refused
    /// cannot be mistaken for a value, because a string read as refused would be written with its
    /// quotes. Only JsonException counts as a refusal; another exception escapes and fails the
    /// test.
    /// </summary>
    private static string Outcome(Func<object?> read)
    {
        try
        {
            return JsonSerializer.Serialize(read(), Written);
        }
        catch (JsonException)
        {
            return "refused";
        }
    }
}
