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
/// the last lines stay in memory so tests can read what was logged.
/// </summary>
public static class EngineLog
{
    private const int KeptEntries = 2000;
    private static readonly object gate = new();
    private static readonly List<LogEntry> entries = new();

    /// <summary>Echo lines to stderr (tests may turn it off to keep their output quiet).</summary>
    public static bool EchoToStandardError { get; set; } = true;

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

    public static void Clear()
    {
        lock (gate)
        {
            entries.Clear();
        }
    }

    private static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        lock (gate)
        {
            if (entries.Count == KeptEntries)
            {
                entries.RemoveAt(0);
            }
            entries.Add(entry);
        }
        if (EchoToStandardError)
        {
            Console.Error.WriteLine($"[{level}] {message}");
        }
        Logged?.Invoke(entry);
    }
}
