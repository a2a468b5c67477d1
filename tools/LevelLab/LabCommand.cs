using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Threefold.LevelLab;

/// <summary>
/// Command line of the lab: LevelLab [repo root] [--deals N] [--from A] [--to B] [--out DIR].
/// Plays every level with the bot and writes levels.csv and winrate.png.
/// </summary>
public static class LabCommand
{
    public static int Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        string? root = null;
        var deals = 200;
        var from = 1;
        var to = 1000;
        string? output = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--deals":
                    deals = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--from":
                    from = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--to":
                    to = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--width":
                    LevelTrial.BotWidth = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--deep-from":
                    GreedyBot.DeepFrom = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--out":
                    output = args[++i];
                    break;
                default:
                    root = args[i];
                    break;
            }
        }

        root ??= FindRepoRoot();
        output ??= Path.Combine(root, "tools", "LevelLab", "report");
        var levelsDir = Path.Combine(root, "assets", "MapConfigs");
        Directory.CreateDirectory(output);

        var clock = Stopwatch.StartNew();
        var results = new LevelResult[to - from + 1];
        // Larger levels first, so the slowest work does not end up alone at the finish.
        Parallel.For(0, results.Length, i =>
        {
            var level = to - i;
            var watch = Stopwatch.StartNew();
            var text = File.ReadAllText(Path.Combine(levelsDir, level.ToString(CultureInfo.InvariantCulture) + ".json"));
            var model = LevelModel.Load(text, level);
            var wins = LevelTrial.CountWins(model, deals);
            results[level - from] = new LevelResult(level, model.SlotCount, model.Layout.LayerCount, model.PicturesInUse, wins, deals, watch.Elapsed.TotalMilliseconds);
        });
        clock.Stop();

        WriteCsv(Path.Combine(output, "levels.csv"), results);
        WinRatePlot.Write(Path.Combine(output, "winrate.png"), results);
        Console.WriteLine(Summary(results, clock.Elapsed));
        return 0;
    }

    public static string Summary(IReadOnlyList<LevelResult> results, TimeSpan elapsed)
    {
        ArgumentNullException.ThrowIfNull(results);
        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture, $"{results.Count} levels, {results.FirstOrDefault()?.Deals ?? 0} deals each, {elapsed.TotalSeconds:F1} s on {Environment.ProcessorCount} cores");
        foreach (var (low, high) in new[] { (1, 20), (21, 200), (201, 500), (501, 800), (801, 1000), (1, 1000) })
        {
            var band = results.Where(r => r.Level >= low && r.Level <= high).Select(r => r.WinRate).Order().ToArray();
            if (band.Length == 0)
            {
                continue;
            }

            text.AppendLine(CultureInfo.InvariantCulture, $"levels {low,4}-{high,4}: min {band[0]:P1}  median {band[band.Length / 2]:P1}  mean {band.Average():P1}");
        }

        var slowest = results.MaxBy(r => r.Milliseconds);
        if (slowest is not null)
        {
            text.AppendLine(CultureInfo.InvariantCulture, $"slowest level {slowest.Level}: {slowest.Milliseconds:F0} ms for {slowest.Deals} deals");
        }

        var never = results.Where(r => r.Wins == 0).Select(r => r.Level).ToArray();
        text.Append(never.Length == 0 ? "every level won at least once" : "never won: " + string.Join(", ", never));
        return text.ToString();
    }

    public static string FindRepoRoot()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Threefold.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("run inside the repository or pass its root");
    }

    private static void WriteCsv(string path, IReadOnlyList<LevelResult> results)
    {
        var csv = new StringBuilder("level,tiles,layers,pictures,win_rate,wins,deals\n");
        foreach (var r in results)
        {
            csv.Append(CultureInfo.InvariantCulture, $"{r.Level},{r.Tiles},{r.Layers},{r.Pictures},{r.WinRate:F3},{r.Wins},{r.Deals}\n");
        }

        File.WriteAllText(path, csv.ToString());
    }
}
