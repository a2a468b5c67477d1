using Threefold.LevelLab;

namespace Content.Tests.Levels;

public class CasualBotTests
{
    // A row of free tiles, pictures by letter (A is picture 0); the first presses fill the bar.
    private static LevelModel RowAfter(string deal, string pressed)
    {
        var model = LevelModel.Load(LevelTexts.Row(deal.Length), 20);
        model.SetDeal(deal.Select(c => c - 'A').ToArray());
        foreach (var slot in pressed.Select(c => c - '0'))
        {
            Assert.Equal(PressOutcome.Placed, model.Press(slot));
        }

        return model;
    }

    [Theory]
    [InlineData("AABABCDEF", "012", 'A')] // bar A A B: the third A beats the pair B
    [InlineData("ABCDBEFGH", "01", 'B')] // bar A B: only B is free to pair
    [InlineData("ABCDEFGHA", "0", 'A')] // bar A: the far-right A, not a nearer stranger
    public void the_casual_bot_completes_a_triple_first_then_makes_a_pair(string deal, string pressed, char expected)
    {
        for (var seed = 0; seed < 20; seed++)
        {
            var model = RowAfter(deal, pressed);
            var slot = new CasualBot(new Random(seed)).ChooseMove(model);
            Assert.Equal(expected, (char)('A' + model.PictureOf(slot)));
        }
    }

    [Fact]
    public void without_a_match_the_casual_bot_picks_the_top_row_three_times_as_often_as_the_bottom_row()
    {
        // Two rows of six free tiles, a scene unit apart in height, twelve pictures: nothing pairs.
        var tiles = Enumerable.Range(0, 12).Select(i => ((float)(100 * (i % 6)) - 250, i < 6 ? 100f : 0f)).ToArray();
        var model = LevelModel.Load(LevelTexts.Flat(tiles), 250);
        model.SetDeal(Enumerable.Range(0, 12).ToArray());
        var bot = new CasualBot(new Random(7));

        var top = Enumerable.Range(0, 4000).Count(_ => model.Layout.Slots[bot.ChooseMove(model)].Y > 0.5f);

        Assert.InRange(top / 4000.0, 0.72, 0.78);
    }

    [Fact]
    public void the_casual_bot_presses_only_free_tiles_and_wins_less_than_the_strong_bot_on_a_deep_level()
    {
        // Four layers half a tile apart over a 5 by 4 block: most tiles start covered.
        var layers = Enumerable.Range(0, 4).Select(a => ((float)(50 * (a % 2)), (float)(50 * (a % 2)), (float)(-100 * a),
            Enumerable.Range(0, 20 - (a * 3)).Select(i => ((float)(100 * (i % 5)) - 200, (float)(100 * (i / 5)), 0f)).ToArray())).ToArray();
        var model = LevelModel.Load(LevelTexts.Level((0, 0, 0), layers), 1000);
        Assert.True(model.FreeTiles.Count < model.SlotCount / 2);

        var casual = 0;
        for (var deal = 0; deal < 60; deal++)
        {
            model.Deal(new Random(deal));
            var bot = new CasualBot(new Random(deal));
            while (!model.IsOver)
            {
                var slot = bot.ChooseMove(model);
                Assert.True(model.IsFree(slot), $"deal {deal}: slot {slot} is covered");
                model.Press(slot);
            }

            casual += model.LastOutcome == PressOutcome.Won ? 1 : 0;
        }

        var strong = LevelTrial.CountWins(model, 60);
        Assert.True(casual < strong, $"casual {casual}, strong {strong} of 60");
    }
}
