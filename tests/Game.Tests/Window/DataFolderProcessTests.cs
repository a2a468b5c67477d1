using System.Diagnostics;
using Threefold.Engine;
using Threefold.TestSupport;
using Vorrel;

namespace Game.Tests.Window;

/// <summary>
/// The real program and its data folder: a second copy on the same folder says the game is already
/// running and leaves every file as it was; a folder that cannot be made still lets the game run.
/// </summary>
public sealed class DataFolderProcessTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("threefold-second-copy-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(data, true);
        }
        catch (IOException)
        {
            // A child still closing its log; the folder is in the temporary directory anyway.
        }
    }

    private ProcessStartInfo Game(params string[] arguments)
    {
        var start = new ProcessStartInfo(DotnetHost.Path)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(Threefold.Desktop.Program).Assembly.Location);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        start.Environment[PlatformServices.DataDirectoryVariable] = data;
        start.Environment[PlatformServices.DeviceIdentifierVariable] = "second-copy-device";
        return start;
    }


    /// <summary>Every file of the data folder with its bytes and time of last change (the held lock only by its time).</summary>
    private Dictionary<string, (byte[] Bytes, DateTime Written)> Folder() =>
        Directory.GetFiles(data).ToDictionary(
            f => Path.GetFileName(f),
            f => (Path.GetFileName(f) == DataDirectoryLock.FileName ? [] : File.ReadAllBytes(f), File.GetLastWriteTimeUtc(f)));

    private void AssertSecondCopyLeavesTheFolderAlone()
    {
        var before = Folder();

        var (code, console) = DotnetHost.RunToEnd(Game("--screenshot", Path.Combine(data, "..", Path.GetFileName(data) + "-shot.png"), "--frames", "2"));

        Assert.Equal(Threefold.Desktop.Program.AlreadyRunningExitCode, code);
        Assert.Contains("already running", console);
        Assert.Contains(data, console);
        var after = Folder();
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        foreach (var (name, (bytes, written)) in before)
        {
            Assert.True(bytes.SequenceEqual(after[name].Bytes) && written == after[name].Written, $"{name} was touched");
        }
    }

    [Fact]
    public void while_another_process_holds_the_data_folder_the_game_says_it_is_already_running_and_touches_nothing()
    {
        File.WriteAllText(Path.Combine(data, SaveGameManager.MANDATORY_SAVE_NAME), "someone's progress");
        File.WriteAllText(Path.Combine(data, EngineLog.LogFileName), "the other copy's log\n");
        // Read before the lock is tried: what is wrong with it must not reach the other copy's log.
        File.WriteAllText(Path.Combine(data, Threefold.DesktopSettings.FileName), "{ damaged");
        Assert.Equal(DataDirectoryLock.Outcome.Held, DataDirectoryLock.TryAcquire(data, out var held, out _));
        using (held)
        {
            AssertSecondCopyLeavesTheFolderAlone();
        }
    }

    [WindowFact]
    public void a_second_copy_of_the_running_game_leaves_the_first_ones_saves_alone_and_a_copy_after_it_runs()
    {
        using var display = WindowTestLock.Acquire();
        using var first = Process.Start(Game("--screenshot", Path.Combine(data, "..", Path.GetFileName(data) + "-first.png"), "--frames", "100000"))!;
        try
        {
            first.StandardOutput.ReadToEndAsync();
            first.StandardError.ReadToEndAsync();
            var main = Path.Combine(data, SaveGameManager.MANDATORY_SAVE_NAME);
            // Up once start-up has saved the new player and the save has settled: its digest renamed
            // into place and nothing under a temporary name, unchanged for a moment.
            var deadline = DateTime.UtcNow.AddSeconds(60);
            var settled = 0;
            var last = "";
            while (settled < 10 && DateTime.UtcNow < deadline && !first.HasExited)
            {
                Thread.Sleep(50);
                string now;
                try
                {
                    now = string.Join("|", Directory.GetFiles(data).Order().Select(f => $"{Path.GetFileName(f)}:{new FileInfo(f).Length}"));
                }
                catch (FileNotFoundException)
                {
                    // A save renamed a file between the listing and its reading: not settled yet.
                    settled = 0;
                    last = "";
                    continue;
                }
                var saved = File.Exists(main) && File.Exists(main + SaveGameManager.DigestSuffix) && !now.Contains(SaveGameManager.TemporarySuffix, StringComparison.Ordinal);
                settled = saved && now == last ? settled + 1 : 0;
                last = now;
            }
            Assert.True(settled >= 10, "the first copy did not come up and save");

            AssertSecondCopyLeavesTheFolderAlone();
        }
        finally
        {
            first.Kill(entireProcessTree: true);
            first.WaitForExit();
        }

        // The system let the lock go with the process: the next copy runs.
        var (code, console) = DotnetHost.RunToEnd(Game("--screenshot", Path.Combine(data, "..", Path.GetFileName(data) + "-third.png"), "--frames", "2"));
        Assert.True(code == 0, console);
    }

    [WindowFact]
    public void a_damaged_settings_file_is_told_once_in_the_log_after_the_line_that_starts_the_run()
    {
        using var display = WindowTestLock.Acquire();
        File.WriteAllText(Path.Combine(data, Threefold.DesktopSettings.FileName), "{ damaged");

        var (code, console) = DotnetHost.RunToEnd(Game("--screenshot", data + "-shot.png", "--frames", "2"));

        Assert.True(code == 0, console);
        var log = File.ReadAllLines(Path.Combine(data, EngineLog.LogFileName));
        Assert.Contains("[Info] Threefold ", log[0]);
        Assert.Single(log, line => line.Contains("[Warning] The settings file", StringComparison.Ordinal));
    }

    [WindowFact]
    public void with_a_data_path_that_is_a_file_the_game_still_runs_and_tells_the_player_it_cannot_save()
    {
        using var display = WindowTestLock.Acquire();
        var file = data + "-file";
        File.WriteAllText(file, "not a folder");
        try
        {
            var start = Game("--screenshot", data + "-shot.png", "--frames", "30");
            start.Environment[PlatformServices.DataDirectoryVariable] = file;

            var (code, console) = DotnetHost.RunToEnd(start);

            Assert.True(code == 0, console);
            Assert.Contains("Notice: Progress could not be saved: the data folder is a file", console);
            Assert.Equal("not a folder", File.ReadAllText(file));
        }
        finally
        {
            File.Delete(file);
        }
    }
}
