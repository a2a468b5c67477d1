namespace Threefold.LevelLab;

/// <summary>The two players of the lab.</summary>
public enum BotKind
{
    /// <summary><see cref="GreedyBot"/>: looks ahead, wins what a careful player wins.</summary>
    Strong,

    /// <summary><see cref="CasualBot"/>: pairs what it sees, otherwise taps about.</summary>
    Casual,
}

/// <summary>Plays many seeded deals of one level with a bot.</summary>
public static class LevelTrial
{
    /// <summary>Second-ply width of the strong bot (see <see cref="GreedyBot"/>).</summary>
    public static int BotWidth { get; set; } = 3;

    /// <summary>Number of deals the bot won out of <paramref name="deals"/>; deal d uses a generator seeded from the level and d.</summary>
    public static int CountWins(LevelModel model, int deals, int seed = 0, BotKind bot = BotKind.Strong)
    {
        ArgumentNullException.ThrowIfNull(model);
        var strong = bot == BotKind.Strong ? new GreedyBot(BotWidth) : null;
        var wins = 0;
        for (var d = 0; d < deals; d++)
        {
            var dealSeed = DealSeed(model.LevelNumber, d, seed);
            model.Deal(new Random(dealSeed));
            // The casual bot's taps come from their own generator, so both bots see the same deals.
            var won = strong?.Play(model) ?? new CasualBot(new Random(~dealSeed)).Play(model);
            if (won)
            {
                wins++;
            }
        }

        return wins;
    }

    public static int DealSeed(int level, int deal, int seed) => unchecked((level * 1_000_003) + (deal * 7_919) + (seed * 104_729));
}
