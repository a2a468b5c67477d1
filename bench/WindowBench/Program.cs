/*
 * Measures by starting its own executable again as child processes. The parent parses the options
 * and walks through the chosen sections; Driver starts the children with "--child", a mode and a
 * window size, and summarises what they print. Child opens the window, measures, and writes
 * tab-separated lines whose first field names their kind, so the order of fields in Print and the
 * indexes in Driver have to change together. Start-up children print the single word "first",
 * whose arrival the parent times. For each size memory-game has to run before memory-bare, because
 * it writes the list of pictures that memory-bare loads.
 */
using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Threefold;
using Threefold.Engine;
using Threefold.Engine.Raylib;
using Vorrel.UI;
using Rl = Raylib_cs.Raylib;

namespace WindowBench;

/// <summary>
/// The game in the real window against programs written straight on raylib, in one run:
/// frames of level 993, the front screen and the world map at two window sizes (vsync and frame
/// cap off, game and references alternating round by round), idle and capped processor use,
/// start-up to the first frame and peak memory. Run it in Release under a display large enough
/// for the tallest window (see the README).
/// </summary>
public static class Program
{
    /// <summary>
    /// The order in which sections run, whatever order the --only list has: "--only memory,frames"
    /// still runs frames first.
    /// </summary>
    private static readonly string[] Sections = { "frames", "idle", "startup", "memory" };

    public static int Main(string[] args)
    {
        // Checked before the options are parsed, since Options.Parse knows no such flag and would
        // answer with the usage text. The flag is cut off, so the child sees its mode as the first
        // argument.
        if (args.Length > 0 && args[0] == "--child")
        {
            return Child.Run(args[1..]);
        }
        var options = Options.Parse(args);
        if (options is null)
        {
            Console.Error.WriteLine("usage: WindowBench [--rounds N] [--frames N] [--sizes 540x960,1080x1920] [--only frames,idle,startup,memory]");
            return 2;
        }
        // Asked before any child is started, so a missing display gives one message and exit code
        // 1 instead of a failed child; wrong arguments give 2.
        if (RaylibHost.DisplayProblem() is { } problem)
        {
            Console.Error.WriteLine(problem);
            return 1;
        }
        Console.WriteLine($"WindowBench: {options.Rounds} rounds of {options.FramesPerRound} frames; load average {LoadAverage()} on {Environment.ProcessorCount} cores");
        var driver = new Driver(options);
        foreach (var section in Sections.Where(options.Only.Contains))
        {
            switch (section)
            {
                case "frames":
                    driver.FrameSection();
                    break;
                case "idle":
                    driver.IdleSection();
                    break;
                case "startup":
                    driver.StartupSection();
                    break;
                case "memory":
                    driver.MemorySection();
                    break;
            }
        }
        Console.WriteLine($"Load average at the end: {LoadAverage()}");
        return 0;
    }

    /// <summary>
    /// On Linux the first three fields are the averages over 1, 5 and 15 minutes. They are printed
    /// before and after the run so a reader can tell whether other work disturbed the figures.
    /// </summary>
    internal static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";
}

internal sealed record Options(int Rounds, int FramesPerRound, (int Width, int Height)[] Sizes, HashSet<string> Only)
{
    /// <summary>
    /// Reads flag and value pairs and returns null for anything that should show the usage text. A
    /// count that is not a positive number fails its "when" guard and lands in the default case, as
    /// an unknown flag does.
    /// </summary>
    public static Options? Parse(string[] args)
    {
        var rounds = 7;
        var frames = 60;
        // The order matters: the idle and start-up sections use the first size only, the frame and
        // memory sections go through the whole list.
        var sizes = new[] { (540, 960), (1080, 1920) };
        var only = new HashSet<string> { "frames", "idle", "startup", "memory" };
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            var value = args[i + 1];
            switch (args[i])
            {
                case "--rounds" when int.TryParse(value, CultureInfo.InvariantCulture, out var r) && r > 0:
                    rounds = r;
                    break;
                case "--frames" when int.TryParse(value, CultureInfo.InvariantCulture, out var f) && f > 0:
                    frames = f;
                    break;
                case "--sizes":
                    sizes = value.Split(',').Select(ParseSize).ToArray();
                    break;
                case "--only":
                    only = value.Split(',').ToHashSet();
                    break;
                default:
                    return null;
            }
        }
        // The loop stops before a flag that has no value, so an odd count such as "--rounds 5
        // --frames" is caught here.
        return args.Length % 2 == 0 ? new Options(rounds, frames, sizes, only) : null;
    }

    /// <summary>
    /// "540x960" becomes width 540 and height 960.
    /// </summary>
    public static (int Width, int Height) ParseSize(string text)
    {
        var parts = text.Split('x');
        return (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
    }
}

