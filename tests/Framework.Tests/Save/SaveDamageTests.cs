/*
 * Exercises how the save store judges and protects its two copies of a group, the main file and
 * the backup with a leading underscore, and the .sum digests beside them. Tests write known levels
 * with SaveLevels, which leaves the last level in the main file and the one before it in the
 * backup, then alter the files or bring in a failing file system. LoadChecked loads with a new
 * store, as a restart would, and SetAside lists the copies moved away. SetAside has to be read
 * after the load, since loading is what moves damaged copies.
 */
using System.Text;
using Threefold.Engine;
using Vorrel;

namespace Framework.Tests.Save;

/// <summary>
/// Damage the outer file check cannot see (a record that parses into impossible values, bytes
/// changed under a matching form), a crash at any step of a save with digests, and a data folder
/// that refuses to be written.
/// </summary>
public sealed class SaveDamageTests : IDisposable
{
    private const string Device = "device-A-1234";
    private const string Mandatory = SaveGameManager.MANDATORY_SAVE_NAME;

    /// <summary>
    /// The trailing slash matters, as the file paths are made by plain concatenation; code that
    /// needs the bare folder name trims it off. xUnit makes a new instance for each test case, so
    /// each case gets its own folder.
    /// </summary>
    private readonly string directory = Path.Combine(Path.GetTempPath(), "threefold-damage-" + Guid.NewGuid().ToString("N")) + "/";

    public SaveDamageTests() => Directory.CreateDirectory(directory);

    private string MainFile => directory + Mandatory;

    private string BackupFile => directory + "_" + Mandatory;

