/*
 * Feeds random level texts to Utility.ParseLevel and accepts only two outcomes: a level within the
 * board's limits, or a LevelFormatException with a message. The texts come from scrambling the
 * seeds or from plain noise over the same alphabet, and ReadsOrRefuses judges each one.
 */
using CsCheck;
using Threefold;
using Threefold.TestSupport;
using Xunit.Abstractions;

namespace Game.Tests.Rules;

/// <summary>
/// Level texts scrambled at random, from nothing or from real levels: each one either reads into a
/// level a board can play or is refused with the reader's own error; nothing else escapes.
/// </summary>
public class LevelTextFuzzTests(ITestOutputHelper output)
{
    /// <summary>
    /// Made of the characters level texts use, with a, N and x added so that words such as NaN can
    /// turn up where a number belongs.
    /// </summary>
    private const string Alphabet = "{}[],:\"tlp0123456789.-+eE \nxaN";

    private static readonly string[] Seeds =
    {
        """{"p":[0,0,0],"l":[{"p":[0,0,0],"t":[[0,0,0],[100,0,0],[200,0,0]]}]}""",
        """{"p":[-50,0,0],"l":[{"p":[0,100,-100],"t":[[150,-200,3],[0,-200,0],[-100,0,0]]},{"p":[0,0,-300],"t":[[0,0,1]]}]}""",
        """{"l":[{"t":[[12.5,-1.5e2,0],[100,0,0.5],[200,0,0]],"p":[0,50,-100]}],"p":[10,0,0]}""",
        ShippedLevel(1),
        ShippedLevel(500),
    };

    private static string ShippedLevel(int number) =>
        File.ReadAllText(Path.Combine(Threefold.Engine.Resources.Root, "MapConfigs", number + ".json"));

    /// <summary>
    /// Static fields are initialised in the order they are written, so Seeds and Alphabet must stay
    /// above this line or they would be passed as null.
    /// </summary>
    private static readonly Gen<string> ScrambledLevel = FuzzText.Scrambled(Seeds, Alphabet);

    private static readonly Gen<string> Noise = FuzzText.Noise(Alphabet);

    [Fact]
    public void every_scrambled_level_text_reads_into_a_playable_level_or_is_refused_with_the_readers_error()
    {
        // Scrambled levels are drawn four times as often as noise, since noise seldom gets past
        // the first checks of a parser.
        FuzzBudget.RunGuarded(
            () => Gen.Frequency((4, ScrambledLevel), (1, Noise)).Sample(
                ReadsOrRefuses,
                writeLine: output.WriteLine,
                iter: FuzzBudget.Iterations(4000),
                time: FuzzBudget.Seconds,
                threads: FuzzBudget.Threads),
            "the level-text fuzz");
    }

    private static void ReadsOrRefuses(string text)
    {
        GameLevelObject level;
        try
        {
            // Only the reader's own exception is caught below; any other type escapes and fails
            // the run.
            level = Utility.ParseLevel(text);
        }
        catch (LevelFormatException error)
        {
            Assert.False(string.IsNullOrWhiteSpace(error.Message));
            return;
        }
        Assert.InRange(level.tiles.Count, Utility.MinLevelTiles, Utility.MaxLevelTiles);
        // Loading trims the slots to a multiple of three, and this must hold for scrambled texts
        // too.
        Assert.Equal(0, level.tiles.Count % 3);
        Assert.All(level.tiles, slot =>
        {
            Assert.InRange(slot.x, -Utility.PlayAreaHalfWidth, Utility.PlayAreaHalfWidth);
            Assert.InRange(slot.y, Utility.PlayAreaBottom, Utility.PlayAreaTop);
            Assert.True(float.IsFinite(slot.z));
        });
    }
}