/// <summary>Starts the measuring children, one window each, and prints what they report.</summary>
internal sealed class Driver(Options options)
{
    /// <summary>
    /// The order of the report. The names must equal those Child.Frames prints, though the child
    /// visits the screens in another order.
    /// </summary>
    private static readonly string[] Screens = { "level", "front", "map" };
    /// <summary>
    /// The game has to stay first, because the comparison takes everything after it as a reference.
    /// The names are matched against the third field of the child's lines.
    /// </summary>
    private static readonly string[] Variants = { "game", "one texture", "separate textures" };

    public void FrameSection()
    {
        Console.WriteLine();
        Console.WriteLine("Frames (vsync and frame cap off). Per frame: wall time ms, process CPU ms (all threads), quads, draw calls and batches as raylib sends them to the driver, bytes allocated on the main thread.");
        foreach (var (width, height) in options.Sizes)
        {
            // One child measures all screens and variants of a size, so the game and its
            // references share one window and one process.
            var lines = RunChild("frames", width, height, $"{options.Rounds}", $"{options.FramesPerRound}");
            Console.WriteLine($"  window {width}x{height}");
            foreach (var screen in Screens)
            {
                // Fields 2 to 4 are the reference's quads, its picture files and the game's draw
                // items. Without such a line the figures print as blanks.
                var info = lines.FirstOrDefault(l => l.Length > 2 && l[0] == "quads" && l[1] == screen);
                Console.WriteLine($"    {Caption(screen)}: {info?[2]} quads, {info?[3]} picture files, {info?[4]} draw items");
                var wall = new Dictionary<string, List<double>>();
                var cpu = new Dictionary<string, List<double>>();
                var ratios = new Dictionary<string, List<double>>();
                foreach (var variant in Variants)
                {
                    // The child prints each variant once per round, in the order of rounds, so the
                    // same index in two variants' lists means the same round. Fields 3 to 5 are
                    // wall milliseconds, processor milliseconds and bytes, already divided by the
                    // frames.
                    var rows = lines.Where(l => l[0] == "round" && l[1] == screen && l[2] == variant).ToList();
                    wall[variant] = rows.Select(r => Number(r[3])).ToList();
                    cpu[variant] = rows.Select(r => Number(r[4])).ToList();
                    var alloc = rows.Select(r => Number(r[5])).ToList();
                    var draws = lines.FirstOrDefault(l => l.Length > 5 && l[0] == "draws" && l[1] == screen && l[2] == variant);
                    Console.WriteLine($"      {variant,-18} frame {Spread.Of(wall[variant]).Format()} ms   CPU {Spread.Of(cpu[variant]).Format()} ms"
                        + $"   {draws?[3]} quads in {draws?[4]} draw calls, {draws?[5]} batches"
                        + (variant == "game" ? $"   allocated {Spread.Of(alloc).Format("F0")} B" : ""));
                }
                foreach (var reference in Variants.Skip(1))
                {
                    // The ratio is taken round by round before it is summarised, so a slowdown
                    // that hits a whole round cancels out: 2 ms against 1 and 3 ms against 1.5
                    // both give 2.
                    var perRound = wall["game"].Zip(wall[reference], (g, r) => g / r).ToList();
                    var cpuRound = cpu["game"].Zip(cpu[reference], (g, r) => g / r).ToList();
                    Console.WriteLine($"      game / {reference,-18} frame {Spread.Of(perRound).Format()}×   CPU {Spread.Of(cpuRound).Format()}×");
                }
            }
        }
    }

