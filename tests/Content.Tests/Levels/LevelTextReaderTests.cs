using System.Globalization;
using Threefold.LevelLab;

namespace Content.Tests.Levels;

public class LevelTextReaderTests
{
    [Fact]
    public void Offsets_depths_and_rank_make_the_slot()
    {
        var text = LevelTexts.Level((-50, 0, 0), (0, 100, -100, [(150, -200, 3), (0, 0, 0), (200, 0, 0)]));

        var layout = LevelTextReader.Read(text);

        var slot = layout.Slots[2];
        Assert.Equal(1.0f, slot.X);
        Assert.Equal(-1.0f, slot.Y);
        Assert.Equal(105f, slot.Z);
        Assert.Equal(100, layout.LayerBase(0));
    }

    [Fact]
    public void Slots_run_from_the_top_row_left_to_right_with_rising_draw_orders()
    {
        var layout = LevelTextReader.Read(LevelTexts.Flat((100, 0), (-100, 0), (0, 100)));

        Assert.Equal([(0f, 1f, 0), (-1f, 0f, 1), (1f, 0f, 2)], layout.Slots.Select(s => (s.X, s.Y, s.DrawOrder)));
    }

    [Theory]
    [InlineData(4, 1)]
    [InlineData(5, 2)]
    [InlineData(6, 0)]
    public void Surplus_slots_are_dropped_from_the_front(int tiles, int dropped)
    {
        var layout = LevelTextReader.Read(LevelTexts.Row(tiles));

        Assert.Equal(tiles - dropped, layout.Slots.Count);
        Assert.Equal((dropped * 100 - 300) / 100f, layout.Slots[0].X);
        Assert.Equal(dropped, layout.Slots[0].DrawOrder);
    }

    [Fact]
    public void A_single_tile_layer_keeps_rank_zero()
    {
        var text = LevelTexts.Level((0, 0, 0), (0, 0, 0, [(0, 0, 0), (100, 0, 0)]), (50, 50, -200, [(0, 0, 7)]), (0, 0, -300, [(0, 0, 0), (100, 0, 0), (-100, 0, 0)]));

        var layout = LevelTextReader.Read(text);

        Assert.Equal(6, layout.Slots.Count);
        Assert.Equal(new LevelSlot(0.5f, 0.5f, 207f, 1), layout.Slots[2]);
        Assert.Equal([300, 301, 302], layout.Slots.Skip(3).Select(s => s.DrawOrder));
    }

    [Fact]
    public void Key_order_inside_a_layer_does_not_matter()
    {
        var plain = "{\"p\":[0.0,0.0,0.0],\"l\":[{\"p\":[50.0,0.0,-100.0],\"t\":[[0.0,0.0,0.0],[100.0,0.0,0.0],[200.0,0.0,0.0]]}]}";
        var swapped = "{\"l\":[{\"t\":[[0.0,0.0,0.0],[100.0,0.0,0.0],[200.0,0.0,0.0]],\"p\":[50.0,0.0,-100.0]}],\"p\":[0.0,0.0,0.0]}";

        Assert.Equal(LevelTextReader.Read(plain).Slots, LevelTextReader.Read(swapped).Slots);
    }

    [Fact]
    public void Numbers_read_with_a_point_under_a_decimal_comma_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            var layout = LevelTextReader.Read("{\"p\":[0,0,0],\"l\":[{\"p\":[0,0,0],\"t\":[[12.5,-1e2,0],[112.5,-1e2,0],[212.5,-1E2,0]]}]}");

            Assert.Equal(0.125f, layout.Slots[0].X);
            Assert.Equal(-1f, layout.Slots[0].Y);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void A_text_without_tile_lists_has_no_slots()
    {
        Assert.Empty(LevelTextReader.Read("{\"p\":[0.0,0.0,0.0],\"l\":[]}").Slots);
    }

    [Theory]
    [InlineData("aaaa", "aa", new[] { 0, 2 })]
    [InlineData("],[],[", "],[", new[] { 0, 3 })]
    [InlineData("xyz", "t", new int[0])]
    public void Matches_are_found_left_to_right_without_overlap(string text, string value, int[] expected)
    {
        Assert.Equal(expected, LevelTextReader.AllIndexesOf(text, value));
    }

    [Fact]
    public void Searching_for_nothing_is_refused()
    {
        var error = Assert.Throws<ArgumentException>(() => LevelTextReader.AllIndexesOf("abc", ""));

        Assert.Equal("value", error.ParamName);
        Assert.StartsWith("the string to find may not be empty", error.Message);
    }
}
