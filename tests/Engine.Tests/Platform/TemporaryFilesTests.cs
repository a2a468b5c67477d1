/*
 * Tests the temporary folders that each run keeps under the data directory, and the clean-up that
 * removes those of ended runs. Every test gets its own data folder through the PlatformServices
 * override, plus a folder outside it that must survive. The override is process-wide, so the class
 * runs in the non-parallel collection, and Dispose resets it before deleting both folders.
 */
using System.Diagnostics;
using Threefold.Engine;

namespace Engine.Tests.Platform;

[Collection(PlatformStateCollection.Name)]
public sealed class TemporaryFilesTests : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "threefold-temporary-" + Guid.NewGuid().ToString("N"));
    private readonly string outside = Path.Combine(Path.GetTempPath(), "threefold-outside-" + Guid.NewGuid().ToString("N"));

    public TemporaryFilesTests()
    {
        PlatformServices.PersistentDataPathOverride = data;
        Directory.CreateDirectory(outside);
    }

    public void Dispose()
    {
        StaticState.ResetAll();
        Directory.Delete(data, recursive: true);
        Directory.Delete(outside, recursive: true);
    }

    [Fact]
    public void a_runs_folder_lies_in_the_data_directory_and_only_its_owner_may_enter()
    {
        var run = TemporaryFiles.RunDirectory;
        var folder = TemporaryFiles.NewDirectory("video");

        // The separator at the end makes sure the run folder lies inside, and is not a sibling
        // whose name merely begins the same way.
        Assert.StartsWith(Path.Combine(data, TemporaryFiles.FolderName) + Path.DirectorySeparatorChar, run);
        Assert.StartsWith(run + Path.DirectorySeparatorChar, folder);
        Assert.True(Directory.Exists(folder));
        if (!OperatingSystem.IsWindows())
        {
            foreach (var directory in new[] { TemporaryFiles.Root, run, folder })
            {
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(directory));
            }
        }
    }

    [Fact]
    public void start_up_removes_what_ended_runs_left_and_never_follows_a_link()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        // A real child process supplies an id that is in use during the clean-up; it is killed at
        // the end.
        using var live = Process.Start(new ProcessStartInfo("sleep", "30") { UseShellExecute = false })!;
        try
        {
            var root = Path.Combine(data, TemporaryFiles.FolderName);
            // This number, 2147483646, is far above the process ids Linux hands out, so the folder
            // counts as that of an ended run.
            var ended = Directory.CreateDirectory(Path.Combine(root, "run-" + (int.MaxValue - 1))).FullName;
            File.WriteAllBytes(Path.Combine(ended, "frame00001.png"), [1]);
            // Our own id is in use, yet a folder already bearing it at start-up is left from an
            // earlier process and must go.
            var earlierRunWithOurNumber = Directory.CreateDirectory(Path.Combine(root, "run-" + Environment.ProcessId)).FullName;
            File.WriteAllBytes(Path.Combine(earlierRunWithOurNumber, "old.png"), [1]);
            var running = Directory.CreateDirectory(Path.Combine(root, "run-" + live.Id)).FullName;
            File.WriteAllBytes(Path.Combine(running, "frame00001.png"), [1]);
            File.WriteAllBytes(Path.Combine(root, "stray.png"), [1]);
            var kept = Path.Combine(outside, "keep.png");
            File.WriteAllBytes(kept, [1]);
            // The link itself must be removed, while the file in the folder it points to stays.
            var link = Path.Combine(root, "run-1");
            Directory.CreateSymbolicLink(link, outside);

            TemporaryFiles.CleanUp();

            Assert.Equal(new[] { running }, Directory.GetFileSystemEntries(root));
            Assert.True(File.Exists(Path.Combine(running, "frame00001.png")));
            Assert.True(File.Exists(kept));
        }
        finally
        {
            live.Kill();
        }
    }

    [Fact]
    public void cleaning_up_at_start_up_goes_on_when_the_data_folder_is_a_file()
    {
        var file = Path.Combine(outside, "not-a-folder");
        File.WriteAllText(file, "x");
        PlatformServices.PersistentDataPathOverride = file;
        try
        {
            TemporaryFiles.CleanUp();

            Assert.Equal("x", File.ReadAllText(file));
        }
        finally
        {
            PlatformServices.PersistentDataPathOverride = data;
            // Dispose deletes this folder without checking that it exists, so it must be there
            // even though this test never used it.
            Directory.CreateDirectory(data);
        }
    }
}