    public void IdleSection()
    {
        Console.WriteLine();
        // Sound off: the null sound card of a test machine takes samples without waiting, so the
        // mixing thread of any program playing music spins a whole core there.
        Console.WriteLine("Processor use with the game's own frame pacing (60 frames a second, sound off), % of one core over 5 s:");
        var (width, height) = options.Sizes[0];
        var front = new List<double>();
        var level = new List<double>();
        var frontFrames = new List<double>();
        var levelFrames = new List<double>();
        // Three rounds at most, since every one starts a new process and watches two screens for
        // five seconds each.
        for (var round = 0; round < Math.Min(options.Rounds, 3); round++)
        {
            var lines = RunChild("idle", width, height);
            // Field 2 is the percentage of a core and field 3 the frames drawn a second. A missing
            // line throws here, as there would be nothing to summarise.
            front.Add(Number(lines.First(l => l[0] == "idle" && l[1] == "front")[2]));
            frontFrames.Add(Number(lines.First(l => l[0] == "idle" && l[1] == "front")[3]));
            level.Add(Number(lines.First(l => l[0] == "idle" && l[1] == "level")[2]));
            levelFrames.Add(Number(lines.First(l => l[0] == "idle" && l[1] == "level")[3]));
        }
        Console.WriteLine($"  window {width}x{height}: front screen at rest {Spread.Of(front).Format("F1")} % ({Spread.Of(frontFrames).Format("F0")} frames drawn a second); level {GameWindow.LevelNumber} with its timer running {Spread.Of(level).Format("F1")} % ({Spread.Of(levelFrames).Format("F0")} frames drawn a second)");
    }

    public void StartupSection()
    {
        Console.WriteLine();
        Console.WriteLine("Start-up of a returning player: from starting the process to its first frame on screen, ms (both from this program, alternating):");
        foreach (var (width, height) in options.Sizes.Take(1))
        {
            var game = new List<double>();
            var bare = new List<double>();
            // A returning player: the first start (not counted) writes the save the others read.
            var save = Directory.CreateTempSubdirectory("threefold-windowbench-save-").FullName;
            // Children inherit the environment, and GameWindow takes its data folder from this
            // variable instead of making a temporary one that it deletes at the end.
            Environment.SetEnvironmentVariable(GameWindow.KeptDataVariable, save);
            TimeToFirstFrame("startup-game", width, height);
            for (var round = 0; round < options.Rounds; round++)
            {
                // Game and bare window take turns, so a drift in the machine's load touches both
                // and each pair can be divided below.
                game.Add(TimeToFirstFrame("startup-game", width, height));
                bare.Add(TimeToFirstFrame("startup-bare", width, height));
            }
            // Cleared before the folder goes, so the children of a later section do not use a
            // deleted save but get a folder of their own.
            Environment.SetEnvironmentVariable(GameWindow.KeptDataVariable, null);
            Directory.Delete(save, true);
            var ratio = game.Zip(bare, (g, b) => g / b).ToList();
            Console.WriteLine($"  window {width}x{height}: game {Spread.Of(game).Format("F0")}   bare raylib window {Spread.Of(bare).Format("F0")}   game / bare {Spread.Of(ratio).Format()}×");
        }
    }

