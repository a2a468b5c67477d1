/*
 * Checks the committed level files and the world table against rules on format, size, difficulty
 * and variety. The tests go through ShippedLevels for paths and texts, then load a text with
 * LevelModel to play it, or with LevelTextReader to compare layouts. A model is stateful: pictures
 * are dealt with SetDeal or Deal before tiles are pressed. For the teaching levels, DealsInTriples
 * lists the possible deals and CanLose searches the press orders of each, taking back its presses
 * so that one model serves the whole search.
 */
using System.Text.Json;
using Threefold.LevelLab;

namespace Content.Tests.Levels;

public class ShippedLevelTests
{
    [Fact]
    public void every_level_text_keeps_the_scan_rules_and_loads_without_trimming()
    {
        // Breaches are collected across the levels and asserted once at the end, so a single run
        // names each level that breaks a rule instead of stopping at the first.
        var breaches = new List<string>();
        foreach (var level in ShippedLevels.Numbers)
        {
            // The mark has to be looked for in the raw bytes: File.ReadAllText drops a UTF-8 byte
            // order mark while decoding, so the text alone would not show it.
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
    public void every_level_has_pictures_and_stays_within_ten_layers()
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
    public void the_first_level_holds_two_triples_at_most_so_the_first_lesson_shows_one_or_two_pictures()
    {
        var model = LevelModel.Load(ShippedLevels.Text(1), 1);

        // Six slots make two triples, and three slots make one.
        Assert.InRange(model.SlotCount, 3, 6);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void a_teaching_level_cannot_be_lost_by_any_deal_or_any_order_of_presses(int level)
    {
        var model = LevelModel.Load(ShippedLevels.Text(level), level);
        // The upper bound keeps the search small: 12 slots split into triples in 15,400 ways, and
        // a deal has at most 2^12 = 4,096 sets of taken tiles.
        Assert.InRange(model.SlotCount, 3, 12);

        foreach (var deal in DealsInTriples(model.SlotCount))
        {
            // Each deal gets a new seen set, because a set of taken slots found harmless under one
            // deal may lose under another.
            model.SetDeal(deal);
            Assert.False(CanLose(model, 0UL, []), $"level {level} is lost with the deal {string.Join(",", deal)}");
        }
    }

    [Fact]
    public void covered_tiles_first_appear_on_level_three_or_four()
    {
        // Levels are loaded in ascending order until one has fewer free tiles than slots. First
        // throws if no level has a covered tile.
        var first = ShippedLevels.Numbers.First(level =>
        {
            var model = LevelModel.Load(ShippedLevels.Text(level), level);
            return model.FreeTiles.Count < model.SlotCount;
        });

        Assert.InRange(first, 3, 4);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public void from_level_five_a_player_who_keeps_taking_new_pictures_loses(int level)
    {
        var model = LevelModel.Load(ShippedLevels.Text(level), level);

        // Fixed seeds make the outcome repeatable, and Any stops at the first seed that loses.
        var lost = Enumerable.Range(0, 100).Any(seed =>
        {
            model.Deal(new Random(seed));
            while (!model.IsOver)
            {
                var bar = model.Bar.Select(model.PictureOf).ToList();
                var free = model.FreeTiles;
                // Presses the free tile whose picture is rarest in the bar. With A, A, B in the
                // bar, a free C scores 0 and goes before B (1) and A (2). OrderBy is stable, so
                // ties go to the earliest free tile.
                model.Press(free.OrderBy(s => bar.Count(p => p == model.PictureOf(s))).First());
            }

            return model.LastOutcome == PressOutcome.Lost;
        });

        Assert.True(lost, $"level {level} was never lost in 100 deals");
    }

    [Fact]
    public void no_layout_comes_back_within_twenty_levels_in_a_row()
    {
        var footprints = ShippedLevels.Numbers.ToDictionary(n => n, n => LayoutFootprint.Of(LevelTextReader.Read(ShippedLevels.Text(n))));
        var repeats = new List<string>();
        foreach (var level in ShippedLevels.Numbers)
        {
            // Starting at level + 1 compares each pair once, and the Math.Min keeps the lookup
            // inside the dictionary for the last levels.
            for (var other = level + 1; other <= Math.Min(ShippedLevels.Count, level + LayoutFootprint.Distance); other++)
            {
                if (footprints[level] == footprints[other])
                {
                    repeats.Add($"{level} and {other}");
                }
            }
        }

        Assert.Empty(repeats);
    }

    // Every way to split n slots into triples of distinct pictures, pictures numbered by first slot.
    private static IEnumerable<int[]> DealsInTriples(int n)
    {
        // One array is shared by the recursive Fill calls; -1 marks a slot that has no picture
        // yet.
        var deal = Enumerable.Repeat(-1, n).ToArray();
        IEnumerable<int[]> Fill(int picture)
        {
            // Anchoring each picture at the first empty slot makes a split come out once, not once
            // per ordering of its triples. For n = 6, slot 0 pairs with 10 choices of b and c,
            // giving 10 deals. If n is not a multiple of three, nothing is yielded.
            var first = Array.IndexOf(deal, -1);
            if (first < 0)
            {
                // A copy is handed out because the shared array is changed again as soon as the
                // caller asks for the next deal.
                yield return (int[])deal.Clone();
                yield break;
            }

            deal[first] = picture;
            for (var b = first + 1; b < n; b++)
            {
                for (var c = b + 1; c < n; c++)
                {
                    if (deal[b] != -1 || deal[c] != -1)
                    {
                        continue;
                    }

                    deal[b] = deal[c] = picture;
                    foreach (var d in Fill(picture + 1))
                    {
                        yield return d;
                    }

                    // Undone after the recursion so the next pair is tried from the same partly
                    // filled deal.
                    deal[b] = deal[c] = -1;
                }
            }

            deal[first] = -1;
        }

        return Fill(0);
    }

    // Whether some order of presses from here loses. The bar holds what was taken and not cleared, so
    // the set of tiles taken is the whole state.
    private static bool CanLose(LevelModel model, ulong taken, HashSet<ulong> seen)
    {
        // A set met before was already searched, or is being searched, without a loss, since a
        // loss ends the whole search at once. Slots are bits of a ulong, so slot numbers must stay
        // below 64.
        if (!seen.Add(taken))
        {
            return false;
        }

        foreach (var slot in model.FreeTiles)
        {
            var outcome = model.Press(slot);
            // A win ends the branch; any other outcome but a loss goes one press deeper with this
            // slot's bit set.
            var lost = outcome == PressOutcome.Lost || (outcome != PressOutcome.Won && CanLose(model, taken | (1UL << slot), seen));
            // Taken back before the result is looked at, so the model is unwound on the losing
            // path as well.
            model.TakeBack();
            if (lost)
            {
                return true;
            }
        }

        return false;
    }

    [Fact]
    public void the_world_table_covers_exactly_a_thousand_levels_in_rows_of_five()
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
        // Zipping the list with itself shifted by one pairs each world with the next, so coins
        // must rise strictly; equal neighbours fail.
        Assert.All(coins.Zip(coins.Skip(1)), pair => Assert.True(pair.Second > pair.First, $"coins fall from {pair.First} to {pair.Second}"));
        // One letter and then 1 to 22 letters or spaces, so a name has 2 to 23 characters. A JSON
        // null became an empty string above and fails here.
        Assert.All(names, n => Assert.Matches("^[A-Za-z][A-Za-z ]{1,22}$", n));
        Assert.Equal(names.Length, names.Distinct().Count());
    }
}
