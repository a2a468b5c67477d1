/*
 * Splits the levels into worlds and writes the table of level counts, coins and names as one line
 * of JSON. LevelCounts and Coins compute their columns, Names is fixed, and Write checks that they
 * fit before joining them.
 */
using System.Text;

namespace Threefold.LevelGen;

/// <summary>
/// The world table: level counts in multiples of five (the level select shows rows of five) summing to
/// 1000, a coin reward that grows with every world, and a name per world.
/// </summary>
public static class WorldTable
{
    /// <summary>
    /// The name at index w - 1 belongs to world w, so inserting one renames the worlds after it.
    /// </summary>
    public static readonly string[] Names =
    [
        "Dawn Meadow", "Willow Brook", "Amber Fields", "Misty Pines", "Copper Hills", "Lantern Bay",
        "Silver Fern", "Honey Dunes", "Coral Reef", "Moss Hollow", "Quiet Harbor", "Cinder Peak",
        "Frost Valley", "Saffron Road", "Jade Terrace", "Velvet Night", "Sunken Garden", "Ember Canyon",
        "Opal Lagoon", "Thistle Moor", "Maple Ridge", "Glass Lake", "Iron Gate", "Plum Orchard",
        "Storm Cape", "Ivory Steps", "Rune Forest", "Tide Pools", "Golden Mesa", "Lotus Pond",
        "Ash Plateau", "Crystal Caves", "Wild Heath", "Pearl Coast", "Shadow Glen", "Sky Bridge",
        "Marble Court", "Cedar Falls", "Dusk Isles", "Aurora Fjord", "Obsidian Spire", "Sapphire Deep",
        "Thunder Pass", "Starfall Vale", "Moonlit Keep", "Crimson Citadel", "Celestial Summit",
    ];

    /// <summary>10, 15, 15, then 20 up to level 600, then 25.</summary>
    public static int[] LevelCounts()
    {
        var counts = new List<int> { 10, 15, 15 };
        // 28 worlds of 20 lift the sum from 40 to 600, which makes 31 worlds.
        while (counts.Sum() < 600)
        {
            counts.Add(20);
        }

        // The last 400 levels make 16 worlds of 25, 47 in all.
        while (counts.Sum() < LevelPlan.LastLevel)
        {
            counts.Add(25);
        }

        return counts.ToArray();
    }

    /// <summary>
    /// World 1 gives 10, world 2 gives 12 and world 47 gives 102.
    /// </summary>
    public static int Coins(int world) => 10 + (2 * (world - 1));

    public static string Write()
    {
        var counts = LevelCounts();
        // Also catches a level total that the steps of 25 overshoot.
        if (counts.Length != Names.Length || counts.Sum() != LevelPlan.LastLevel)
        {
            throw new InvalidOperationException($"{counts.Length} worlds for {Names.Length} names, {counts.Sum()} levels");
        }

        var text = new StringBuilder("{\"NumberOfLevel\":[");
        text.AppendJoin(',', counts).Append("],\"NumberOfCoin\":[");
        text.AppendJoin(',', Enumerable.Range(1, counts.Length).Select(Coins)).Append("],\"Names\":[");
        // Names are joined without escaping, so they must hold no quote or backslash.
        text.AppendJoin(',', Names.Select(n => "\"" + n + "\"")).Append("]}");
        return text.ToString();
    }
}