    public void MemorySection()
    {
        Console.WriteLine();
        Console.WriteLine($"Memory (resident, MiB): the game at the start of level {GameWindow.LevelNumber} and its peak after every background and tile set was shown; a bare raylib program drawing the level's pictures:");
        foreach (var (width, height) in options.Sizes)
        {
            var start = new List<double>();
            var peak = new List<double>();
            var bare = new List<double>();
            for (var round = 0; round < Math.Min(options.Rounds, 3); round++)
            {
                // The game child goes first in every round: it writes the picture list that the
                // bare child of the same size reads.
                var lines = RunChild("memory-game", width, height);
                var row = lines.First(l => l[0] == "memory");
                // Bytes to MiB: 209715200 becomes 200. Field 1 is the resident size at the level's
                // start, field 2 the peak.
                start.Add(Number(row[1]) / 1048576);
                peak.Add(Number(row[2]) / 1048576);
                // The bare program is judged by its peak as well, so the last ratio compares peak
                // with peak.
                bare.Add(Number(RunChild("memory-bare", width, height).First(l => l[0] == "memory")[2]) / 1048576);
            }
            Console.WriteLine($"  window {width}x{height}: level start {Spread.Of(start).Format("F0")}   peak {Spread.Of(peak).Format("F0")}   bare {Spread.Of(bare).Format("F0")}"
                + $"   peak / start {Spread.Of(peak.Zip(start, (p, s) => p / s)).Format()}×   peak / bare {Spread.Of(peak.Zip(bare, (p, b) => p / b)).Format()}×");
        }
    }

    private static string Caption(string screen) => screen switch
    {
        "level" => $"level {GameWindow.LevelNumber}",
        "front" => "front screen",
        _ => "world map",
    };

    /// <summary>
    /// The counterpart of Child.Print, which writes with the invariant culture; a machine set to
    /// decimal commas would otherwise misread "1.5".
    /// </summary>
    private static double Number(string text) => double.Parse(text, CultureInfo.InvariantCulture);

    private static ProcessStartInfo ChildStart(string mode, int width, int height, params string[] more)
    {
        // Redirecting the output requires starting without the shell. The error stream is not
        // redirected, so a child's messages still reach the console.
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        // Under "dotnet x.dll" the muxer needs the entry; a published bench is its own executable.
        var entry = Environment.GetCommandLineArgs()[0];
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" && entry.EndsWith(".dll", StringComparison.OrdinalIgnoreCase))
        {
            start.ArgumentList.Add(entry);
        }
        foreach (var arg in new[] { "--child", mode, $"{width}", $"{height}" }.Concat(more))
        {
            start.ArgumentList.Add(arg);
        }
        return start;
    }

    /// <summary>
    /// Runs one child to its end and returns its output split at tabs. Splitting yields at least
    /// one field even for an empty line, so callers may test the first field without checking the
    /// length.
    /// </summary>
    private static List<string[]> RunChild(string mode, int width, int height, params string[] more)
    {
        using var child = Process.Start(ChildStart(mode, width, height, more))!;
        var lines = new List<string[]>();
        // Reads until the child closes its output and only then waits; waiting first could hang
        // once the pipe is full and the child blocks on writing.
        while (child.StandardOutput.ReadLine() is { } line)
        {
            lines.Add(line.Split('\t'));
        }
        child.WaitForExit();
        // An unknown mode returns 2 and an unhandled exception also ends with a code other than
        // zero, so partial figures are not reported.
        if (child.ExitCode != 0)
        {
            throw new InvalidOperationException($"The {mode} child ended with {child.ExitCode}.");
        }
        return lines;
    }

    private static double TimeToFirstFrame(string mode, int width, int height)
    {
        // The clock runs before the process exists, so its creation and the start of the runtime
        // are part of the result.
        var watch = Stopwatch.StartNew();
        using var child = Process.Start(ChildStart(mode, width, height))!;
        double at = double.NaN;
        while (child.StandardOutput.ReadLine() is { } line)
        {
            // Only the first such line counts. Reading goes on to the end, so the child can close
            // down completely before the next start is timed; without the line the result is NaN.
            if (line == "first" && double.IsNaN(at))
            {
                at = watch.Elapsed.TotalMilliseconds;
            }
        }
        child.WaitForExit();
        return at;
    }
}

