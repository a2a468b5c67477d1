/*
 * Checks JsonUtility, which maps JSON to the public fields of typed records, by writing small
 * nested record types with ToJson and reading them back with FromJson. The cases fix which members
 * are written and in what order, what a missing, unknown or null entry does, and how numbers,
 * enums, nested records and the paired arrays of SerializableDictionary look in text. Unfit input
 * must surface as FormatException. One test switches the current culture and restores it
 * afterwards.
 */
using System.Globalization;
using Threefold.Engine;

namespace Engine.Tests.JsonText;

public class JsonUtilityTests
{
    public class BaseRecord
    {
        public int first;
    }

    /// <summary>
    /// The field names are not in alphabetical order, so sorted output would be noticed. The
    /// property, the NonSerialized field and the readonly field must each stay out of the JSON.
    /// </summary>
    public class OrderedRecord : BaseRecord
    {
        public string zulu = "z";
        public int alpha;
        public bool mike;
        public int Ignored { get; set; } = 7;
        [NonSerialized]
        public int skipped = 9;
        public readonly int fixedValue = 4;
    }

    /// <summary>
    /// Each initial value differs from its type's default, so a field that kept its initializer can
    /// be told from one reset to zero or null.
    /// </summary>
    public class Defaults
    {
        public int level = 1;
        public string name = "player";
        public List<int> stars = new() { 0 };
        public float speed = 2.5f;
    }

    public class LevelShape
    {
        public List<List<float>> layers = new();
        public float[] scale = [];
    }

    /// <summary>
    /// Blue is second in the list but has the value 5, so writing its position instead of its value
    /// would show.
    /// </summary>
    public enum Colour
    {
        Red = 1,
        Blue = 5,
    }

    public class Nested
    {
        public Colour colour;
        public Defaults inner = new();
        public List<Defaults> many = new();
        public double? maybe;
    }

    [Fact]
    public void fields_are_written_in_declaration_order_base_first_and_properties_left_out()
    {
        var json = JsonUtility.ToJson(new OrderedRecord { first = 3, alpha = 2, mike = true });

        Assert.Equal("{\"first\":3,\"zulu\":\"z\",\"alpha\":2,\"mike\":true}", json);
    }

    [Theory]
    [InlineData("{}", 1, "player", 1, 2.5f)]
    [InlineData("{\"level\":4}", 4, "player", 1, 2.5f)]
    [InlineData("{\"name\":\"x\",\"unknown\":[1,{\"a\":2}],\"speed\":0.5}", 1, "x", 1, 0.5f)]
    [InlineData("{\"stars\":[3,2,0]}", 1, "player", 3, 2.5f)]
    public void missing_fields_keep_their_initial_values_and_unknown_keys_are_ignored(string json, int level, string name, int starCount, float speed)
    {
        var record = JsonUtility.FromJson<Defaults>(json);

        Assert.Equal(level, record.level);
        Assert.Equal(name, record.name);
        // Three stars in the text give a count of 3, not 4: the list read replaces the initial
        // one-element list rather than adding to it.
        Assert.Equal(starCount, record.stars.Count);
        Assert.Equal(speed, record.speed);
    }

    [Fact]
    public void nested_lists_of_floats_survive_a_comma_decimal_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            // A third, a tiny and a large value need enough digits to come back exactly, while the
            // empty middle list checks that inner lists are neither dropped nor merged.
            var shape = new LevelShape
            {
                layers = { new List<float> { 1.5f, -0.25f }, new List<float>(), new List<float> { 1f / 3f, 1e-7f, 123456.78f } },
                scale = [0.1f, 2f],
            };

            var json = JsonUtility.ToJson(shape);
            var back = JsonUtility.FromJson<LevelShape>(json);