    /// <summary>
    /// One test puts a plain file where the folder was, so whichever of the two is there gets
    /// removed. The test that fails each change in turn also calls this between rounds and then
    /// makes the folder again.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(directory))
        {
            Directory.Delete(directory, recursive: true);
        }
        else if (File.Exists(directory.TrimEnd('/')))
        {
            File.Delete(directory.TrimEnd('/'));
        }
    }

    /// <summary>A record whose stored level must be at least 1, as a game's record checks its values.</summary>
    private sealed class CheckedRecord() : ISaveDataCheck, ISaveData
    {
        public TestRecord Inner { get; } = new("gamedata");

        /// <summary>
        /// Null means the text is acceptable; anything else is the reason, which the store puts
        /// into its error log. Missing text is caught before parsing, and 1 is the lowest accepted
        /// level, so 0 and -5 both count as damage.
        /// </summary>
        public string? FindDamage(string? data)
        {
            if (string.IsNullOrEmpty(data))
            {
                return "is missing";
            }
            return JsonUtility.FromJson<TestRecord.Progress>(data).level < 1 ? "has a level below 1" : null;
        }

        public object GetData() => Inner.GetData();

        public void SetData(string data) => Inner.SetData(data);

        public void OnAllDataLoaded() => Inner.OnAllDataLoaded();

        public void RegisterSaveData()
        {
        }

        public bool DataChanged
        {
            get => Inner.DataChanged;
            set => Inner.DataChanged = value;
        }
    }

    private SaveGameManager Store(IFileSystem? files = null) => new(directory, Device, files ?? DiskFileSystem.Instance);

    /// <summary>
    /// Saves each level in turn, so SaveLevels(10, 20) leaves 20 in the main file and 10 in the
    /// backup. It uses a plain TestRecord, which lets impossible levels such as -5 reach the disk.
    /// The record is returned so that a test can go on changing it through another store.
    /// </summary>
    private TestRecord SaveLevels(params int[] levels)
    {
        var store = Store();
        var record = new TestRecord("gamedata");
        store.RegisterMandatoryData("gamedata", record);
        foreach (var level in levels)
        {
            record.SetLevel(level);
            Assert.True(store.Save(true, true, true));
        }
        return record;
    }

    private (SaveGameManager Store, CheckedRecord Record) LoadChecked()
    {
        var store = Store();
        var record = new CheckedRecord();
        store.RegisterMandatoryData("gamedata", record);
        store.Load(true, true, true);
        return (store, record);
    }

    /// <summary>
    /// Names ending in .sum are left out, so a digest kept beside a set-aside copy does not count
    /// as a second copy.
    /// </summary>
    private string[] SetAside() => Directory.GetFiles(directory).Where(f => f.Contains(SaveGameManager.CorruptMarker) && !f.EndsWith(".sum", StringComparison.Ordinal)).Order().ToArray();

    [Fact]
    public void a_copy_in_which_a_record_finds_damage_is_kept_aside_and_the_backup_is_used()
    {
        SaveLevels(10, -5);
        var damaged = File.ReadAllBytes(MainFile);

        // The main file holds -5 in a form that parses, so it takes the record's own check to
        // reject it and send the load on to the backup with 10.
        var (_, loaded) = LoadChecked();

        Assert.Equal(10, loaded.Inner.Data.level);
        var kept = Assert.Single(SetAside());
        Assert.Equal(damaged, File.ReadAllBytes(kept));
        // The log is shared, but the path contains this instance's random folder name, so the
        // entry must belong to this test.
        Assert.Contains(EngineLog.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(MainFile) && e.Message.Contains("has a level below 1"));
    }

    [Fact]
    public void only_when_every_copy_is_damaged_does_the_record_start_empty_and_its_first_save_overwrites_nothing()
    {
        SaveLevels(-1, -2);
        var main = File.ReadAllBytes(MainFile);
        var backup = File.ReadAllBytes(BackupFile);

        var (store, loaded) = LoadChecked();
        // A single empty text shows that neither -2 nor -1 was handed to the record.
        Assert.Equal([""], loaded.Inner.Received);
        loaded.Inner.SetLevel(1);
        Assert.True(store.Save(true, true, true));

        var kept = SetAside();
        Assert.Equal(2, kept.Length);
        Assert.Contains(kept, f => File.ReadAllBytes(f).SequenceEqual(main));
        Assert.Contains(kept, f => File.ReadAllBytes(f).SequenceEqual(backup));
        // Both copies were set aside by the load, so the save found no main file to turn into a
        // backup.
        Assert.False(File.Exists(BackupFile));
    }

    /// <summary>How a copy is changed behind the store's back, the level a load must then give, and the copies it sets aside.</summary>
    public static TheoryData<string, int, int> DigestCases => new()
    {
        { "a byte of the main file changed", 10, 1 },
        { "the main file's digest changed", 10, 1 },
        { "the main file changed and its digest deleted", 99, 0 },
        { "both digests deleted", 20, 0 },
        { "the backup changed, the main file intact", 20, 0 },
    };

    [Theory]
    [MemberData(nameof(DigestCases))]
    public void a_copy_whose_digest_does_not_match_is_damage_and_a_copy_without_one_is_trusted(string change, int expected, int setAside)
    {
        SaveLevels(10, 20);
        var main = File.ReadAllBytes(MainFile);
        // The same scrambled form with another level: decodes and passes every record check.
        var other = Encoding.UTF8.GetBytes("{\"_keys\":[\"gamedata\"],\"_values\":[\"{\\\"level\\\":99,\\\"stars\\\":[0],\\\"note\\\":\\\"\\\"}\"]}");
        // Works in place, and the same call both scrambles and restores, so the array now holds
        // what a store for this device would read from disk.
        Store().SimpleEncrypt(other);
        switch (change)
        {
            case "a byte of the main file changed":
                // Flips the lowest bit of one byte near the end while the digest stays as it was,
                // so the two no longer agree.
                main[^3] ^= 0x01;
                File.WriteAllBytes(MainFile, main);
                break;
            case "the main file's digest changed":
                // The data is intact here and the digest is wrong. A mismatch does not tell which
                // of the two changed, so the copy is set aside all the same and the backup gives
                // 10.
                File.WriteAllText(MainFile + ".sum", new string('0', 64));
                break;
            case "the main file changed and its digest deleted":
                File.WriteAllBytes(MainFile, other);
                // With no digest left to contradict it, the replaced content is accepted and the
                // load gives 99.
                File.Delete(MainFile + ".sum");
                break;
            case "both digests deleted":
                File.Delete(MainFile + ".sum");
                File.Delete(BackupFile + ".sum");
                break;
            default:
                // The intact main file is accepted, so this load neither uses the changed backup
                // nor sets it aside.
                File.WriteAllBytes(BackupFile, other);
                break;
        }

        var (_, loaded) = LoadChecked();

        Assert.Equal(expected, loaded.Inner.Data.level);
        Assert.Equal(setAside, SetAside().Length);
    }

    [Fact]
    public void files_written_over_ours_by_a_store_without_digests_still_load_the_newest_and_nothing_is_lost()
    {
        SaveLevels(10, 20);
        // The plain store rotates and writes the files but leaves our digests as they were.
        var plain = new TestRecord("gamedata");
        // After the first round the main file holds 30 and the backup 20, after the second 40 and
        // 30. The digests beside them still belong to 20 and 10, so neither copy matches its own.
        foreach (var level in new[] { 30, 40 })
        {
            File.Move(MainFile, BackupFile, overwrite: true);
            var bytes = Encoding.UTF8.GetBytes("{\"_keys\":[\"gamedata\"],\"_values\":[\"{\\\"level\\\":" + level + ",\\\"stars\\\":[0],\\\"note\\\":\\\"\\\"}\"]}");
            Store().SimpleEncrypt(bytes);
            File.WriteAllBytes(MainFile, bytes);
        }
        var written = File.ReadAllBytes(MainFile);

        var (store, loaded) = LoadChecked();

        // With both digests wrong the main file still wins, unlike the digest cases above, where a
        // backup with a matching digest was there to fall back on.
        Assert.Equal(40, loaded.Inner.Data.level);
        // The bytes are also kept under a set-aside name, although their level was handed out, so
        // the save that follows cannot destroy them.
        Assert.Contains(SetAside(), f => File.ReadAllBytes(f).SequenceEqual(written));
        loaded.Inner.SetLevel(41);
        Assert.True(store.Save(true, true, true));
        Assert.Equal(41, LoadChecked().Record.Inner.Data.level);
    }

    [Fact]
    public void a_death_at_any_change_of_a_save_leaves_the_last_or_the_new_progress_and_no_copy_looks_damaged()
    {
        var deaths = 0;
        // Round n makes the nth change of a save fail. The loop needs no upper bound: once n is
        // larger than the number of changes in a save nothing fails, the save succeeds and the
        // loop ends.
        for (var n = 1; ; n++)
        {
            // Clears what the last round left, so that each round starts from 20 in the main file
            // and 10 in the backup.
            Dispose();
            Directory.CreateDirectory(directory);
            var record = SaveLevels(10, 20);
            var files = new FaultyFileSystem { FailAtChange = n };
            var dying = Store(files);
            dying.RegisterMandatoryData("gamedata", record);
            record.SetLevel(30);
            var saved = dying.Save(true, true, true);

            var (_, loaded) = LoadChecked();
            Assert.Contains(loaded.Inner.Data.level, new[] { 20, 30 });
            // A broken-off save may leave old and new files side by side, but that mix must not be
            // mistaken for damage.
            Assert.Empty(SetAside());
            if (saved)
            {
                Assert.Equal(30, loaded.Inner.Data.level);
                break;
            }
            deaths++;
            // The copy a later load falls back on is the one before, never a reset.
            File.Delete(MainFile);
            // With the main file gone the load has to fall back: to 10 if the save died before the
            // old main file became the backup, to 20 if it died after.
            Assert.Contains(LoadChecked().Record.Inner.Data.level, new[] { 10, 20 });
        }
        // Guards the loop itself, which would otherwise pass after a round or two if the file
        // system failed too few of the changes.
        Assert.True(deaths >= 8, $"only {deaths} steps were tried");
    }

    /// <summary>A record whose check cannot run (what it checks against is missing).</summary>
    private sealed class UnjudgingRecord : ISaveDataCheck, ISaveData
    {
        public TestRecord Inner { get; } = new("gamedata");

        /// <summary>
        /// Throwing says nothing about the copy itself, so the store must treat it differently from
        /// a returned reason, which marks the copy as damaged.
        /// </summary>
        public string? FindDamage(string? data) => throw new InvalidOperationException("the table to check against is missing");

        public object GetData() => Inner.GetData();

        public void SetData(string data) => Inner.SetData(data);

        public void OnAllDataLoaded()
        {
        }

        public void RegisterSaveData()
        {
        }

        public bool DataChanged
        {
            get => Inner.DataChanged;
            set => Inner.DataChanged = value;
        }
    }

    [Fact]
    public void a_copy_that_cannot_be_judged_is_left_in_place_and_never_overwritten()
    {
        SaveLevels(10, 20);
        var main = File.ReadAllBytes(MainFile);
        var backup = File.ReadAllBytes(BackupFile);
        var store = Store();
        var record = new UnjudgingRecord();
        store.RegisterMandatoryData("gamedata", record);

        // Neither copy can be accepted or rejected, so the record gets an empty text. Saving from
        // that state would put level 1 over level 20, which is why the save below has to report
        // false.
        store.Load(true, true, true);
        record.Inner.SetLevel(1);
        Assert.False(store.Save(true, true, true));

        Assert.Equal([""], record.Inner.Received);
        Assert.Empty(SetAside());
        Assert.Equal(main, File.ReadAllBytes(MainFile));
        Assert.Equal(backup, File.ReadAllBytes(BackupFile));
    }

    [Fact]
    public void a_data_folder_deleted_while_the_game_runs_is_made_again_at_the_next_save()
    {
        var store = Store();
        var record = new TestRecord("gamedata");
        store.RegisterMandatoryData("gamedata", record);
        record.SetLevel(4);
        Assert.True(store.Save(true, true, true));

        // Takes the main file and its digest along with the folder, while the store lives on and
        // has to cope with both being gone.
        Directory.Delete(directory, recursive: true);
        record.SetLevel(5);

        Assert.True(store.Save(true, true, true));
        Assert.Equal(5, LoadChecked().Record.Inner.Data.level);
    }

    /// <summary>A disk that reads but refuses every change with the given error.</summary>
    private sealed class RefusingFileSystem(Exception error) : IFileSystem
    {
        private readonly DiskFileSystem disk = DiskFileSystem.Instance;

        /// <summary>
        /// Turning this off lets the same store save again, as when a disk recovers. Reading,
        /// listing, flushing and making folders pass through either way.
        /// </summary>
        public bool Refusing { get; set; } = true;

        public bool Exists(string path) => disk.Exists(path);

        public byte[] ReadAllBytes(string path) => disk.ReadAllBytes(path);

        public Stream Create(string path) => Refusing ? throw error : disk.Create(path);

        public void FlushToDisk(Stream stream) => disk.FlushToDisk(stream);

        public void WriteAllBytes(string path, byte[] data) => Refuse(() => disk.WriteAllBytes(path, data));

        public void Delete(string path) => Refuse(() => disk.Delete(path));

        public void Move(string source, string destination, bool overwrite) => Refuse(() => disk.Move(source, destination, overwrite));

        public string[] List(string directory) => disk.List(directory);

        public void CreateDirectory(string directory) => disk.CreateDirectory(directory);

        public void SyncDirectory(string directory) => disk.SyncDirectory(directory);

        /// <summary>
        /// Throws before the change runs, as Create does, so a refused call leaves no trace on the
        /// disk.
        /// </summary>
        private void Refuse(Action change)
        {
            if (Refusing)
            {
                throw error;
            }
            change();
        }
    }

    /// <summary>How the data folder refuses a save, and the cause the player is told.</summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "full", SaveFailure.DiskFull },
        { "read-only", SaveFailure.ReadOnly },
        { "not allowed", SaveFailure.NotAllowed },
        { "a file", SaveFailure.FolderIsAFile },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void a_refused_save_names_its_path_and_cause_keeps_the_files_and_the_change_and_lands_once_the_folder_takes_it(string refusal, string cause)
    {
        var record = SaveLevels(10, 20);
        var before = File.ReadAllBytes(MainFile);
        var backupBefore = File.ReadAllBytes(BackupFile);
        IFileSystem files = DiskFileSystem.Instance;
        RefusingFileSystem? refusing = null;
        var folder = directory.TrimEnd('/');
        var moved = folder + ".away";
        switch (refusal)
        {
            case "full":
                // The kernel's own answer: the file being written is the device that is always full.
                File.CreateSymbolicLink(MainFile + SaveGameManager.TemporarySuffix, "/dev/full");
                break;
            case "read-only":
                // The second argument becomes the exception's HResult, so the error carries a code
                // as well as a message.
                files = refusing = new RefusingFileSystem(new IOException("Read-only file system", 30));
                break;
            case "not allowed":
                files = refusing = new RefusingFileSystem(new UnauthorizedAccessException("Access to the path is denied."));
                break;
            default:
                // The folder is parked with its files under another name, and a plain file takes
                // its place, so paths below it cannot be opened.
                Directory.Move(folder, moved);
                File.WriteAllText(folder, "");
                break;
        }
        var store = Store(files);
        // The record was last saved through another store, so level 30 becomes its one unsaved
        // change.
        store.RegisterMandatoryData("gamedata", record);
        var told = new List<SaveFailure>();
        store.SaveFailed += told.Add;
        record.SetLevel(30);

        Assert.False(store.Save(true, true, true));

        // One failed save has to raise the event exactly once, even if several steps were refused
        // on the way.
        var failure = Assert.Single(told);
        Assert.Equal(cause, failure.Cause);
        Assert.StartsWith(directory, failure.Path);
        Assert.Contains(EngineLog.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(failure.Path) && e.Message.Contains(cause));
        // The last save of this test depends on the flag: no further SetLevel comes before it, so
        // a cleared flag would leave 30 unwritten.
        Assert.True(record.DataChanged);

        // The refusal is lifted before the files are compared, because in the folder case they are
        // back at their paths only after the move. The full disk needs nothing here, as the store
        // has to clear the link itself.
        if (refusal == "a file")
        {
            File.Delete(folder);
            Directory.Move(moved, folder);
        }
        else if (refusing != null)
        {
            refusing.Refusing = false;
        }
        Assert.Equal(before, File.ReadAllBytes(MainFile));
        Assert.Equal(backupBefore, File.ReadAllBytes(BackupFile));
        if (refusal == "full")
        {
            // If the link were still there, the next save would write to the full device again.
            Assert.False(File.Exists(MainFile + SaveGameManager.TemporarySuffix), "the leftover was not cleared");
        }
        Assert.True(store.Save(true, true, true));
        Assert.Equal(30, LoadChecked().Record.Inner.Data.level);
    }
}