/// <summary>The measuring side: one window, figures printed as tab-separated lines.</summary>
internal static class Child
{
    /// <summary>Long enough for tiered compilation to have recompiled the frame's code.</summary>
    private const double WarmUpSeconds = 2.0;

    /// <summary>
    /// The arguments are the mode, width and height; only the frames mode reads two more, the
    /// rounds and the frames per round.
    /// </summary>
    public static int Run(string[] args)
    {
        var mode = args[0];
        var width = int.Parse(args[1], CultureInfo.InvariantCulture);
        var height = int.Parse(args[2], CultureInfo.InvariantCulture);
        switch (mode)
        {
            case "frames":
                Frames(width, height, int.Parse(args[3], CultureInfo.InvariantCulture), int.Parse(args[4], CultureInfo.InvariantCulture));
                break;
            case "idle":
                Idle(width, height);
                break;
            case "startup-game":
                StartupGame(width, height);
                break;
            case "startup-bare":
                StartupBare(width, height);
                break;
            case "memory-game":
                MemoryGame(width, height);
                break;
            case "memory-bare":
                MemoryBare(width, height);
                break;
            default:
                return 2;
        }
        return 0;
    }

    /// <summary>
    /// Tabs separate the fields because variant names such as "one texture" contain spaces.
    /// </summary>
    private static void Print(params object[] fields) =>
        Console.WriteLine(string.Join('\t', fields.Select(f => Convert.ToString(f, CultureInfo.InvariantCulture))));

    private static void Frames(int width, int height, int rounds, int frames)
    {
        using var game = new GameWindow(width, height);
        game.Open();
        // The order follows the game's own path: ShowMap leaves from the front screen and
        // ShowLevel takes the map away.
        foreach (var screen in new[] { "front", "map", "level" })
        {
            if (screen == "map")
            {
                game.ShowMap();
            }
            else if (screen == "level")
            {
                game.ShowLevel();
            }
            game.Frames(30);
            // Built from the frame the game has just drawn, so all variants show the same content.
            // It draws into the game's window and is disposed at the end of each pass, while that
            // window is still open.
            using var reference = new BareReference(game.Host.Frame.Items, game.Host.Frame.Background);
            Print("quads", screen, reference.Quads, reference.Textures, game.Host.Frame.Count);
            // Each action draws exactly one frame, which is what lets the loops below divide by
            // the number of calls.
            var variants = new (string Name, Action Frame)[]
            {
                ("game", () => game.Frames(1)),
                ("one texture", reference.DrawOneTexture),
                ("separate textures", reference.DrawSeparateTextures),
            };
            foreach (var (name, frame) in variants)
            {
                var warm = Stopwatch.StartNew();
                while (warm.Elapsed.TotalSeconds < WarmUpSeconds)
                {
                    frame();
                }
                // Read straight after the variant's own warm-up, because the two references share
                // one counter and the next one overwrites it.
                var counts = name == "game" ? game.Host.LastDrawCounts : reference.Counts.Last;
                Print("draws", screen, name, counts.Quads, counts.Draws, counts.Batches);
            }
            for (var round = 0; round < rounds; round++)
            {
                // Each round starts with another variant, so no variant always follows the same one.
                for (var k = 0; k < variants.Length; k++)
                {
                    // With three variants, round 0 runs 0, 1, 2 and round 1 runs 1, 2, 0.
                    var (name, frame) = variants[(k + round) % variants.Length];
                    var cpu = ProcessMeter.Cpu();
                    // A time stamp rather than a Stopwatch object: the count of bytes is the frames' alone.
                    var started = Stopwatch.GetTimestamp();
                    // Taken last before the loop and read first after it, since ProcessMeter.Cpu
                    // creates a Process object that would otherwise be counted.
                    var allocated = GC.GetAllocatedBytesForCurrentThread();
                    for (var i = 0; i < frames; i++)
                    {
                        frame();
                    }
                    var bytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
                    var elapsed = Stopwatch.GetElapsedTime(started);
                    // Everything is per frame: 60 frames in 120 ms with 180 ms of processor time
                    // print as 2 and 3. Processor time can exceed wall time because it adds up all
                    // threads.
                    Print("round", screen, name, elapsed.TotalMilliseconds / frames, (ProcessMeter.Cpu() - cpu).TotalMilliseconds / frames, (double)bytes / frames);
                }
            }
        }
    }

