/*
 * Checks the positions, draw orders and layer numbers the lab derives from a level text. The tests
 * build texts with LevelTexts, read them through LevelTextReader and inspect the resulting slots.
 * Slot indexes are counted after the loader has sorted and trimmed the tiles.
 */
using Threefold;
using Threefold.LevelLab;

namespace Content.Tests.Levels;

/// <summary>The lab's view of a level as the game's loader gives it; the scan itself is tested with the loader.</summary>
public class LevelTextReaderTests
{
    [Fact]
    public void offsets_depths_and_rank_make_the_slot()
    {
        var text = LevelTexts.Level((-50, 0, 0), (0, 100, -100, [(150, -200, 3), (0, 0, 0), (200, 0, 0)]));

        var layout = LevelTextReader.Read(text);

        // The first tile listed is the lowest, so it becomes slot 2. X is (-50 + 0 + 150) / 100 =
        // 1, Y is (0 + 100 - 200) / 100 = -1, and Z is base 100 + depth 3 + rank 2 = 105.
        var slot = layout.Slots[2];
        Assert.Equal(1.0f, slot.X);
        Assert.Equal(-1.0f, slot.Y);
        Assert.Equal(105f, slot.Z);
        Assert.Equal(100, layout.LayerBase(0));
    }

    [Theory]
    [InlineData(1, 4, new[] { 0, 1, 2, 2, 2, 2 })]
    [InlineData(2, 4, new[] { 0, 1, 2, 2, 2, 2 })] // the first slot trimmed
    [InlineData(3, 3, new[] { 0, 0, 1, 2, 2, 2 })]
    [InlineData(1, 5, new[] { 1, 2, 2, 2, 2, 2 })] // the first layer trimmed away
    [InlineData(2, 5, new[] { 1, 2, 2, 2, 2, 2 })]
    public void every_slot_knows_its_layer_after_the_first_slots_are_trimmed(int first, int third, int[] layers)
    {
        (float, float, float)[] Row(int n) => Enumerable.Range(0, n).Select(i => ((float)(100 * i) - 200, 0f, 0f)).ToArray();
        // The middle layer adds one tile. Sizes 2, 1 and 5 make eight, so two go from the front
        // and the first layer vanishes, yet the others keep numbers 1 and 2.
        var text = LevelTexts.Level((0, 0, 0), (0, 0, 0, Row(first)), (50, 50, -200, [(0, 0, 7)]), (0, 0, -300, Row(third)));

        var layout = LevelTextReader.Read(text);

        Assert.Equal(layers, layout.Slots.Select(s => s.Layer));
        Assert.All(layout.Slots, s => Assert.InRange(s.DrawOrder, layout.LayerBase(s.Layer), layout.LayerBase(s.Layer) + 99));
    }

    [Fact]
    public void a_text_the_game_refuses_is_refused_by_the_lab()
    {
        Assert.Throws<LevelFormatException>(() => LevelTextReader.Read("{\"p\":[0.0,0.0,0.0],\"l\":[]}"));
    }
}
