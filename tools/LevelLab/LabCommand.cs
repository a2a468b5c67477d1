/*
 * Runs the lab from arguments to reports. Run reads its options, loads the level texts, the curve
 * and the world sizes, then plays the levels in parallel with the strong and the casual bot. Each
 * worker writes only its own place in the results array, so that array needs no lock, while the
 * progress line counts finished levels through an atomic counter. Once the loop has ended, the
 * results go to the CSV, the plot and the printed summary. The bot settings are static and have to
 * be set before the loop starts.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Threefold.LevelLab;

/// <summary>
/// Command line of the lab: LevelLab [repo root] [--deals N] [--from A] [--to B] [--out DIR] [--threads N].
/// Plays every level with both bots and writes levels.csv and winrate.png.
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
        var threads = Environment.ProcessorCount;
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
                case "--threads":
                    threads = Math.Max(1, int.Parse(args[++i], CultureInfo.InvariantCulture));
                    break;
                case "--width":
                    // Static, so it holds for the whole process and not just for this call.
                    LevelTrial.BotWidth = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--deep-from":
                    GreedyBot.DeepFrom = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--out":
                    output = args[++i];
                    break;
                default:
                    // Anything that is not a known option is taken as the repo root; the last one
                    // given wins.
                    root = args[i];
                    break;
            }
        }

        root ??= FindRepoRoot();
        output ??= Path.Combine(root, "tools", "LevelLab", "report");
        var levelsDir = Path.Combine(root, "assets", "MapConfigs");
        // Without a curve file the run still works: levels carry no target, and the summary uses
        // its fixed bands and only the checks that need no curve.
        var curve = File.Exists(DifficultyCurve.FilePath(root)) ? DifficultyCurve.Load(root) : null;
        var worlds = ReadWorldSizes(root);
        Directory.CreateDirectory(output);

        // Both ends count: 5 to 8 gives 8 - 5 + 1 = 4 levels. ToArray reads all files here, so a
        // missing one stops the run before any deal is played.
        var texts = Enumerable.Range(from, to - from + 1)
            .Select(level => (Level: level, Text: File.ReadAllText(Path.Combine(levelsDir, level.ToString(CultureInfo.InvariantCulture) + ".json"))))
            .ToArray();
        var clock = Stopwatch.StartNew();
        // Indexed like texts, so reports come out in level order whatever order the workers finish
        // in.
        var results = new LevelResult[texts.Length];
        using var progress = new ProgressLine(texts.Length, clock);
        // Longest texts first: the big levels take longest, and must not be left alone at the finish.
        var order = Enumerable.Range(0, texts.Length).OrderByDescending(i => texts[i].Text.Length).ToArray();
        // NoBuffering hands out one index at a time. Default chunks would give a worker several
        // long levels in a row and undo the longest-first order.
        Parallel.ForEach(Partitioner.Create(order, EnumerablePartitionerOptions.NoBuffering), new ParallelOptions { MaxDegreeOfParallelism = threads }, i =>
        {
            var (level, text) = texts[i];
            var watch = Stopwatch.StartNew();
            // Loaded inside the loop so that no two threads share a model; the two bots play on it
            // one after the other.
            var model = LevelModel.Load(text, level);
            var strong = LevelTrial.CountWins(model, deals, bot: BotKind.Strong);
            var casual = LevelTrial.CountWins(model, deals, bot: BotKind.Casual);
            results[i] = new LevelResult(level, model.SlotCount, model.Layout.LayerCount, model.PicturesInUse, deals, strong, casual, curve?.TargetOf(level, worlds), watch.Elapsed.TotalMilliseconds);
            progress.Done();
        });
        clock.Stop();
        // Ends the progress output before the summary is printed. The using declaration disposes
        // again on leaving, which does nothing the second time, and covers the case where the loop
        // throws.
        progress.Dispose();

        File.WriteAllText(Path.Combine(output, "levels.csv"), Csv(results));
        WinRatePlot.Write(Path.Combine(output, "winrate.png"), results, curve);
        Console.WriteLine(FormattableString.Invariant($"{results.Length} levels, {deals} deals each per bot, {clock.Elapsed.TotalSeconds:F1} s on {threads} threads"));
        Console.WriteLine(LabSummary.Write(results, curve));
        return 0;
    }

    /// <summary>
    /// Climbs from the current directory to the nearest one holding Threefold.slnx, and throws when
    /// the top of the drive is passed without finding it.
    /// </summary>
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

    /// <summary>Levels per world, as the committed world table gives them.</summary>
    public static int[] ReadWorldSizes(string root)
    {
        // The order of the array matters: the curve adds the sizes up to find where each world
        // starts. Sizes 20 and 30 put the second world at level 21.
        using var document = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, "assets", "CheckPoint", "CheckPointData.json")));
        return document.RootElement.GetProperty("NumberOfLevel").EnumerateArray().Select(e => e.GetInt32()).ToArray();
    }

    /// <summary>
    /// One row per result, in the order given. Numbers use the invariant culture, since a decimal
    /// comma would split a cell in two.
    /// </summary>
    public static string Csv(IEnumerable<LevelResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        var csv = new StringBuilder("level,role,tiles,layers,pictures,target,strong_win_rate,strong_wins,casual_win_rate,casual_wins,deals\n");
        foreach (var r in results)
        {
            // A level without a target leaves the cell empty, which keeps it apart from a target
            // of 0.
            var target = r.Target is { } t ? t.Strong.ToString("F2", CultureInfo.InvariantCulture) : "";
            csv.Append(CultureInfo.InvariantCulture, $"{r.Level},{r.Role.ToString().ToLowerInvariant()},{r.Tiles},{r.Layers},{r.Pictures},{target},{r.StrongRate:F3},{r.StrongWins},{r.CasualRate:F3},{r.CasualWins},{r.Deals}\n");
        }

        return csv.ToString();
    }

    /// <summary>Levels done so far, on one line of the error stream while the lab runs.</summary>
    private sealed class ProgressLine : IDisposable
    {
        private readonly int total;
        private readonly Stopwatch clock;
        private readonly Timer timer;
        /// <summary>
        /// On a console one line is rewritten every second; in a redirected stream each report is a
        /// new line, so they come only every ten seconds.
        /// </summary>
        private readonly bool overwrite = !Console.IsErrorRedirected;
        /// <summary>
        /// Raised by the workers and read by the timer thread, hence Interlocked and Volatile.
        /// </summary>
        private int done;
        /// <summary>
        /// Last count printed; -1 lets a count of 0 be printed once.
        /// </summary>
        private int shown = -1;
        private bool closed;

        public ProgressLine(int total, Stopwatch clock)
        {
            this.total = total;
            this.clock = clock;
            timer = new Timer(_ => Show(), null, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(overwrite ? 1 : 10));
        }

        public void Done() => Interlocked.Increment(ref done);

        public void Dispose()
        {
            // Show takes the same lock, so a report under way finishes first. Disposing the timer
            // does not wait for queued callbacks; a late one finds closed set and returns. Show
            // can be called from in here because the lock is re-entrant.
            lock (timer)
            {
                if (closed)
                {
                    return;
                }

                closed = true;
                timer.Dispose();
                Show(final: true);
            }
        }

        private void Show(bool final = false)
        {
            lock (timer)
            {
                var now = Volatile.Read(ref done);
                if ((closed && !final) || now == shown)
                {
                    return;
                }

                shown = now;
                var seconds = clock.Elapsed.TotalSeconds;
                // Assumes the remaining levels take the average time so far: 10 of 40 done in 30 s
                // gives 30 / 10 * 30 = 90 s. With the longest levels first this tends to start too
                // high. At 0 done there is no average to use.
                var left = now == 0 ? "" : FormattableString.Invariant($", about {seconds / now * (total - now):F0} s left");
                var line = FormattableString.Invariant($"levels {now}/{total}, {seconds:F0} s{(now == total ? "" : left)}");
                // The padding blanks out what is left of a longer line before it, as when the time
                // left drops away at the end.
                Console.Error.Write(overwrite ? "\r" + line.PadRight(48) + (final ? "\n" : "") : line + "\n");
            }
        }
    }
}