    private static void Idle(int width, int height)
    {
        // These options replace GameWindow's uncapped ones, which also switch DrawOnlyChanges off;
        // here that setting keeps its default, so the number of frames drawn is measured and not
        // assumed.
        using var game = new GameWindow(width, height, new RaylibHostOptions { VSync = false, TargetFps = 60, EnableAudio = false });
        game.Open();
        // Lets the work of opening the screen die down, so the five seconds that follow show the
        // screen at rest.
        game.Seconds(2f);
        var (front, frontFrames) = CpuOver(game, 5f);
        Print("idle", "front", front, frontFrames);
        game.ShowMap();
        game.ShowLevel();
        // The timer running, as after the first triple: the time bar moves every frame.
        GameEventSystem.current.TimeControl(3);
        // Keeps the change to a running timer out of the measured span.
        game.Seconds(0.5f);
        var (level, levelFrames) = CpuOver(game, 5f);
        Print("idle", "level", level, levelFrames);
    }

    /// <summary>Percent of one core used while the game runs its own loop, and frames drawn a second.</summary>
    private static (double Percent, double FramesPerSecond) CpuOver(GameWindow game, float seconds)
    {
        var cpu = ProcessMeter.Cpu();
        var drawn = game.Host.FramesDrawn;
        var watch = Stopwatch.StartNew();
        game.Seconds(seconds);
        watch.Stop();
        // Processor time over real time: 1000 ms used in 5000 ms is 20 %, and several busy threads
        // can pass 100. The span ends by the scene's clock but is divided by the stopwatch, so
        // frames that overrun do not distort the share.
        var used = (ProcessMeter.Cpu() - cpu).TotalMilliseconds / watch.Elapsed.TotalMilliseconds * 100;
        return (used, (game.Host.FramesDrawn - drawn) / watch.Elapsed.TotalSeconds);
    }

    private static void StartupGame(int width, int height)
    {
        using var game = new GameWindow(width, height, new RaylibHostOptions { VSync = false, TargetFps = 60, EnableAudio = true });
        // Opens the host directly, because GameWindow.Open would go on to wait for the front
        // screen and let it settle.
        game.Host.Open();
        game.Host.RunFrame();
        // Printed as soon as the frame is done, so closing the window is not part of the time the
        // parent measures.
        Print("first");
        Console.Out.Flush();
        // As the game does after its first frame.
        StartUpProfile.Stop();
    }

    /// <summary>
    /// The least a raylib program does for the same result: a resizable window of the same size and
    /// title, sound, a 60 frame target and one cleared frame. Sound is on here because StartupGame
    /// has it on too.
    /// </summary>
    private static void StartupBare(int width, int height)
    {
        // Raylib logs to standard output, the stream the parent reads; this leaves only errors
        // there.
        Rl.SetTraceLogLevel(TraceLogLevel.Error);
        // Window flags take effect when the window is created, so they have to be set before
        // InitWindow.
        Rl.SetConfigFlags(ConfigFlags.ResizableWindow);
        Rl.InitWindow(width, height, "Threefold");
        Rl.InitAudioDevice();
        Rl.SetTargetFPS(60);
        Rl.BeginDrawing();
        Rl.ClearBackground(Raylib_cs.Color.Black);
        Rl.EndDrawing();
        Print("first");
        Console.Out.Flush();
        Rl.CloseAudioDevice();
        Rl.CloseWindow();
    }