            Assert.StartsWith("{\"layers\":[[1.5,-0.25],[],[", json);
            Assert.DoesNotContain("1,5", json);
            Assert.Equal(shape.layers, back.layers);
            Assert.Equal(shape.scale, back.scale);
            Assert.Equal(12.5f, JsonUtility.FromJson<Defaults>("{\"speed\":12.5}").speed);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.Epsilon)]
    [InlineData(-16777217f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void floats_round_trip_exactly(float value)
    {
        var back = JsonUtility.FromJson<Defaults>(JsonUtility.ToJson(new Defaults { speed = value }));

        // Comparing the bits asks for the identical float, NaN included. The literal -16777217f is
        // already stored as -16777216, because a float's significand has 24 bits.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back.speed));
    }

    [Fact]
    public void enums_are_numbers_and_nested_records_are_objects()
    {
        var record = new Nested { colour = Colour.Blue, inner = { level = 8 }, many = { new Defaults { name = "a" } }, maybe = 0.5 };

        var json = JsonUtility.ToJson(record);
        var back = JsonUtility.FromJson<Nested>(json);

        // The enum is written as its number 5, and the inner record as an object whose first field
        // is level.
        Assert.StartsWith("{\"colour\":5,\"inner\":{\"level\":8,", json);
        Assert.Equal(Colour.Blue, back.colour);
        Assert.Equal(8, back.inner.level);
        Assert.Equal("a", Assert.Single(back.many).name);
        Assert.Equal(0.5, back.maybe);
        Assert.Null(JsonUtility.FromJson<Nested>("{\"maybe\":null}").maybe);
    }

    [Fact]
    public void quotes_in_strings_are_escaped_with_backslashes()
    {
        // The name holds a complete JSON text, so each quote inside it must be escaped once when
        // written and restored when read.
        var inner = JsonUtility.ToJson(new Defaults());
        var outer = JsonUtility.ToJson(new Defaults { name = inner });

        Assert.Contains("\"name\":\"{\\\"level\\\":1,", outer);
        Assert.Equal(inner, JsonUtility.FromJson<Defaults>(outer).name);
    }

    [Fact]
    public void parallel_array_dictionary_keeps_insertion_order()
    {
        var map = new SerializableDictionary<string, int> { ["b"] = 2, ["a"] = 1 };
        // Assigning to an existing key changes its value in place: b keeps its first position,
        // which gives the values 3 and 1.
        map["b"] = 3;

        Assert.Equal("{\"_keys\":[\"b\",\"a\"],\"_values\":[3,1]}", JsonUtility.ToJson(map));
    }

    [Theory]
    [InlineData("{\"_keys\":[\"x\",\"y\",\"x\"],\"_values\":[\"1\",\"2\",\"3\"]}", "x=3,y=2")]
    [InlineData("{\"_keys\":[\"x\",\"y\"],\"_values\":[\"1\"]}", "x=1,y=<null>")]
    [InlineData("{\"_keys\":[\"x\"],\"_values\":[null]}", "x=<null>")]
    [InlineData("{}", "")]
    public void parallel_arrays_are_read_pairwise(string json, string expected)
    {
        var map = JsonUtility.FromJson<SerializableDictionary<string, string?>>(json);

        // In the first case the later x overwrites 1 with 3 but keeps its place before y. In the
        // second, y has no partner in the shorter values array and reads as null.
        Assert.Equal(expected, string.Join(",", map.Select(p => p.Key + "=" + (p.Value ?? "<null>"))));
    }

    [Theory]
    [InlineData("{\"level\":")]
    [InlineData("{\"level\":\"one\"}")]
    [InlineData("{\"level\":1.5}")]
    [InlineData("{\"stars\":{}}")]
    [InlineData("[1]")]
    [InlineData("")]
    public void malformed_text_or_wrong_kinds_throw_format_exception(string json)
    {
        // The texts are broken or empty, or well formed but of the wrong kind: a string or 1.5 for
        // an int, an object for a list, an array for the record.
        Assert.Throws<FormatException>(() => JsonUtility.FromJson<Defaults>(json));
    }

    [Fact]
    public void whole_numbers_written_with_a_fraction_still_read_as_integers()
    {
        // 3.0 is accepted because nothing is lost in making it an int, whereas 1.5 is refused.
        Assert.Equal(3, JsonUtility.FromJson<Defaults>("{\"level\":3.0}").level);
    }
}
