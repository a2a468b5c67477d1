/*
 * Checks the arithmetic that turns a world and level pair into one running level number, and the
 * validation of the world table when it is read. The table is cached in the static
 * Utility.WorldLevel: a test either plants its own there through UseTable or leaves it null so
 * that ReadCheckPoint loads the file. The constructor and Dispose both clear it, so no table
 * passes from one test to the next.
 */
using Threefold;

namespace Game.Tests.Progress;

[Collection(Game.Tests.Scenes.GameSceneCollection.Name)]
public sealed class WorldTableTests : IDisposable
{
    public WorldTableTests() => Utility.WorldLevel = null;

    public void Dispose() => Utility.WorldLevel = null;

    private static void UseTable(params int[] counts) =>
        Utility.WorldLevel = new CheckPoint
        {
            NumberOfLevel = counts.ToList(),
            NumberOfCoin = counts.Select(_ => 10).ToList(),
            Names = counts.Select((_, i) => "World " + (i + 1)).ToList(),
        };

    /// <summary>
    /// A world or level below 1 gives 1 instead of a partial sum: (3, 0) is 1, not 20 + 15 + 0 =
    /// 35.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(1, 20, 20)]
    [InlineData(2, 1, 21)]
    [InlineData(2, 3, 23)]
    [InlineData(3, 5, 20 + 15 + 5)]
    [InlineData(0, 5, 1)]
    [InlineData(3, 0, 1)]
    [InlineData(-2, -2, 1)]
    public void pairs_convert_to_absolute_numbers(int world, int level, int absolute)
    {
        UseTable(20, 15, 15);
        Assert.Equal(absolute, Utility.CalculateRelativeLevel(world, level));
    }

    [Fact]
    public void absolute_numbers_stop_at_the_last_level_file()
    {
        // 600 + 450 = 1050 is cut to 1000, while 600 + 399 = 999 lies under the limit and stays.
        UseTable(600, 600);
        Assert.Equal(1000, Utility.CalculateRelativeLevel(2, 450));
        Assert.Equal(999, Utility.CalculateRelativeLevel(2, 399));
    }

    [Fact]
    public void a_world_past_the_table_counts_every_world_before_it()
    {
        // World 3 is not in the table, yet its first level still gets a number: 20 + 15 + 1 = 36.
        UseTable(20, 15);
        Assert.Equal(36, Utility.CalculateRelativeLevel(3, 1));
    }

    [Fact]
    public void the_shipped_table_is_read_once_and_numbers_the_levels_across_its_worlds()
    {
        var first = Utility.ReadCheckPoint();
        Assert.Same(first, Utility.ReadCheckPoint());
        Assert.Equal(first.NumberOfLevel[0] + 1, Utility.CalculateRelativeLevel(2, 1));
    }

    [Theory]
    [InlineData("""{"NumberOfLevel":[10,0,5],"NumberOfCoin":[1,2,3],"Names":["A","Empty","C"]}""", "gives world 2 (\"Empty\") 0 levels")]
    [InlineData("""{"NumberOfLevel":[10,-3],"NumberOfCoin":[1,2],"Names":["A","B"]}""", "gives world 2 (\"B\") -3 levels")]
    [InlineData("""{"NumberOfLevel":[],"NumberOfCoin":[],"Names":[]}""", "holds no world")]
    [InlineData("""{"NumberOfLevel":[10,5],"NumberOfCoin":[1],"Names":["A","B"]}""", "2 level counts, 1 coin rewards and 2 names")]
    [InlineData("""{"NumberOfLevel":null,"NumberOfCoin":[1],"Names":["A"]}""", "lacks one of its three lists")]
    public void a_world_table_with_a_world_that_cannot_be_played_is_refused_when_it_is_read_naming_the_world(string text, string problem)
    {
        using var folder = new Game.Tests.Rules.AssetFolder();
        Directory.CreateDirectory(Path.Combine(folder.Path, "CheckPoint"));
        File.WriteAllText(Path.Combine(folder.Path, "CheckPoint", "CheckPointData.json"), text);

        var error = Assert.Throws<FormatException>(() => Utility.ReadCheckPoint());

        Assert.Contains(problem, error.Message);
        Assert.Contains(Utility.CheckPointPath, error.Message);
        // A refused table must not stay in the cache, or the next read would hand it out
        // unchecked.
        Assert.Null(Utility.WorldLevel);
    }
}