    private static void MemoryGame(int width, int height)
    {
        using var game = new GameWindow(width, height);
        game.Open();
        game.ShowMap();
        game.ShowLevel();
        game.Frames(30);
        // Read before the picture list is built and before any skin is shown, so it stands for the
        // level alone.
        var start = ProcessMeter.ResidentBytes();
        // Each picture file of the level's frame once, one path a line, for MemoryBare to load in
        // its own process.
        File.WriteAllLines(ContentFile(width, height), game.Host.Frame.Items.ToArray().Where(i => i.Texture is not null).Select(i => i.Texture!.FilePath).Distinct());
        // The skins frame over the level, as the pause screen opens it: every background, then every tile set.
        CanvasManager.Push(GlobalInfor.SkinMenu, null);
        game.Settle();
        var skins = (SkinCollectionSubMenu)CanvasManager.IsSpecificUIShown(GlobalInfor.SkinCollectionSubMenu)!;
        for (var i = 2; i <= 20; i++)
        {
            skins.ChangeSkin(i);
            // Half a second of frames puts each background on screen, so its memory counts towards
            // the peak before the next one replaces it.
            game.Seconds(0.5f);
        }
        ((SkinMenu)CanvasManager.IsSpecificUIShown(GlobalInfor.SkinMenu)!).Toggle(2);
        ((SkinMenu)CanvasManager.IsSpecificUIShown(GlobalInfor.SkinMenu)!).Toggle(2);
        // Gives the switch of pages some frames to take effect before the theme page is looked up;
        // if it is not there the run stops, as the peak would lack the tile sets.
        game.Frames(20);
        var themes = (ThemeCollectionSubMenu?)CanvasManager.IsSpecificUIShown(GlobalInfor.ThemeCollectionSubMenu)
            ?? throw new InvalidOperationException("The theme page did not open.");
        for (var i = 2; i <= 5; i++)
        {
            themes.ChangeTheme(i);
            game.Seconds(0.5f);
        }
        // The page is closed before the frame that holds it.
        CanvasManager.Pop(GlobalInfor.ThemeCollectionSubMenu);
        CanvasManager.Pop(GlobalInfor.SkinMenu);
        game.Seconds(2f);
        // The peak is kept by the system for the whole life of the process, so the loops above
        // need no sampling of their own.
        Print("memory", start, ProcessMeter.PeakResidentBytes());
    }

    private static void MemoryBare(int width, int height)
    {
        Rl.SetTraceLogLevel(TraceLogLevel.Error);
        Rl.SetConfigFlags(ConfigFlags.ResizableWindow);
        Rl.InitWindow(width, height, "Threefold");
        // Loaded with mipmaps and trilinear filtering, as BareReference loads its separate
        // textures, so the memory is that of a comparable program. The file exists only after a
        // memory-game child of the same size has run.
        var textures = File.ReadAllLines(ContentFile(width, height)).Select(file =>
        {
            var texture = Rl.LoadTexture(file);
            Rl.GenTextureMipmaps(ref texture);
            Rl.SetTextureFilter(texture, TextureFilter.Trilinear);
            return texture;
        }).ToList();
        for (var frame = 0; frame < 60; frame++)
        {
            Rl.BeginDrawing();
            Rl.ClearBackground(Raylib_cs.Color.Black);
            for (var i = 0; i < textures.Count; i++)
            {
                var texture = textures[i];
                // Lays the pictures out eight to a row in whole numbers: in a window 540 wide,
                // picture 9 lands at x 67, y 64 with sides of 67. Drawing every texture each frame
                // makes sure they are all really in use.
                Rl.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), new Rectangle(i % 8 * width / 8, i / 8 * 64, width / 8, width / 8), System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
            }
            Rl.EndDrawing();
        }
        // Read while the window and its textures are still alive; MemorySection takes the second
        // figure.
        Print("memory", ProcessMeter.ResidentBytes(), ProcessMeter.PeakResidentBytes());
        Rl.CloseWindow();
    }

    /// <summary>
    /// Writer and reader are different processes and meet only through this path, so both build it
    /// here; the size in the name keeps one list per window size.
    /// </summary>
    private static string ContentFile(int width, int height) => Path.Combine(Path.GetTempPath(), $"threefold-windowbench-content-{width}x{height}.txt");
}
