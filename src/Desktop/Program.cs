using System.Globalization;
using System.Runtime.InteropServices;
using Threefold.Engine;
using Threefold.Engine.Raylib;

namespace Threefold.Desktop;

/// <summary>
/// Opens the game window where it was last closed (the desktop settings beside the save). For tools: <c>--screenshot out.png [--frames 120] [--size 540x960]</c>
/// runs that many frames, saves the last one as a PNG and exits.
/// </summary>
public static class Program
{
    private const string Usage = "usage: Threefold [--screenshot out.png [--frames N] [--size WIDTHxHEIGHT]]";

    /// <summary>Another copy of the game runs on the same data folder.</summary>
    public const int AlreadyRunningExitCode = 3;

    /// <summary>The assets folder lacks files the game cannot start without.</summary>
    public const int MissingAssetsExitCode = 4;

    public static int Main(string[] args)
    {
        // Before anything opens a file in the data folder, the log included: a second copy would
        // overwrite the first one's progress, so it leaves the folder alone and says why.
        var dataPath = PlatformServices.DataPathWithoutCreating;
        // The window's place is wanted before it opens: read beside the lock and the log's first
        // line, and only read, so a copy that finds the folder held elsewhere has touched nothing.
        var settingsRead = Task.Run(() =>
        {
            var read = DesktopSettings.Read(Path.Combine(dataPath, DesktopSettings.FileName), out var warning);
            return (Settings: read, Warning: warning);
        });
        var lockOutcome = DataDirectoryLock.TryAcquire(dataPath, out var dataLock, out var lockProblem);
        if (lockOutcome == DataDirectoryLock.Outcome.HeldElsewhere)
        {
            EngineLog.WriteToFile = false;
            Console.Error.WriteLine(AlreadyRunningMessage(dataPath));
            return AlreadyRunningExitCode;
        }
        using var heldLock = dataLock;
        // As early as can be, so the record holds the whole start; only this copy's folder gets it.
        StartUpProfile.Start(dataPath);
        // First, so every run in the log starts with the build that wrote it.
        EngineLog.Info($"Threefold {PlatformServices.Version} ({RuntimeInformation.RuntimeIdentifier}, .NET {Environment.Version})");
        // Beside everything up to the first frame; nothing is built before it has passed.
        var start = GameStart.Begin();
        if (lockOutcome == DataDirectoryLock.Outcome.Unavailable)
        {
            EngineLog.Warning($"the data folder {dataPath} cannot be locked ({lockProblem}); another copy of the game would not be noticed");
        }
        if (!TryParse(args, out var screenshot, out var frames, out var size, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        if (RaylibHost.DisplayProblem() is { } problem)
        {
            // A broken installation is told first, display or none.
            if (start.Problems.Count > 0)
            {
                return TellIncomplete(new IncompleteInstallationException(start.Problems));
            }
            Console.Error.WriteLine("Threefold needs a window: " + problem);
            return 1;
        }
        TemporaryFiles.CleanUp();
        var (readSettings, settingsWarning) = settingsRead.GetAwaiter().GetResult();
        DesktopSettings.Adopt(readSettings, settingsWarning);
        // A player's window comes back where it was; a tool's run leaves the player's settings alone.
        var settings = screenshot is null && size is null ? DesktopSettings.Current : null;
        var options = new RaylibHostOptions
        {
            FitToMonitor = settings is not null,
            Placement = settings is null ? null : WindowKeeper.Placement(settings.Window),
            IconResource = GameScene.WindowIconPath,
        };
        using var host = new RaylibHost(start.Build, options);
        try
        {
            host.Open();
        }
        catch (IncompleteInstallationException incomplete)
        {
            return TellIncomplete(incomplete);
        }
        if (size is { } wanted)
        {
            host.SetWindowSize(wanted.Width, wanted.Height);
        }
        // The first frame ends the start: the record of what it compiled is written for the next one.
        var running = host.RunFrame();
        StartUpProfile.Stop();
        if (screenshot is null)
        {
            if (running)
            {
                host.Run();
            }
            if (settings is not null)
            {
                WindowKeeper.Remember(settings.Window, host.Placement);
                settings.Save();
            }
            return 0;
        }
        if (running && frames > 1)
        {
            host.Run(frames - 1);
        }
        host.SaveScreenshot(screenshot);
        Console.WriteLine(Path.GetFullPath(screenshot));
        return 0;
    }

    /// <summary>A broken installation says what it lacks instead of showing a blank screen.</summary>
    private static int TellIncomplete(IncompleteInstallationException incomplete)
    {
        EngineLog.Error(incomplete.Message);
        if (!EngineLog.EchoToStandardError)
        {
            Console.Error.WriteLine(incomplete.Message);
        }
        return MissingAssetsExitCode;
    }

    public static string AlreadyRunningMessage(string dataPath) =>
        $"Threefold is already running with the data folder {dataPath}. Close the other copy first; this one has left the saves alone.";

    private static bool TryParse(string[] args, out string? screenshot, out int frames, out (int Width, int Height)? size, out string error)
    {
        screenshot = null;
        frames = 120;
        size = null;
        error = "";
        for (var i = 0; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--screenshot" when value is not null:
                    screenshot = value;
                    i++;
                    break;
                case "--frames" when value is not null && int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0:
                    frames = n;
                    i++;
                    break;
                case "--size" when value is not null && ParseSize(value) is { } parsed:
                    size = parsed;
                    i++;
                    break;
                default:
                    error = $"Unknown or incomplete option: {args[i]}";
                    return false;
            }
        }
        return true;
    }

    private static (int Width, int Height)? ParseSize(string text)
    {
        var parts = text.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height)
            && width is > 0 and <= 16384 && height is > 0 and <= 16384
            ? (width, height)
            : null;
    }
}
