using System.Diagnostics;
using System.Globalization;
using Threefold.LevelLab;

namespace Threefold.LevelGen;

/// <summary>
/// LevelGen [repo root] [--from A] [--to B] [--deals N] [--seed S]: writes assets/MapConfigs/{n}.json,
/// assets/CheckPoint/CheckPointData.json and the world map's layout assets/UI/MapMenu.json. The same seed
/// always writes the same bytes. LevelGen [repo root] --map-layout writes only the map layout, from the
/// committed world table.
/// </summary>
public static class Program
{
    public const int DefaultSeed = 20261222;

    public static int Main(string[] args)
    {
        string? root = null;
        var from = 1;
        var to = LevelPlan.LastLevel;
        var deals = 100;
        var seed = DefaultSeed;
        var mapLayoutOnly = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--from":
                    from = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--to":
                    to = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--deals":
                    deals = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--attempts":
                    LevelForge.MaxAttempts = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--map-layout":
                    mapLayoutOnly = true;
                    break;
                case "--seed":
                    seed = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                default:
                    root = args[i];
                    break;
            }
        }

        root ??= LabCommand.FindRepoRoot();
        if (mapLayoutOnly)
        {
            var worlds = MapLayoutWriter.WriteFromTable(root);
            Console.WriteLine(FormattableString.Invariant($"map layout: {worlds} worlds"));
            return 0;
        }

        var levelsDir = Path.Combine(root, "assets", "MapConfigs");
        var tableDir = Path.Combine(root, "assets", "CheckPoint");
        Directory.CreateDirectory(levelsDir);
        Directory.CreateDirectory(tableDir);

        var clock = Stopwatch.StartNew();
        var made = new LevelCandidate[to - from + 1];
        Parallel.For(0, made.Length, i =>
        {
            var level = to - i;
            var candidate = LevelForge.Make(level, seed, deals);
            File.WriteAllText(Path.Combine(levelsDir, level.ToString(CultureInfo.InvariantCulture) + ".json"), candidate.Text);
            made[level - from] = candidate;
        });

        File.WriteAllText(Path.Combine(tableDir, "CheckPointData.json"), WorldTable.Write());
        MapLayoutWriter.Write(root, WorldTable.Names);
        foreach (var c in made.Where(c => c.WinRate < LevelForge.Required(c.Plan.Level)))
        {
            Console.WriteLine(FormattableString.Invariant($"level {c.Plan.Level}: best trial rate {c.WinRate:P0} is below {LevelForge.Required(c.Plan.Level):P0}"));
        }

        var scratch = Path.Combine(root, "tools", "out");
        Directory.CreateDirectory(scratch);
        File.WriteAllLines(Path.Combine(scratch, "levelgen.csv"), made.Select(c => FormattableString.Invariant(
            $"{c.Plan.Level},{c.Plan.Family},{c.Plan.Tiles},{c.Plan.Layers},{c.Tiles},{c.Layers},{c.Attempt},{c.WinRate:F2}")).Prepend("level,family,plan_tiles,plan_layers,tiles,layers,attempt,trial_rate"));
        var redrawn = made.Count(c => c.Attempt > 0);
        Console.WriteLine(FormattableString.Invariant($"{made.Length} levels in {clock.Elapsed.TotalSeconds:F1} s; {redrawn} redrawn smaller; tiles {made.Min(c => c.Tiles)}-{made.Max(c => c.Tiles)}"));
        return 0;
    }
}
