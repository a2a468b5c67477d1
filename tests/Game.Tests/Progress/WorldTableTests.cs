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

    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(1, 20, 20)]
    [InlineData(2, 1, 21)]
    [InlineData(2, 3, 23)]
    [InlineData(3, 5, 20 + 15 + 5)]
    [InlineData(0, 5, 1)]
    [InlineData(3, 0, 1)]
    [InlineData(-2, -2, 1)]
    public void PairsConvertToAbsoluteNumbers(int world, int level, int absolute)
    {
        UseTable(20, 15, 15);
        Assert.Equal(absolute, Utility.CalculateRelativeLevel(world, level));
    }

    [Fact]
    public void AbsoluteNumbersStopAtTheLastLevelFile()
    {
        UseTable(600, 600);
        Assert.Equal(1000, Utility.CalculateRelativeLevel(2, 450));
        Assert.Equal(999, Utility.CalculateRelativeLevel(2, 399));
    }

    [Fact]
    public void AWorldPastTheTableCountsEveryWorldBeforeIt()
    {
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
}
