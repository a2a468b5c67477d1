using System.Runtime.InteropServices;
using Threefold.Engine;
using Threefold.TestSupport;

namespace Publish.Tests;

/// <summary>
/// The players' Linux build, made once per test run by tools/publish, unpacked to a temporary
/// folder and started twice the way a player would: first from an unrelated working folder as a
/// new player, then again through a symbolic link from yet another folder, with the data
/// directory found the way the README says (no THREEFOLD_DATA_DIR, a home of its own).
/// </summary>
public sealed class PublishedGame : IDisposable
{
    public const string Rid = "linux-x64";
    public const int ScreenshotWidth = 540;
    public const int ScreenshotHeight = 960;

    private readonly Lazy<Runs> runs;

    public PublishedGame()
        : this(readyToRun: false)
    {
    }

    /// <param name="readyToRun">The same Linux profile compiled ReadyToRun instead of to native code: the
    /// build Windows and macOS players get, which cannot be started here.</param>
    internal PublishedGame(bool readyToRun)
    {
        ReadyToRun = readyToRun;
        Work = Directory.CreateTempSubdirectory("threefold-published-").FullName;
        runs = new Lazy<Runs>(Make, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public bool ReadyToRun { get; }

    /// <summary>Why the published build cannot be checked on this machine, or null.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.OSArchitecture != Architecture.X64)
        {
            return "the build checked here is for linux-x64, and this machine is not one";
        }
        if (Threefold.Engine.Raylib.RaylibHost.DisplayProblem() is { } display)
        {
            return display;
        }
        // gcc links the native Linux build.
        foreach (var tool in new[] { "bash", "tar", "gcc" })
        {
            if (!OnPath(tool))
            {
                return tool + " is not installed; tools/publish needs it";
            }
        }
        return null;
    }

    public string Work { get; }

    public string Home => Path.Combine(Work, "home");

    /// <summary>Where the README says saves and the log live: $XDG_DATA_HOME/Threefold, usually ~/.local/share/Threefold.</summary>
    public string DataDirectory => Path.Combine(Home, ".local", "share", "Threefold");

    public string FirstScreenshot => Path.Combine(Work, "front.png");

    public Runs Result => runs.Value;

    public void Dispose()
    {
        try
        {
            Directory.Delete(Work, true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Threefold.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("The repository was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Files below a folder, by relative path, with their size and last change.</summary>
    public static Dictionary<string, (long Length, DateTime Written)> Snapshot(string folder) =>
        Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories)
            .ToDictionary(
                path => Path.GetRelativePath(folder, path),
                path => File.Exists(path) ? (new FileInfo(path).Length, File.GetLastWriteTimeUtc(path)) : (-1L, Directory.GetLastWriteTimeUtc(path)));

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(dir => File.Exists(Path.Combine(dir, tool)));

    private Runs Make()
    {
        var (archive, folder) = ReadyToRun ? PublishReadyToRun(RepositoryRoot()) : PublishArchive(RepositoryRoot());
        var before = Snapshot(folder);

        Directory.CreateDirectory(Home);
        var elsewhere = Directory.CreateDirectory(Path.Combine(Work, "elsewhere")).FullName;
        var bin = Directory.CreateDirectory(Path.Combine(Work, "bin")).FullName;
        var link = Path.Combine(bin, "threefold");
        File.CreateSymbolicLink(link, Path.Combine(folder, "Threefold"));

        ChildResult first;
        ChildResult second;
        using (WindowTestLock.Acquire())
        {
            first = ChildProcess.Run(Path.Combine(folder, "Threefold"),
                ["--screenshot", FirstScreenshot, "--frames", "150", "--size", $"{ScreenshotWidth}x{ScreenshotHeight}"],
                elsewhere, GameEnvironment(xdgDataHome: null), TimeSpan.FromMinutes(2));
            second = ChildProcess.Run(link,
                ["--screenshot", Path.Combine(Work, "again.png"), "--frames", "30"],
                bin, GameEnvironment(xdgDataHome: Path.Combine(Home, ".local", "share")), TimeSpan.FromMinutes(2));
        }
        return new Runs(archive, folder, before, Snapshot(folder), first, second, Snapshot(elsewhere).Keys.Concat(Snapshot(bin).Keys.Where(k => k != "threefold")).ToArray());
    }

    private (string Archive, string Folder) PublishArchive(string root)
    {
        var artifacts = Path.Combine(Work, "artifacts");
        var build = ChildProcess.Run("bash", [Path.Combine(root, "tools", "publish"), "--out", artifacts, Rid], root,
            BuildEnvironment(), TimeSpan.FromMinutes(15));
        if (build.ExitCode != 0)
        {
            throw new InvalidOperationException("tools/publish failed: " + build.Describe());
        }
        var archive = build.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Last();

        var unpacked = Directory.CreateDirectory(Path.Combine(Work, "unpacked")).FullName;
        var unpack = ChildProcess.Run("tar", ["-xzf", archive, "-C", unpacked], Work, ChildProcess.CurrentEnvironment(), TimeSpan.FromMinutes(2));
        if (unpack.ExitCode != 0)
        {
            throw new InvalidOperationException("tar could not unpack " + archive + ": " + unpack.Describe());
        }
        return (archive, Directory.GetDirectories(unpacked).Single());
    }

    // The players' profile, as tools/publish runs it, with native compilation overruled (a property
    // given on the command line outweighs the profile's); no archive is packed.
    private (string Archive, string Folder) PublishReadyToRun(string root)
    {
        var folder = Path.Combine(Work, "unpacked", $"Threefold-{PlatformServices.Version}-{Rid}");
        var environment = BuildEnvironment();
        environment["MSBUILDDISABLENODEREUSE"] = "1";
        environment["DOTNET_CLI_USE_MSBUILD_SERVER"] = "0";
        var build = ChildProcess.Run("dotnet",
            ["publish", Path.Combine(root, "src", "Desktop", "Threefold.Desktop.csproj"), $"-p:PublishProfile={Rid}", "-p:PublishAot=false", "-o", folder, "-nodeReuse:false", "-v", "quiet", "-nologo"],
            root, environment, TimeSpan.FromMinutes(15));
        if (build.ExitCode != 0)
        {
            throw new InvalidOperationException("dotnet publish failed: " + build.Describe());
        }
        return ("", folder);
    }

    // The child builds with the SDK on the PATH, not with the paths of the build that started these tests.
    private static Dictionary<string, string?> BuildEnvironment()
    {
        var environment = ChildProcess.CurrentEnvironment();
        foreach (var name in environment.Keys.Where(k => k.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase) || k.StartsWith("VSTEST", StringComparison.OrdinalIgnoreCase)).ToList())
        {
            environment.Remove(name);
        }
        return environment;
    }

    // A player's environment: a home of its own, nothing pointing the game at the repository.
    private Dictionary<string, string?> GameEnvironment(string? xdgDataHome)
    {
        var environment = BuildEnvironment();
        foreach (var name in new[] { PlatformServices.DataDirectoryVariable, "THREEFOLD_ASSETS", "XDG_DATA_HOME", "XDG_CACHE_HOME", "XDG_CONFIG_HOME", "DOTNET_ROOT" })
        {
            environment.Remove(name);
        }
        environment["HOME"] = Home;
        if (xdgDataHome is not null)
        {
            environment["XDG_DATA_HOME"] = xdgDataHome;
        }
        return environment;
    }

    /// <summary>The archive, its unpacked folder before and after both runs, the runs, and what appeared in the working folders.</summary>
    public sealed record Runs(
        string Archive,
        string Folder,
        Dictionary<string, (long Length, DateTime Written)> FolderBefore,
        Dictionary<string, (long Length, DateTime Written)> FolderAfter,
        ChildResult First,
        ChildResult Second,
        string[] WrittenInWorkingFolders);
}

/// <summary>The ReadyToRun build of <see cref="PublishedGame"/>, as a fixture of its own.</summary>
public sealed class ReadyToRunGame : IDisposable
{
    public PublishedGame Game { get; } = new(readyToRun: true);

    public void Dispose() => Game.Dispose();
}

/// <summary>Both builds publish the same project into the same intermediate folders, so one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class PublishedBuilds
{
    public const string Name = "Published builds";
}

/// <summary>A check of the published build; skipped, with the reason, where it cannot be made or started.</summary>
public sealed class PublishedGameFactAttribute : FactAttribute
{
    public PublishedGameFactAttribute()
    {
        if (PublishedGame.Problem() is { } problem)
        {
            Skip = problem;
        }
    }
}
