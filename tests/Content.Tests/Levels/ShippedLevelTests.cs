using System.Text.Json;
using Threefold.LevelLab;

namespace Content.Tests.Levels;

public class ShippedLevelTests
{
    [Fact]
    public void Every_level_text_keeps_the_scan_rules_and_loads_without_trimming()
    {
        var breaches = new List<string>();
        foreach (var level in ShippedLevels.Numbers)
        {
            var bytes = ShippedLevels.Bytes(level);
            if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF)
            {
                breaches.Add($"level {level}: starts with a byte order mark");
                continue;
            }

            breaches.AddRange(LevelTextRules.Breaches(ShippedLevels.Text(level)).Select(b => $"level {level}: {b}"));
        }

        Assert.Empty(breaches);
    }

    [Fact]
    public void Every_level_has_pictures_and_stays_within_ten_layers()
    {
        foreach (var level in ShippedLevels.Numbers)
        {
            var model = LevelModel.Load(ShippedLevels.Text(level), level);
            Assert.InRange(model.Layout.LayerCount, 1, 10);
            Assert.True(model.SlotCount >= 3, $"level {level} has {model.SlotCount} slots");
            Assert.NotEmpty(model.FreeTiles);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void the_first_levels_are_one_small_layer_with_every_tile_free(int level)
    {
        var model = LevelModel.Load(ShippedLevels.Text(level), level);

        Assert.Equal(1, model.Layout.LayerCount);
        Assert.InRange(model.SlotCount, 3, 12);
        Assert.Equal(model.SlotCount, model.FreeTiles.Count);
    }

    [Fact]
    public void The_world_table_covers_exactly_a_thousand_levels_in_rows_of_five()
    {
        using var document = JsonDocument.Parse(File.ReadAllText(ShippedLevels.WorldTablePath));
        var root = document.RootElement;
        var counts = root.GetProperty("NumberOfLevel").EnumerateArray().Select(e => e.GetInt32()).ToArray();
        var coins = root.GetProperty("NumberOfCoin").EnumerateArray().Select(e => e.GetInt32()).ToArray();
        var names = root.GetProperty("Names").EnumerateArray().Select(e => e.GetString() ?? "").ToArray();

        Assert.Equal(ShippedLevels.Count, counts.Sum());
        Assert.All(counts, c => Assert.True(c > 0 && c % 5 == 0, $"a world of {c} levels"));
        Assert.Equal(counts.Length, coins.Length);
        Assert.Equal(counts.Length, names.Length);
        Assert.All(coins.Zip(coins.Skip(1)), pair => Assert.True(pair.Second > pair.First, $"coins fall from {pair.First} to {pair.Second}"));
        Assert.All(names, n => Assert.Matches("^[A-Za-z][A-Za-z ]{1,22}$", n));
        Assert.Equal(names.Length, names.Distinct().Count());
    }
}
