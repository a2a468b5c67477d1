/*
 * Exercises the simulated game: which tiles are free, how pressed tiles line up in the bar, when
 * triples clear, and when a level is won or lost. Tests load a level text, fix the pictures with
 * SetDeal or draw them with Deal, then press slots by index and look at the outcome and the bar.
 * Pictures and BarPictures translate between letters and picture numbers so that deals and bars
 * read as short strings. Slot indexes follow the loader's order, not the order in the text.
 */
using Threefold.LevelLab;

namespace Content.Tests.Levels;

public class LevelModelTests
{
    // Pictures by letter: A is picture 0, B picture 1, ...
    private static int[] Pictures(string letters) => letters.Select(c => c - 'A').ToArray();

    /// <summary>
    /// The bar holds slot indexes in display order, so each is looked up for its picture.
    /// </summary>
    private static string BarPictures(LevelModel model) => new(model.Bar.Select(s => (char)('A' + model.PictureOf(s))).ToArray());

    // The loader keeps multiples of three, so the row is padded with tiles of picture H.
    private static LevelModel RowOf(string letters)
    {
        // The length is rounded up to a multiple of three: two letters give (2 + 2) / 3 * 3 = 3,
        // so "AA" becomes "AAH". The padding is never pressed by the bar test.
        var padded = letters.PadRight((letters.Length + 2) / 3 * 3, 'H');
        var model = LevelModel.Load(LevelTexts.Row(padded.Length), 1);
        model.SetDeal(Pictures(padded));
        return model;
    }

    /// <summary>
    /// The cases fit 8 + level / 50 in whole numbers, capped at 20: level 599 gives 8 + 11 = 19 and
    /// level 1000 stays at 20.
    /// </summary>
    [Theory]
    [InlineData(1, 8)]
    [InlineData(49, 8)]
    [InlineData(50, 9)]
    [InlineData(599, 19)]
    [InlineData(600, 20)]
    [InlineData(1000, 20)]
    public void pictures_in_use_grow_every_fifty_levels(int level, int pictures)
    {
        Assert.Equal(pictures, LevelModel.SpriteInUse(level));
    }

    /// <summary>
    /// "ABABCA" runs A, AB, AAB, AABB, AABBC; the last A goes behind its equals, AAA clears and BBC
    /// remains.
    /// </summary>
    [Theory]
    [InlineData("AA", "AA")]
    [InlineData("ABA", "AAB")]
    [InlineData("BAA", "BAA")]
    [InlineData("BCA", "BCA")]
    [InlineData("ABCB", "ABBC")]
    [InlineData("AABBB", "AA")]
    [InlineData("ABABCA", "BBC")]
    public void a_tile_goes_behind_its_equals_and_the_leftmost_triple_clears(string presses, string bar)
    {
        var model = RowOf(presses);

        foreach (var slot in Enumerable.Range(0, presses.Length))
        {
            Assert.NotEqual(PressOutcome.Refused, model.Press(slot));
        }

        Assert.Equal(bar, BarPictures(model));
    }

    [Fact]
    public void seven_tiles_without_a_triple_lose_and_end_the_level()
    {
        var model = RowOf("ABCDEFGH");

        var outcomes = Enumerable.Range(0, 7).Select(model.Press).ToArray();

        Assert.All(outcomes.Take(6), o => Assert.Equal(PressOutcome.Placed, o));
        Assert.Equal(PressOutcome.Lost, outcomes[6]);
        // Slot 7 is still on the board and uncovered, so the refusal comes from the level being
        // over.
        Assert.Equal(PressOutcome.Refused, model.Press(7));
    }

    [Fact]
    public void a_seventh_tile_that_completes_a_triple_does_not_lose()
    {
        var model = RowOf("AABCDEA");

        var outcomes = Enumerable.Range(0, 7).Select(model.Press).ToArray();

        // The triple is cleared before the full bar is judged: six tiles AABCDE take a third A,
        // and four remain.
        Assert.Equal(PressOutcome.Cleared, outcomes[6]);
        Assert.Equal("BCDE", BarPictures(model));
    }

    [Fact]
    public void clearing_the_last_triple_wins()
    {
        var model = RowOf("BABAAB");

        var outcomes = Enumerable.Range(0, 6).Select(model.Press).ToArray();

        // The bar goes B, BA, BBA, BBAA, then the third A clears and leaves BB, and the third B
        // empties both bar and board.
        Assert.Equal([PressOutcome.Placed, PressOutcome.Placed, PressOutcome.Placed, PressOutcome.Placed, PressOutcome.Cleared, PressOutcome.Won], outcomes);
        Assert.Equal(0, model.TilesLeft);
    }

