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

    /// <summary>One change to a text: cut a span, insert or overwrite a character, repeat a span, or stop early.</summary>
    private static readonly Gen<Func<string, string>> Mutation = Gen.OneOf(
        Gen.Select(Gen.Int[0, 10_000], Gen.Int[1, 40], (at, length) => (Func<string, string>)(s =>
            s.Length == 0 ? s : s.Remove(at % s.Length, Math.Min(length, s.Length - at % s.Length)))),
        Gen.Select(Gen.Int[0, 10_000], Gen.Char[Alphabet], (at, c) => (Func<string, string>)(s => s.Insert(at % (s.Length + 1), c.ToString()))),
        Gen.Select(Gen.Int[0, 10_000], Gen.Char[Alphabet], (at, c) => (Func<string, string>)(s =>
            s.Length == 0 ? s : s.Remove(at % s.Length, 1).Insert(at % s.Length, c.ToString()))),
        Gen.Select(Gen.Int[0, 10_000], Gen.Int[1, 60], Gen.Int[1, 30], (at, length, times) => (Func<string, string>)(s =>
        {
            if (s.Length == 0)
            {
                return s;
            }
            var start = at % s.Length;
            var span = s.Substring(start, Math.Min(length, s.Length - start));
            return s.Insert(start, string.Concat(Enumerable.Repeat(span, times)));
        })),
        Gen.Int[0, 10_000].Select(at => (Func<string, string>)(s => s[..(at % (s.Length + 1))])));

    private static readonly Gen<string> ScrambledLevel =
        Gen.Select(Gen.Int[0, Seeds.Length - 1], Mutation.Array[1, 6], (seed, changes) =>
            changes.Aggregate(Seeds[seed], (text, change) => change(text)));

    private static readonly Gen<string> Noise = Gen.String[Gen.Char[Alphabet], 0, 200];

    [Fact]
    public void every_scrambled_level_text_reads_into_a_playable_level_or_is_refused_with_the_readers_error()
    {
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
            level = Utility.ParseLevel(text);
        }
        catch (LevelFormatException error)
        {
            Assert.False(string.IsNullOrWhiteSpace(error.Message));
            return;
        }
        Assert.InRange(level.tiles.Count, Utility.MinLevelTiles, Utility.MaxLevelTiles);
        Assert.Equal(0, level.tiles.Count % 3);
        Assert.All(level.tiles, slot =>
        {
            Assert.InRange(slot.x, -Utility.PlayAreaHalfWidth, Utility.PlayAreaHalfWidth);
            Assert.InRange(slot.y, Utility.PlayAreaBottom, Utility.PlayAreaTop);
            Assert.True(float.IsFinite(slot.z));
        });
    }
}
