using System.Globalization;
using System.Text.Json;
using Game.Tests.Scenes;
using Threefold;
using Threefold.Engine;
using Threefold.LevelLab;

namespace Game.Tests.Differential;

/// <summary>
/// The level lab reads the level files through the game's parser; these tests hold what it reads to
/// what the board loads as a resource on every shipped level, with nothing trimmed, so the lab's win
/// rates are about the real slots.
/// </summary>
[Collection(GameSceneCollection.Name)]
public class ShippedLevelLoadTests
{
    public const int ShippedLevels = 1000;

    [Fact]
    public void every_shipped_level_loads_into_the_labs_slots_with_nothing_trimmed()
    {
        // Another test may have left a temporary level text cached under the same path.
        Resources.UnloadAll();
        var faults = new List<string>();
        for (var n = 1; n <= ShippedLevels; n++)
        {
            var text = File.ReadAllText(LevelFile(n));
            var game = Utility.ReadGameLevelFromAsset(n).tiles.Select(t => (t.x, t.y, t.z)).ToArray();
            var lab = LevelTextReader.Read(text).Slots.Select(s => (s.X, s.Y, s.Z)).ToArray();
            var written = CountWrittenTiles(text);
            if (!game.SequenceEqual(lab))
            {
                var at = Enumerable.Range(0, Math.Min(game.Length, lab.Length)).FirstOrDefault(i => game[i] != lab[i], Math.Min(game.Length, lab.Length));
                faults.Add($"level {n}: slot {at} differs (game {Describe(game, at)}, lab {Describe(lab, at)}; {game.Length} vs {lab.Length} slots)");
            }
            else if (game.Length != written)
            {
                faults.Add($"level {n}: {written} tiles written, {game.Length} slots loaded");
            }
            else if (game.Length % 3 != 0 || game.Length == 0)
            {
                faults.Add($"level {n}: {game.Length} slots");
            }
        }
        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults.Take(20)));
    }

    /// <summary>The tiles a text holds, counted by a plain JSON reading rather than the scan.</summary>
    private static int CountWrittenTiles(string text)
    {
        using var document = JsonDocument.Parse(text);
        return document.RootElement.GetProperty("l").EnumerateArray().Sum(layer => layer.GetProperty("t").GetArrayLength());
    }

    private static string Describe((float X, float Y, float Z)[] slots, int index) =>
        index < slots.Length ? string.Create(CultureInfo.InvariantCulture, $"{slots[index]}") : "none";

    public static string LevelFile(int level) =>
        Path.Combine(Resources.Root, "MapConfigs", level.ToString(CultureInfo.InvariantCulture) + ".json");
}
