/*
 * Picks the largest shipped level and sets up fresh headless board scenes for the game benchmarks.
 * The level number comes from counting tiles in the map files and is kept after the first read.
 */
using System.Text.Json;
using Threefold;
using Threefold.Engine;
using Threefold.Testing;

namespace GameBench;

/// <summary>The largest shipped level and fresh board scenes to play it on.</summary>
internal static class Levels
{
    private static int? largest;

    /// <summary>The level with the most tiles among all shipped levels.</summary>
    public static int Largest => largest ??= FindLargest();

    public static (Scene Scene, HeadlessHost Host) NewGame(int seed)
    {
        EngineLog.EchoToStandardError = false;
        // The reset comes before the build because the board is reached through statics such as
        // BoardManager.instance, which outlive a scene.
        StaticState.ResetAll();
        GameRandom.Seed(seed);
        var scene = BoardScene.Build();
        var host = new HeadlessHost(scene) { FrameTime = 1f / 60f };
        host.Step();
        return (scene, host);
    }

    private static int FindLargest()
    {
        var best = (Number: 1, Tiles: 0);
        for (var n = 1; n <= Utility.MaxAbsoluteLevel; n++)
        {
            var file = Path.Combine(Resources.Root, "MapConfigs", n + ".json");
            if (!File.Exists(file))
            {
                continue;
            }
            using var document = JsonDocument.Parse(File.ReadAllText(file));
            // Adds the lengths of the "t" arrays of all entries in "l": entries of 20 and 16 give
            // 36.
            var tiles = document.RootElement.GetProperty("l").EnumerateArray().Sum(l => l.GetProperty("t").GetArrayLength());
            // A tie keeps the lower level number, and with no files at all the result stays at
            // level 1.
            if (tiles > best.Tiles)
            {
                best = (n, tiles);
            }
        }
        return best.Number;
    }
}