    /// <summary>
    /// Offsets are in level-text units and place the covering limit between 85 and 90 on either
    /// axis; reaching it on one axis is enough to leave the tile free.
    /// </summary>
    [Theory]
    [InlineData(50, 0, true)]
    [InlineData(50, 50, true)]
    [InlineData(-85, 85, true)]
    [InlineData(90, 0, false)]
    [InlineData(0, -90, false)]
    [InlineData(100, 100, false)]
    public void a_tile_is_covered_while_an_overlapping_tile_of_a_higher_layer_lies_on_it(float dx, float dy, bool covered)
    {
        var text = LevelTexts.Level((0, 0, 0), (0, 0, 0, [(0, 0, 0), (200, 0, 0), (-200, 0, 0)]), (dx, dy, -100, [(0, 0, 0), (200, 300, 0), (-200, 300, 0)]));
        var model = LevelModel.Load(text, 1);
        model.SetDeal(Pictures("ABCDEF"));
        // Slots are numbered by row from the top, then from the left. The tile at (0, 0) is
        // therefore second in the lower layer, and the upper layer's tile at (dx, dy), below its
        // two neighbours, comes last.
        var bottom = 1;
        var top = 5;
        Assert.Equal((0f, 0f), (model.Layout.Slots[bottom].X, model.Layout.Slots[bottom].Y));

        Assert.Equal(!covered, model.IsFree(bottom));
        Assert.Equal(covered ? PressOutcome.Refused : PressOutcome.Placed, model.Press(bottom));
        Assert.Equal(PressOutcome.Placed, model.Press(top));
        // Once the upper tile is gone, the lower one is either free at last or was already taken
        // by the press above.
        Assert.True(model.IsFree(bottom) || !model.IsOnBoard(bottom));
    }

    [Fact]
    public void within_a_layer_the_later_slot_lies_over_the_earlier()
    {
        var model = LevelModel.Load(LevelTexts.Flat((0, 0), (50, 0), (300, 0)), 1);
        model.SetDeal(Pictures("ABC"));

        // Slot 1 is 50 units from slot 0 and covers it; slot 2, at 300, touches neither.
        Assert.Equal([1, 2], model.FreeTiles);
        Assert.Equal([1], model.CoveredBy(0).ToArray());
    }

    [Fact]
    public void dealing_gives_every_picture_a_multiple_of_three_and_repeats_with_the_seed()
    {
        // Five layers of 24 tiles give 120 slots, which need no trimming, and level 700 has the
        // full 20 pictures in use.
        var text = LevelTexts.Level((0, 0, 0), Enumerable.Range(0, 5).Select(a => ((float)(50 * (a % 2)), 0f, -100f * a, Enumerable.Range(0, 24).Select(i => ((float)(100 * (i % 6) - 300), (float)(100 * (i / 6)), 0f)).ToArray())).ToArray());
        var big = LevelModel.Load(text, 700);

        big.Deal(new Random(5));
        var first = Enumerable.Range(0, big.SlotCount).Select(big.PictureOf).ToArray();
        big.Deal(new Random(5));
        var again = Enumerable.Range(0, big.SlotCount).Select(big.PictureOf).ToArray();

        Assert.Equal(120, big.SlotCount);
        Assert.Equal(first, again);
        Assert.All(first.GroupBy(p => p), g => Assert.True(g.Count() % 3 == 0, $"picture {g.Key} dealt {g.Count()} times"));
        Assert.All(first, p => Assert.InRange(p, 0, 19));
    }

    [Fact]
    public void three_slots_deal_one_triple()
    {
        var model = LevelModel.Load(LevelTexts.Row(3), 1);

        for (var seed = 0; seed < 5; seed++)
        {
            model.Deal(new Random(seed));
            Assert.Single(Enumerable.Range(0, 3).Select(model.PictureOf).Distinct());
        }
    }

    [Fact]
    public void taking_back_a_clearing_press_restores_bar_board_and_outcome()
    {
        // Slots 0-3 are the lower row and 4-5 the upper. Slot 4 covers 0 and 1, so slot 0 is
        // refused until 4 is pressed; slots 4, 1 and 0 all carry A.
        var text = LevelTexts.Level((0, 0, 0), (0, 0, 0, [(0, 0, 0), (100, 0, 0), (200, 0, 0), (300, 0, 0)]), (50, 0, -100, [(0, 0, 0), (200, 0, 0)]));
        var model = LevelModel.Load(text, 1);
        model.SetDeal(Pictures("AABCAB"));
        Assert.Equal(PressOutcome.Refused, model.Press(0));
        Assert.Equal(PressOutcome.Placed, model.Press(4));
        Assert.Equal(PressOutcome.Placed, model.Press(1));
        var freeBefore = model.FreeTiles.ToArray();

        Assert.Equal(PressOutcome.Cleared, model.Press(0));
        model.TakeBack();

        Assert.Equal("AA", BarPictures(model));
        Assert.Equal(freeBefore, model.FreeTiles);
        // Six tiles are left although two sit in the bar: TilesLeft drops when a triple clears,
        // not when a tile is placed.
        Assert.Equal(6, model.TilesLeft);
        Assert.Equal(PressOutcome.Placed, model.LastOutcome);
    }

    [Fact]
    public void the_bot_wins_every_deal_of_an_open_row()
    {
        // Nine tiles in rows of five and four, 100 units apart, so none covers another.
        var model = LevelModel.Load(LevelTexts.Flat(Enumerable.Range(0, 9).Select(i => ((float)(100 * (i % 5) - 200), (float)(100 * (i / 5)))).ToArray()), 1);
        var bot = new GreedyBot();

        for (var seed = 0; seed < 30; seed++)
        {
            model.Deal(new Random(seed));
            Assert.True(bot.Play(model), $"lost deal {seed}");
        }
    }
}
