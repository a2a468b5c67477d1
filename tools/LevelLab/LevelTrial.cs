namespace Threefold.LevelLab;

/// <summary>Plays many seeded deals of one level with the bot.</summary>
public static class LevelTrial
{
    /// <summary>Second-ply width of the bot (see <see cref="GreedyBot"/>).</summary>
    public static int BotWidth { get; set; } = 3;

    /// <summary>Number of deals the bot won out of <paramref name="deals"/>; deal d uses a generator seeded from the level and d.</summary>
    public static int CountWins(LevelModel model, int deals, int seed = 0)
    {
        ArgumentNullException.ThrowIfNull(model);
        var bot = new GreedyBot(BotWidth);
        var wins = 0;
        for (var d = 0; d < deals; d++)
        {
            model.Deal(new Random(DealSeed(model.LevelNumber, d, seed)));
            if (bot.Play(model))
            {
                wins++;
            }
        }

        return wins;
    }

    public static int DealSeed(int level, int deal, int seed) => unchecked((level * 1_000_003) + (deal * 7_919) + (seed * 104_729));
}
