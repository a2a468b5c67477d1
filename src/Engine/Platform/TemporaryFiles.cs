using System.Diagnostics;
using System.Globalization;

namespace Threefold.Engine;

/// <summary>
/// Files nobody keeps (decoded video frames, pictures handed to the drawing backend) live in a
/// folder of this run, "temp/run-PID" inside the data directory, open to its owner only. A shared
/// system temporary folder would let another user read them or plant a link where we write.
/// Folders of runs that have ended are removed at start-up and when a run first asks for its own.
/// </summary>
public static class TemporaryFiles
{
    public const string FolderName = "temp";

    private const string RunPrefix = "run-";

    private static readonly object gate = new();
    private static readonly HashSet<string> cleaned = new(StringComparer.Ordinal);

    static TemporaryFiles() => StaticState.Register(() =>
    {
        lock (gate)
        {
            cleaned.Clear();
        }
    });

    /// <summary>"temp" inside the data directory.</summary>
    public static string Root => Path.Combine(PlatformServices.PersistentDataPath, FolderName);

    /// <summary>This run's folder, created on first use.</summary>
    public static string RunDirectory
    {
        get
        {
            var root = Root;
            lock (gate)
            {
                if (cleaned.Add(root))
                {
                    RemoveEndedRuns(root);
                }
                var run = Path.Combine(root, RunPrefix + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
                CreatePrivate(root);
                CreatePrivate(run);
                return run;
            }
        }
    }

    /// <summary>A new, empty folder of this run, named after <paramref name="purpose"/>.</summary>
    public static string NewDirectory(string purpose)
    {
        var directory = Path.Combine(RunDirectory, purpose + "-" + Guid.NewGuid().ToString("N"));
        CreatePrivate(directory);
        return directory;
    }

    /// <summary>Removes what runs that have ended left behind; called at start-up.</summary>
    public static void CleanUp()
    {
        var root = Root;
        lock (gate)
        {
            cleaned.Add(root);
            RemoveEndedRuns(root);
        }
    }

    private static void RemoveEndedRuns(string root)
    {
        if (!Directory.Exists(root))
        {
            return;
        }
        string[] entries;
        try
        {
            entries = Directory.GetFileSystemEntries(root);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning("Temporary files cannot be listed: " + exception.Message);
            return;
        }
        foreach (var entry in entries)
        {
            var name = Path.GetFileName(entry);
            if (name.StartsWith(RunPrefix, StringComparison.Ordinal)
                && int.TryParse(name.AsSpan(RunPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var pid)
                && IsRunning(pid)
                && new FileInfo(entry).LinkTarget is null)
            {
                continue;
            }
            Remove(entry);
        }
    }

    // Our own number is not running yet as far as the folder knows: a folder with it is an earlier run's.
    private static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId)
        {
            return false;
        }
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception exception) when (exception is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>Removes a file, a folder with its content, or a link without touching what it points to.</summary>
    private static void Remove(string entry)
    {
        try
        {
            var info = new FileInfo(entry);
            if (info.LinkTarget is not null || !info.Attributes.HasFlag(FileAttributes.Directory))
            {
                File.Delete(entry);
                return;
            }
            foreach (var inner in Directory.GetFileSystemEntries(entry))
            {
                Remove(inner);
            }
            Directory.Delete(entry);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning("Temporary file cannot be removed: " + exception.Message);
        }
    }

    private static void CreatePrivate(string directory)
    {
        var info = new FileInfo(directory);
        if (info.LinkTarget is not null)
        {
            // Someone put a link where our folder goes; we never write through it.
            File.Delete(directory);
        }
        if (Directory.Exists(directory))
        {
            return;
        }
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(directory);
        }
        else
        {
            Directory.CreateDirectory(directory, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }
}
