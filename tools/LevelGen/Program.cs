/*
 * Generates a range of levels and the files that go with them. Main reads the arguments, makes the
 * candidates in parallel into an array, then goes through that array in level order to redraw
 * repeated layouts, and only then writes the levels, the world table, the map layout and a report.
 * Settings for LevelForge are static, so they are set while the arguments are read, before the
 * first level is made. Neighbour lets the repeat check see both new levels and those on disk.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Threefold.LevelLab;

namespace Threefold.LevelGen;

/// <summary>
/// LevelGen [repo root] [--from A] [--to B] [--deals N] [--seed S] [--attempts K] [--threads N] [--role R]: writes
/// assets/MapConfigs/{n}.json tuned to tools/LevelGen/curve.csv, assets/CheckPoint/CheckPointData.json and the
/// world map's layout assets/UI/MapMenu.json. The same seed always writes the same bytes.
/// LevelGen [repo root] --map-layout writes only the map layout, from the committed world table.
/// </summary>
public static class Program
{
    /// <summary>
    /// Used when --seed is absent, so a plain run can be repeated.
    /// </summary>
    public const int DefaultSeed = 20261222;

    public static int Main(string[] args)
    {
        string? root = null;
        var from = 1;
        var to = LevelPlan.LastLevel;
        var deals = 100;
        var seed = DefaultSeed;
        var threads = Environment.ProcessorCount;
        var mapLayoutOnly = false;
        LevelRole? onlyRole = null;
        // An option takes the next argument as its value by moving i on. A missing value or one
        // that is not a number ends the run with an exception before anything is written.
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
                case "--threads":
                    // Zero or a negative number becomes one thread; ParallelOptions would refuse 0
                    // and take -1 as no limit.
                    threads = Math.Max(1, int.Parse(args[++i], CultureInfo.InvariantCulture));
                    break;
                case "--trace":
                    var traced = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    // Levels are made side by side, so the filter keeps the attempts of other
                    // levels out of the trace.
                    LevelForge.Tried = c =>
                    {
                        if (c.Level == traced)
                        {
                            Console.WriteLine(FormattableString.Invariant($"level {c.Level} attempt {c.Attempt}: {c.Family}, rung {c.Rung}, {c.Layers} layers, {c.Tiles} tiles: strong {c.StrongRate:P0}, casual {c.CasualRate:P0}"));
                        }
                    };
                    break;
                case "--role":
                    onlyRole = Enum.Parse<LevelRole>(args[++i], ignoreCase: true);
                    break;
                case "--map-layout":
                    mapLayoutOnly = true;
                    break;
                case "--seed":
                    seed = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                default:
                    // Whatever is not a known option is taken as the repo root, and the last one
                    // given counts.
                    root = args[i];
                    break;
            }
        }

        root ??= LabCommand.FindRepoRoot();
        // Leaves before the curve is loaded, so this mode needs only the committed world table and
        // touches no level.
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
        var curve = DifficultyCurve.Load(root);
        var worldSizes = WorldTable.LevelCounts();
        // A level without a target stops the run while the levels are being made, before any level
        // file is written.
        LevelTarget TargetOf(int level) => curve.TargetOf(level, worldSizes) ?? throw new InvalidOperationException($"the curve stops before level {level}");

        var clock = Stopwatch.StartNew();
        // Slot i belongs to level from + i: from 41 to 60 gives 20 slots, with level 41 in slot 0.
        // Each parallel step writes its own slot only, so no lock is needed and the order of
        // finishing does not matter. The range must hold at least one level, as the closing Min
        // and Max fail on none.
        var made = new LevelCandidate[to - from + 1];
        var done = 0;
        // Reports to the error stream every ten seconds, apart from the results on standard
        // output. The timer runs on another thread, hence the volatile read here and the
        // interlocked count in the loop.
        using (var progress = new Timer(_ => Console.Error.WriteLine(FormattableString.Invariant($"levels {Volatile.Read(ref done)}/{made.Length}, {clock.Elapsed.TotalSeconds:F0} s")), null, 10_000, 10_000))
        {
            // Largest levels first, so the slowest work does not end up alone at the finish.
            Parallel.ForEach(Partitioner.Create(Enumerable.Range(0, made.Length).Reverse(), EnumerablePartitionerOptions.NoBuffering), new ParallelOptions { MaxDegreeOfParallelism = threads }, i =>
            {
                var target = TargetOf(from + i);
                // With --role, the other levels of the range stay as shipped.
                made[i] = onlyRole is null || target.Role == onlyRole
                    ? LevelForge.Make(target, seed, deals)
                    : new LevelCandidate(target, ShapeFamily.Pyramid, File.ReadAllText(Path.Combine(levelsDir, (from + i).ToString(CultureInfo.InvariantCulture) + ".json")), 0, 0, 0, double.NaN, double.NaN, -1);
                Interlocked.Increment(ref done);
            });
        }

        // A layout met again within a few levels feels like a repeat: the later one is drawn anew.
        for (var i = 0; i < made.Length; i++)
        {
            var level = from + i;
            // A level kept as shipped carries the attempt number -1 and is not redrawn, even if it
            // resembles a neighbour.
            if (made[i].Attempt < 0)
            {
                continue;
            }

            // Runs upwards and on one thread, because a level is compared with earlier ones, which
            // must be final by then. Each new salt gives another draw; after 19 redraws the last
            // one stays, repeat or not.
            for (var salt = 1; LayoutFootprint.RepeatsWithin(level, made[i].Text, l => Neighbour(levelsDir, made, from, l)) && salt < 20; salt++)
            {
                made[i] = LevelForge.Make(TargetOf(level), seed, deals, salt);
            }
        }

        foreach (var c in made)
        {
            File.WriteAllText(Path.Combine(levelsDir, c.Level.ToString(CultureInfo.InvariantCulture) + ".json"), c.Text);
        }

        // Covers all worlds even when only part of the levels was made. The map layout after it
        // uses the same names, so the two files agree.
        File.WriteAllText(Path.Combine(tableDir, "CheckPointData.json"), WorldTable.Write());
        MapLayoutWriter.Write(root, WorldTable.Names);
        // Lists the made levels that Judge does not rate 0; kept ones are left out. A casual rate
        // of NaN is judged as 1.
        foreach (var c in made.Where(c => c.Attempt >= 0 && LevelForge.Judge(c.Target, c.StrongRate, double.IsNaN(c.CasualRate) ? 1 : c.CasualRate) != 0))
        {
            var (low, high) = LevelForge.Window(c.Target);
            Console.WriteLine(FormattableString.Invariant($"level {c.Level} ({c.Target.Role}): strong {c.StrongRate:P0} for {low:P0}-{high:P0}, casual {c.CasualRate:P0} for {c.Target.Casual:P0}"));
        }

        var scratch = Path.Combine(root, "tools", "out");
        Directory.CreateDirectory(scratch);
        // Invariant formatting matters here: a decimal comma, as in 0,85, would split one value
        // into two columns.
        File.WriteAllLines(Path.Combine(scratch, "levelgen.csv"), made.Select(c => FormattableString.Invariant(
            $"{c.Level},{c.Target.Role},{c.Target.Strong:F2},{c.Family},{c.Tiles},{c.Layers},{c.Rung},{c.Attempt},{c.StrongRate:F2},{c.CasualRate:F2}")).Prepend("level,role,target,family,tiles,layers,rung,attempt,strong,casual"));
        Console.WriteLine(FormattableString.Invariant($"{made.Length} levels in {clock.Elapsed.TotalSeconds:F1} s on {threads} threads; tiles {made.Min(c => c.Tiles)}-{made.Max(c => c.Tiles)}, layers up to {made.Max(c => c.Layers)}"));
        return 0;
    }

    // The text of a level before this one: just made, or as shipped when it lies outside the range.
    private static string? Neighbour(string levelsDir, LevelCandidate[] made, int from, int level)
    {
        // Takes the text from memory, since a level in the range may have been redrawn and is not
        // on disk yet.
        if (level >= from && level - from < made.Length)
        {
            return made[level - from].Text;
        }

        var path = Path.Combine(levelsDir, level.ToString(CultureInfo.InvariantCulture) + ".json");
        // Null means there is nothing to compare with: a number below 1 or a level without a file.
        return level >= 1 && File.Exists(path) ? File.ReadAllText(path) : null;
    }
}
