using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;

namespace Threefold.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One line of the engine log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The engine log: every line goes to stderr and to "threefold.log" in the data directory, and
/// the last lines stay in memory so tests can read what was logged. The log never throws: a file
/// that cannot be opened or written leaves the log on stderr and in memory.
/// </summary>
public static class EngineLog
{
    public const string LogFileName = "threefold.log";

    private const int KeptEntries = 2000;

    // A log that grew past this is moved aside to "threefold.log.1" when the next process opens it.
    private const long RotateAtBytes = 1024 * 1024;

    private static readonly object gate = new();
    private static readonly List<LogEntry> entries = new();
    private static StreamWriter? file;
    private static bool fileOpenTried;
    private static string? logFilePath;

    // Resolving the data directory may itself log; that line must not try to open the file again.
    [ThreadStatic]
    private static bool writing;

    /// <summary>Echo lines to stderr (tests may turn it off to keep their output quiet).</summary>
    public static bool EchoToStandardError { get; set; } = true;

    /// <summary>Append lines to the log file (on by default).</summary>
    public static bool WriteToFile { get; set; } = true;

    /// <summary>
    /// The log file; by default "threefold.log" in the persistent data directory. Setting it closes
    /// the current file and opens the new one on the next line; null returns to the default.
    /// </summary>
    [AllowNull]
    public static string LogFilePath
    {
        get
        {
            lock (gate)
            {
                return logFilePath ??= Path.Combine(PlatformServices.PersistentDataPath, LogFileName);
            }
        }
        set
        {
            lock (gate)
            {
                CloseFile();
                logFilePath = value;
            }
        }
    }

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public static event Action<LogEntry>? Logged;

    public static IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (gate)
            {
                return entries.ToArray();
            }
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception exception) => Write(LogLevel.Error, exception.ToString());

    /// <summary>Forgets the lines kept in memory (the file keeps them).</summary>
    public static void Clear()
    {
        lock (gate)
        {
            entries.Clear();
        }
    }

    /// <summary>Closes the log file; the next line opens it again.</summary>
    public static void Close()
    {
        lock (gate)
        {
            CloseFile();
        }
    }

    private static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        var line = $"{DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)} [{level}] {message}";
        lock (gate)
        {
            if (entries.Count == KeptEntries)
            {
                entries.RemoveAt(0);
            }
            entries.Add(entry);
            if (WriteToFile && !writing)
            {
                writing = true;
                try
                {
                    AppendToFile(line);
                }
                finally
                {
                    writing = false;
                }
            }
        }
        if (EchoToStandardError)
        {
            try
            {
                Console.Error.WriteLine($"[{level}] {message}");
            }
            catch (IOException)
            {
                // A closed stderr must not take the game down.
            }
        }
        Logged?.Invoke(entry);
    }

    private static void AppendToFile(string line)
    {
        if (file == null && !fileOpenTried)
        {
            fileOpenTried = true;
            file = OpenFile();
        }
        if (file == null)
        {
            return;
        }
        try
        {
            file.WriteLine(line);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            CloseFile();
            fileOpenTried = true;
            ReportFileProblem(ex);
        }
    }

    private static StreamWriter? OpenFile()
    {
        try
        {
            var path = logFilePath ??= Path.Combine(PlatformServices.PersistentDataPath, LogFileName);
            var directory = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(directory))
            {
                Directory.CreateDirectory(directory);
            }
            RotateIfLarge(path);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            return new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception ex)
        {
            ReportFileProblem(ex);
            return null;
        }
    }

    private static void RotateIfLarge(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.Length > RotateAtBytes)
            {
                File.Move(path, path + ".1", overwrite: true);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Another process may hold or have just moved it; appending to the large file is fine.
        }
    }

    private static void ReportFileProblem(Exception ex)
    {
        if (!EchoToStandardError)
        {
            return;
        }
        try
        {
            Console.Error.WriteLine($"[Warning] log file unavailable, logging to stderr only: {ex.Message}");
        }
        catch (IOException)
        {
        }
    }

    private static void CloseFile()
    {
        try
        {
            file?.Dispose();
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException)
        {
        }
        file = null;
        fileOpenTried = false;
    }
}
