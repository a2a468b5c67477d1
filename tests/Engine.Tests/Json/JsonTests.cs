/*
 * Pins how Json turns text into plain .NET values and back, through its static Deserialize,
 * TryDeserialize and Serialize. Objects come back as dictionaries that keep key order, arrays as
 * lists, whole numbers as long and others as double. The culture test changes the current culture
 * and restores it in a finally block.
 */
using System.Globalization;
using Threefold.Engine;

namespace Engine.Tests.JsonText;

public class JsonTests
{
    [Fact]
    public void reads_objects_arrays_and_scalars_as_plain_values()
    {
        var value = Json.Deserialize("{\"b\":[1,2.5,\"x\",true,null],\"a\":{\"n\":-3},\"e\":1e3}");

        var map = Assert.IsType<Dictionary<string, object?>>(value);
        Assert.Equal(["b", "a", "e"], map.Keys);
        var list = Assert.IsType<List<object?>>(map["b"]);
        // Boxed values are equal only when their types match too, so a 1 read as int or double
        // would fail here.
        Assert.Equal(1L, list[0]);
        Assert.Equal(2.5, list[1]);
        Assert.Equal("x", list[2]);
        Assert.Equal(true, list[3]);
        Assert.Null(list[4]);
        Assert.Equal(-3L, Assert.IsType<Dictionary<string, object?>>(map["a"])["n"]);
        Assert.Equal(1000.0, map["e"]);
    }

    [Fact]
    public void numbers_ignore_the_current_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            Assert.Equal(12.5, Json.Deserialize("12.5"));
            Assert.Equal("{\"x\":12.5,\"y\":[1,\"t\"]}", Json.Serialize(new Dictionary<string, object?> { ["x"] = 12.5, ["y"] = new List<object?> { 1L, "t" } }));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void writer_output_reads_back_to_the_same_values()
    {
        // The text is already in the writer's own form, without spaces, so it can be compared as a
        // whole.
        const string text = "{\"name\":\"a \\\"b\\\"\",\"list\":[[],{},0,-1.25,false],\"none\":null}";

        Assert.Equal(text, Json.Serialize(Json.Deserialize(text)));
    }

    [Theory]
    [InlineData("{")]
    [InlineData("{'a':1}")]
    [InlineData("[1,]")]
    [InlineData("")]
    public void malformed_text_is_refused(string text)
    {
        Assert.Throws<FormatException>(() => Json.Deserialize(text));
        Assert.False(Json.TryDeserialize(text, out var value));
        Assert.Null(value);
    }
}
