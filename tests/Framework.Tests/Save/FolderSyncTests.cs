/*
 * Runs the disk's folder sync against a fake libc whose fsync and close fail with chosen error
 * numbers. The first test calls SyncDirectory directly and checks the calls made and the
 * exception. The second goes through SaveGameManager to show that such an error fails the save, is
 * reported, and leaves the data ready for another try.
 */
using System.Runtime.InteropServices;
using Threefold.Engine;
using Vorrel;

namespace Framework.Tests.Save;

/// <summary>
/// The disk's folder sync after each rename of a save, with libc's answers chosen: a sync or a
/// close that fails makes the save fail, as any other file error does.
/// </summary>
public sealed class FolderSyncTests : IDisposable
{
    /// <summary>
    /// Linux error numbers, as libc leaves them in errno.
    /// </summary>
    private const int Interrupted = 4;
    private const int InputOutput = 5;
    private const int InvalidArgument = 22;
    private const int NoSpace = 28;

    private readonly string directory = Path.Combine(Path.GetTempPath(), "threefold-sync-" + Guid.NewGuid().ToString("N")) + "/";

    public FolderSyncTests() => Directory.CreateDirectory(directory);

    public void Dispose() => Directory.Delete(directory, recursive: true);

    /// <summary>libc's open, fsync and close of a folder, failing with the error numbers given (0: succeeds).</summary>
    private sealed class ChosenLibc : DiskFileSystem.INativeDirectory
    {
        public int SyncError { get; set; }

        public int CloseError { get; set; }

        public List<string> Calls { get; } = new();

        public int Open(string path)
        {
            Calls.Add("open");
            // An arbitrary handle that the recorded calls repeat, which proves that the opened
            // folder is the one synced and closed.
            return 7;
        }

        public int Fsync(int handle) => Answer("fsync " + handle, SyncError);

        public int Close(int handle) => Answer("close " + handle, CloseError);

        /// <summary>
        /// Behaves like a native call that fails with -1 and leaves its reason in the last P/Invoke
        /// error. Success sets that to 0, so no stale number remains from an earlier call.
        /// </summary>
        private int Answer(string call, int error)
        {
            Calls.Add(call);
            Marshal.SetLastPInvokeError(error);
            return error == 0 ? 0 : -1;
        }
    }

    /// <summary>
    /// Each row gives the fsync error, the close error and the call that the exception must name,
    /// or null when the sync must succeed. When both calls fail, the fsync error is the one
    /// reported.
    /// </summary>
    public static TheoryData<int, int, string?> Answers => new()
    {
        { 0, 0, null },
        { InputOutput, 0, "fsync" },
        { NoSpace, 0, "fsync" },
        { 0, InputOutput, "close" },
        { InputOutput, InputOutput, "fsync" },
        // A file system that cannot sync a folder; and a close interrupted after it closed.
        { InvalidArgument, 0, null },
        { 0, Interrupted, null },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void a_folder_sync_fails_when_fsync_or_close_fails_and_always_closes_the_folder(int syncError, int closeError, string? failedCall)
    {
        // On Windows the test returns early and passes without checking anything.
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        var libc = new ChosenLibc { SyncError = syncError, CloseError = closeError };
        var disk = new DiskFileSystem(libc);

        var error = Record.Exception(() => disk.SyncDirectory(directory));

        // The close is expected in every row, also after a failed fsync, so the handle does not
        // leak.
        Assert.Equal(new[] { "open", "fsync 7", "close 7" }, libc.Calls);
        if (failedCall is null)
        {
            Assert.Null(error);
            return;
        }
        var io = Assert.IsType<IOException>(error);
        Assert.Contains(directory, io.Message, StringComparison.Ordinal);
        Assert.Contains(failedCall + " failed", io.Message, StringComparison.Ordinal);
        // The exception carries the error number itself: a full disk at fsync gives an HResult of
        // 28.
        Assert.Equal(failedCall == "fsync" ? syncError : closeError, io.HResult);
    }

    [Theory]
    [InlineData(InputOutput, 0, SaveFailure.Unknown)]
    [InlineData(NoSpace, 0, SaveFailure.DiskFull)]
    [InlineData(0, InputOutput, SaveFailure.Unknown)]
    public void a_save_whose_folder_cannot_be_synced_is_a_failed_save_and_lands_once_the_disk_recovers(int syncError, int closeError, string cause)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        // Starts without errors, so the first save succeeds and puts level 4 on disk before the
        // trouble begins.
        var libc = new ChosenLibc();
        var store = new SaveGameManager(directory, "device-A-1234", new DiskFileSystem(libc));
        var record = new TestRecord("gamedata");
        store.RegisterMandatoryData("gamedata", record);
        record.SetLevel(4);
        Assert.True(store.Save(true, true, true));
        var told = new List<SaveFailure>();
        store.SaveFailed += told.Add;
        // The store keeps using this same object, so setting its errors now affects the next save.
        libc.SyncError = syncError;
        libc.CloseError = closeError;
        record.SetLevel(5);

        // The failure comes back as false and through SaveFailed, not as an exception.
        Assert.False(store.Save(true, true, true));

        var failure = Assert.Single(told);
        Assert.Equal(cause, failure.Cause);
        Assert.StartsWith(directory, failure.Path, StringComparison.Ordinal);
        Assert.Contains(EngineLog.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(failure.Path, StringComparison.Ordinal) && e.Message.Contains("could not be made durable", StringComparison.Ordinal));
        // The record must still count as changed, or the next save could skip it and level 5 would
        // be lost.
        Assert.True(record.DataChanged);

        libc.SyncError = libc.CloseError = 0;
        Assert.True(store.Save(true, true, true));
        // A second manager on the real disk reads the files back, so the 5 cannot come from the
        // first manager's memory.
        var again = new SaveGameManager(directory, "device-A-1234", DiskFileSystem.Instance);
        var loaded = new TestRecord("gamedata");
        again.RegisterMandatoryData("gamedata", loaded);
        again.Load(true, true, true);
        Assert.Equal(5, loaded.Data.level);
    }
}
