/*
 * Pins down how a text table of level bands becomes a target for one level. Parse turns the text
 * into consecutive bands or throws FormatException, and TargetOf then picks the band by level
 * number and the role by the level's place in its world. The small Table constant serves the
 * lookup tests and is also the raw material that the random-edit test mangles. The last test loads
 * the shipped curve and checks it against the shipped level count.
 */
using Threefold.LevelLab;

namespace Content.Tests.Levels;

public class DifficultyCurveTests
{
    /// <summary>
    /// The comment line, header, trailing comment and blank line are part of the test: Parse has to
    /// step over them and keep two bands, 1-10 and 11-40.
    /// </summary>
    private const string Table = """
        # a comment line
        first,last,normal,hard,breather,casual,casual_hard
        1,10,1.00,0.95,1.00,0.90,0.80
        11,40,0.80,0.55,0.95,0.60,0.00   # the climb

        """;

    [Theory]
    [InlineData(4, LevelRole.Normal, 1.00, 0.90)]
    [InlineData(5, LevelRole.Hard, 0.95, 0.80)]
    [InlineData(6, LevelRole.Breather, 1.00, 0.90)]
    [InlineData(10, LevelRole.Hard, 0.95, 0.80)]
    [InlineData(11, LevelRole.Breather, 0.95, 0.60)] // first of world 2, after the last of world 1
    [InlineData(15, LevelRole.Hard, 0.55, 0.00)]
    [InlineData(16, LevelRole.Breather, 0.95, 0.60)]
    [InlineData(17, LevelRole.Normal, 0.80, 0.60)]
    [InlineData(18, LevelRole.Normal, 0.80, 0.60)] // first of world 3, after a world of seven
    [InlineData(20, LevelRole.Normal, 0.80, 0.60)] // twentieth of the table, third of its world
    [InlineData(22, LevelRole.Hard, 0.55, 0.00)]
    [InlineData(23, LevelRole.Breather, 0.95, 0.60)]
    [InlineData(28, LevelRole.Breather, 0.95, 0.60)]
    [InlineData(37, LevelRole.Hard, 0.55, 0.00)] // past the world table: fives from its end
    public void each_level_gets_the_target_of_its_band_and_its_place_in_the_world(int level, LevelRole role, double strong, double casual)
    {
        var curve = DifficultyCurve.Parse(Table);
        // These sizes make worlds of levels 1-10, 11-17 and 18-27. Fifth and tenth places are
        // hard, and the level after a hard one is a breather even across a world border: 27 is
        // tenth in its world, so 28 is a breather, while 18 follows the normal level 17 and stays
        // normal.
        int[] worlds = [10, 7, 10];

        var target = curve.TargetOf(level, worlds);

        Assert.Equal(new LevelTarget(level, role, strong, casual), target);
    }

    [Fact]
    public void a_level_past_the_table_has_no_target()
    {
        Assert.Null(DifficultyCurve.Parse(Table).TargetOf(41, [10]));
    }

    /// <summary>
    /// Empty and comment-only texts are refused too, since a curve needs at least one band.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("# only a comment\n")]
    [InlineData("2,10,1,1,1,0,0")] // does not start at level 1
    [InlineData("1,10,1,1,1,0,0\n12,20,1,1,1,0,0")] // a gap
    [InlineData("1,10,1,1,1,0,0\n10,20,1,1,1,0,0")] // an overlap
    [InlineData("1,0,1,1,1,0,0")] // ends before it starts
    [InlineData("1,10,1.5,1,1,0,0")] // a rate above one
    [InlineData("1,10,-0.5,1,1,0,0")] // a negative rate
    [InlineData("1,10,1,1,1,0")] // six cells
    [InlineData("1,10,1,1,1,0,0,0")] // eight cells
    [InlineData("1,ten,1,1,1,0,0")]
    [InlineData("1,10,1e0,1,1,0,0")]
    public void a_table_that_is_not_bands_from_level_one_is_refused(string text)
    {
        Assert.Throws<FormatException>(() => DifficultyCurve.Parse(text));
    }

    [Fact]
    public void any_mangled_table_either_reads_into_bands_from_level_one_or_is_refused_as_malformed()
    {
        const string alphabet = "0123456789.,#\n -e";
        // The fixed seed makes a failing round repeatable.
        var random = new Random(16);
        for (var round = 0; round < 3000; round++)
        {
            var text = Table.ToCharArray().ToList();
            for (var edit = random.Next(1, 6); edit > 0; edit--)
            {
                // The index may equal the length. Removing or replacing is impossible there, so
                // the guards below fail and the default case appends instead.
                var at = random.Next(text.Count + 1);
                switch (random.Next(3))
                {
                    case 0 when at < text.Count:
                        text.RemoveAt(at);
                        break;
                    case 1 when at < text.Count:
                        text[at] = alphabet[random.Next(alphabet.Length)];
                        break;
                    default:
                        text.Insert(at, alphabet[random.Next(alphabet.Length)]);
                        break;
                }
            }

            DifficultyCurve curve;
            try
            {
                curve = DifficultyCurve.Parse(new string(text.ToArray()));
            }
            catch (FormatException)
            {
                // Only FormatException counts as a refusal; another exception type escapes and
                // fails the test.
                continue;
            }

            Assert.Equal(1, curve.Bands[0].First);
            Assert.All(curve.Bands.Zip(curve.Bands.Skip(1)), pair => Assert.Equal(pair.First.Last + 1, pair.Second.First));
            Assert.All(curve.Bands, b => Assert.True(b.Last >= b.First && new[] { b.Normal, b.Hard, b.Breather, b.Casual, b.CasualHard }.All(r => r is >= 0 and <= 1), b.ToString()));
        }
    }

    [Fact]
    public void the_shipped_curve_covers_every_level_with_hard_levels_below_normal_ones_and_breathers_above()
    {
        var curve = DifficultyCurve.Load(ShippedLevels.RepositoryRoot);

        Assert.Equal(ShippedLevels.Count, curve.LastLevel);
        // Equal rates pass, so a band may give two roles the same target.
        Assert.All(curve.Bands, b => Assert.True(b.Hard <= b.Normal && b.Normal <= b.Breather, b.ToString()));
    }
}
