/*
 * Exercises the static EngineLog: its in-memory entries, its Logged event and its log file. The
 * log is shared by the whole process, so the class joins the collection that runs alone, and the
 * constructor points the file at a fresh temporary folder and turns off the echo. Dispose closes
 * the log, restores these settings and deletes the folder.
 */
using Threefold.Engine;

namespace Engine.Tests.Platform;

[Collection(PlatformStateCollection.Name)]
public sealed class EngineLogTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "threefold-log-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initializers run before the constructor body, so this captures the setting before the
    /// constructor turns it off.
    /// </summary>
    private readonly bool echo = EngineLog.EchoToStandardError;

    public EngineLogTests()
    {
        Directory.CreateDirectory(root);
        EngineLog.EchoToStandardError = false;
        EngineLog.LogFilePath = Path.Combine(root, EngineLog.LogFileName);
    }

    public void Dispose()
    {
        // Closing comes first because a log file still open can stop the folder from being
        // deleted.
        EngineLog.Close();
        EngineLog.EchoToStandardError = echo;
        EngineLog.LogFilePath = null;
        Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void every_level_is_kept_in_memory_raised_and_written_to_the_file()
    {
        var raised = new List<LogEntry>();
        void OnLogged(LogEntry entry) => raised.Add(entry);
        EngineLog.Logged += OnLogged;
        try
        {
            EngineLog.Info("info line");
            EngineLog.Warning("warning line");
            EngineLog.Error("error line");
            EngineLog.Exception(new InvalidOperationException("broken"));
        }
        finally
        {
            EngineLog.Logged -= OnLogged;
        }
        // The log is closed so that its lines are on disk before the file is read.
        EngineLog.Close();

        var expected = new[] { LogLevel.Info, LogLevel.Warning, LogLevel.Error, LogLevel.Error };
        Assert.Equal(expected, raised.Select(e => e.Level));
        Assert.Contains(new LogEntry(LogLevel.Warning, "warning line"), EngineLog.Entries);
        Assert.Contains(EngineLog.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("InvalidOperationException: broken"));
        var lines = File.ReadAllLines(Path.Combine(root, EngineLog.LogFileName));
        Assert.Contains(lines, l => l.EndsWith("[Info] info line", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.EndsWith("[Error] error line", StringComparison.Ordinal));
    }

    [Fact]
    public void memory_keeps_only_the_latest_lines()
    {
        // With file writing off, the 2100 lines go to memory without touching the disk.
        EngineLog.WriteToFile = false;
        try
        {
            for (var i = 0; i < 2100; i++)
            {
                EngineLog.Info("bounded " + i);
            }
        }
        finally
        {
            EngineLog.WriteToFile = true;
        }

        var entries = EngineLog.Entries;
        Assert.Equal("bounded 2099", entries[^1].Message);
        Assert.DoesNotContain(new LogEntry(LogLevel.Info, "bounded 99"), entries);
        Assert.Contains(new LogEntry(LogLevel.Info, "bounded 100"), entries);
    }

    [Fact]
    public void clear_forgets_the_lines_in_memory()
    {
        EngineLog.Info("before clear");
        EngineLog.Clear();

        Assert.DoesNotContain(new LogEntry(LogLevel.Info, "before clear"), EngineLog.Entries);
    }

    [Fact]
    public void a_file_that_cannot_be_opened_leaves_the_log_working()
    {
        // A directory where the file should be: opening it fails.
        var blocked = Path.Combine(root, "blocked");
        Directory.CreateDirectory(blocked);
        EngineLog.LogFilePath = blocked;

        EngineLog.Error("still logged");
        // The second call shows that a failed opening does not break later logging either.
        EngineLog.Error("and again");

        Assert.Contains(new LogEntry(LogLevel.Error, "and again"), EngineLog.Entries);
    }
}
