/*
 * Covers the save store's normal work and its recovery, one rule to a test: what lands on disk,
 * when a backup is made, what a load hands to the records and what becomes of files that do not
 * decode. Fresh builds a store with one record and loads it, SaveLevel changes and saves that
 * record, and LoadedLevel repeats Fresh to read the result as a restart would. Each SaveLevel
 * turns the old main file into the backup, so saving 10 and then 20 leaves 20 in the main file and
 * 10 in the backup. Deleting the main file then shows what the backup holds.
 */
using System.Text;
using Threefold.Engine;
using Vorrel;

namespace Framework.Tests.Save;

public sealed class SaveGameManagerTests : IDisposable
{
    private const string DeviceA = "device-A-1234";
    private const string DeviceB = "device-B-5678";
    private const string Mandatory = SaveGameManager.MANDATORY_SAVE_NAME;

    private readonly string directory = Path.Combine(Path.GetTempPath(), "threefold-save-" + Guid.NewGuid().ToString("N")) + "/";

    public SaveGameManagerTests()
    {
        Directory.CreateDirectory(directory);
    }

    private string MainFile => directory + Mandatory;

    private string BackupFile => directory + "_" + Mandatory;

    public void Dispose() => Directory.Delete(directory, recursive: true);

    [Fact]
    public void a_second_save_without_changes_touches_no_file()
    {
        var files = new FaultyFileSystem();
        var (store, record) = Fresh(DeviceA, files);
        SaveLevel(store, record, 2);
        var written = File.ReadAllBytes(MainFile);
        // The first save has filled the list, so it is cleared to show just what the second one
        // does.
        files.Changes.Clear();

        Assert.True(store.Save(true, true, true));

        Assert.Empty(files.Changes);
        Assert.Equal(written, File.ReadAllBytes(MainFile));
        Assert.False(File.Exists(BackupFile));
    }

    [Fact]
    public void the_first_save_makes_only_the_main_file_and_the_second_keeps_the_first_as_backup()
    {
        var (store, record) = Fresh();
        SaveLevel(store, record, 2);
        // There was no earlier main file to turn into a backup, so one file and its digest are
        // expected. The second save moves both, which gives four.
        Assert.Equal([MainFile, MainFile + ".sum"], AllFilesOnDisk());
        var first = File.ReadAllBytes(MainFile);

        SaveLevel(store, record, 3);

        Assert.Equal([BackupFile, BackupFile + ".sum", MainFile, MainFile + ".sum"], AllFilesOnDisk());
        Assert.Equal(first, File.ReadAllBytes(BackupFile));
        Assert.Equal(3, LoadedLevel());
    }

    [Fact]
    public void with_the_main_file_deleted_the_backup_restores_the_previous_state()
    {
        var (store, record) = Fresh();
        SaveLevel(store, record, 2);
        SaveLevel(store, record, 3);

        // The digest of the main file stays behind, and a digest without its file must not keep
        // the load from the backup.
        File.Delete(MainFile);

        Assert.Equal(2, LoadedLevel());
    }

    [Fact]
    public void the_group_file_is_the_scrambled_parallel_array_text_of_its_records_in_registration_order()
    {
        var store = Store();
        var game = new TestRecord("gamedata");
        var ads = new TestRecord("ads");
        store.RegisterMandatoryData("gamedata", game);
        store.RegisterMandatoryData("ads", ads);
        game.Data.stars = [3, 2, 0];
        // SetLevel marks this record alone as changed. The other one must still appear in the file
        // with its starting values, as the records of a group share one file.
        game.SetLevel(3);

        Assert.True(store.Save(true, true, true));

        // Each record is stored as JSON text inside the outer JSON, hence the double escaping.
        // Keys and values belong together by position, so their order has to be the same in both
        // arrays.
        const string expected = "{\"_keys\":[\"gamedata\",\"ads\"],\"_values\":["
            + "\"{\\\"level\\\":3,\\\"stars\\\":[3,2,0],\\\"note\\\":\\\"\\\"}\","
            + "\"{\\\"level\\\":1,\\\"stars\\\":[0],\\\"note\\\":\\\"\\\"}\"]}";
        var plain = Encoding.UTF8.GetBytes(expected);
        var key = Encoding.UTF8.GetBytes(DeviceA);
        var onDisk = File.ReadAllBytes(MainFile);
        // Each byte is XORed with the key, which starts again when used up. The first byte is '{',
        // 0x7B, against 'd', 0x64, which gives 0x1F; the key has 13 bytes, so the byte at index 13
        // meets the 'd' again.
        Assert.Equal(plain.Select((b, i) => (byte)(b ^ key[i % key.Length])), onDisk);
        // The save clears the mark on the whole group, not just on the record that caused it.
        Assert.False(game.DataChanged);
        Assert.False(ads.DataChanged);
        Assert.False(File.Exists(directory + SaveGameManager.OPTIONAL_SAVE_NAME));
    }

    [Theory]
    [InlineData("device-A-1234")]
    [InlineData("ü")]
    [InlineData("x")]
    public void scrambling_twice_gives_back_the_bytes_and_the_key_repeats_with_the_identifiers_length(string device)
    {
        var store = Store(device);
        // Counted in bytes, not characters: "ü" is one character but two bytes in UTF-8, so its
        // buffer has 7 bytes, while the one for "x" has 4.
        var period = Encoding.UTF8.GetByteCount(device);
        // XOR with zeros gives the key bytes themselves, which makes the repeat visible when the
        // first two periods are compared. The extra byte runs past the third period.
        var data = new byte[period * 3 + 1];
        // SimpleEncrypt changes the array it is given, so copies are needed to compare the stages.
        var scrambled = (byte[])data.Clone();

        store.SimpleEncrypt(scrambled);
        var twice = (byte[])scrambled.Clone();
        store.SimpleEncrypt(twice);

        Assert.Equal(data, twice);
        Assert.NotEqual(data, scrambled);
        Assert.Equal(scrambled[..period], scrambled[period..(2 * period)]);
        Assert.Equal("progress ü", store.EncryptBase64ToString(store.StringToEncryptBase64("progress ü")));
    }

    [Fact]
    public void a_file_from_another_device_does_not_decode_and_is_kept_aside()
    {
        var (store, record) = Fresh(DeviceA);
        SaveLevel(store, record, 7);
        var written = File.ReadAllBytes(MainFile);
        Assert.NotEqual(Store(DeviceA).StringToEncryptBase64("same text"), Store(DeviceB).StringToEncryptBase64("same text"));

        // The two keys first differ at the eighth byte. The quote there, 0x22, scrambled with 'A'
        // and read with 'B' comes out as 0x21, an exclamation mark, so the text no longer parses.
        var (_, other) = Fresh(DeviceB);

        Assert.Equal([""], other.Received);
        var kept = Assert.Single(FilesOnDisk(), f => f.Contains(SaveGameManager.CorruptMarker));
        Assert.Equal(written, File.ReadAllBytes(kept));
        Assert.Contains(EngineLog.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(kept));
    }

    /// <summary>
    /// All rows expect 20: whichever of these steps fails, a load must still find the progress from
    /// before the broken save.
    /// </summary>
    [Theory]
    [InlineData(FileStep.Create, 20)]
    [InlineData(FileStep.WriteHalfway, 20)]
    [InlineData(FileStep.Flush, 20)]
    [InlineData(FileStep.MoveToBackup, 20)]
    [InlineData(FileStep.MoveIntoPlace, 20)]
    [InlineData(FileStep.SyncDirectory, 20)]
    public void a_death_at_any_step_of_a_save_leaves_the_last_or_the_new_progress(FileStep step, int expectedLevel)
    {
        var (store, record) = Fresh();
        SaveLevel(store, record, 10);
        SaveLevel(store, record, 20);
        // Another store takes over the same record on a failing disk and saves without a load of
        // its own.
        var dying = Store(DeviceA, new FaultyFileSystem { FailAt = step });
        dying.RegisterMandatoryData("gamedata", record);

        record.SetLevel(30);
        Assert.False(dying.Save(true, true, true));

        // The mark has to survive the failure, because the revived store below saves without
        // another SetLevel.
        Assert.True(record.DataChanged);
        // Loads over whatever the broken save left behind, before any later save can clear it
        // away.
        var (_, loaded) = Fresh();
        Assert.Equal(expectedLevel, loaded.Data.level);
        Assert.DoesNotContain(FilesOnDisk(), f => f.Contains(SaveGameManager.CorruptMarker));

        // The next start saves again: the unsaved change is still marked, lands, and no leftovers stay.
        var revived = Store();
        revived.RegisterMandatoryData("gamedata", record);
        Assert.True(revived.Save(true, true, true));
        Assert.Equal(30, LoadedLevel());
        Assert.Equal([BackupFile, MainFile], FilesOnDisk());
        File.Delete(MainFile);
        // All rows give 20 here: whether the broken save or the revived one moved the old main
        // file, the backup has to hold the progress from before 30.
        Assert.Equal(expectedLevel == 30 ? 30 : 20, LoadedLevel());
    }

    [Theory]
    [InlineData("half")]
    [InlineData("empty")]
    [InlineData("garbage")]
    public void a_damaged_main_file_falls_back_to_the_backup_and_is_never_overwritten(string damage)
    {
        var (store, record) = Fresh();
        SaveLevel(store, record, 10);
        SaveLevel(store, record, 20);
        var damaged = Damage(File.ReadAllBytes(MainFile), damage);
        File.WriteAllBytes(MainFile, damaged);

        var (next, loaded) = Fresh();

        Assert.Equal(10, loaded.Data.level);
        var kept = Assert.Single(FilesOnDisk(), f => f.Contains(SaveGameManager.CorruptMarker));
        Assert.Equal(damaged, File.ReadAllBytes(kept));
        Assert.Contains(EngineLog.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(kept));

        // The damaged file has left the main path, so this save has nothing to turn into a backup
        // and 10 stays there, as the last load confirms.
        SaveLevel(next, loaded, 11);
        Assert.Equal(11, LoadedLevel());
        Assert.Equal(damaged, File.ReadAllBytes(kept));
        File.Delete(MainFile);
        Assert.Equal(10, LoadedLevel());
    }

    [Fact]
    public void a_damaged_main_file_found_at_save_time_is_kept_aside_and_the_backup_is_kept()
    {
        var (store, record) = Fresh();
        SaveLevel(store, record, 10);
        SaveLevel(store, record, 20);
        var damaged = Damage(File.ReadAllBytes(MainFile), "half");
        File.WriteAllBytes(MainFile, damaged);

        // No load has seen the damage, so the save itself must check the main file before moving
        // it. Otherwise the damaged bytes would replace 10, the last good copy on disk.
        SaveLevel(store, record, 30);

        Assert.Equal(30, LoadedLevel());
        var kept = Assert.Single(FilesOnDisk(), f => f.Contains(SaveGameManager.CorruptMarker));
        Assert.Equal(damaged, File.ReadAllBytes(kept));
        File.Delete(MainFile);
        Assert.Equal(10, LoadedLevel());
    }

    [Fact]
    public void a_corrupt_backup_is_kept_aside_instead_of_being_replaced()
    {
        var (store, record) = Fresh();
        SaveLevel(store, record, 10);
        SaveLevel(store, record, 20);
        var garbage = Damage(File.ReadAllBytes(BackupFile), "garbage");
        File.WriteAllBytes(BackupFile, garbage);

        var (next, loaded) = Fresh();
        Assert.Equal(20, loaded.Data.level);
        // By the end of this save the old main file with 20 is the backup, so the garbage must
        // have been moved out of its way first.
        SaveLevel(next, loaded, 30);

        var kept = Assert.Single(FilesOnDisk(), f => f.Contains(SaveGameManager.CorruptMarker));
        Assert.Equal(garbage, File.ReadAllBytes(kept));
        Assert.Equal(30, LoadedLevel());
        File.Delete(MainFile);
        Assert.Equal(20, LoadedLevel());
    }

    [Fact]
    public void when_no_copy_decodes_the_record_starts_fresh_and_both_copies_are_kept()
    {
        var (store, record) = Fresh();
        SaveLevel(store, record, 10);
        SaveLevel(store, record, 20);
        File.WriteAllBytes(MainFile, [1, 2, 3]);
        File.WriteAllBytes(BackupFile, [4, 5, 6]);

        var (_, loaded) = Fresh();

        // One empty text is the sign to start fresh. Both normal paths are free afterwards, so a
        // later save cannot overwrite the damaged bytes.
        Assert.Equal([""], loaded.Received);
        Assert.Equal(2, FilesOnDisk().Count(f => f.Contains(SaveGameManager.CorruptMarker)));
        Assert.False(File.Exists(MainFile));
        Assert.False(File.Exists(BackupFile));
    }

    [Fact]
    public void records_missing_from_the_file_or_stored_as_null_receive_an_empty_text()
    {
        var store = Store();
        // Holds three kinds of gap: "gamedata" is stored as null, "ads" has a key but no value at
        // its position, and "other", registered below, is not in the file.
        var plain = Encoding.UTF8.GetBytes("{\"_keys\":[\"gamedata\",\"ads\"],\"_values\":[null]}");
        store.SimpleEncrypt(plain);
        File.WriteAllBytes(MainFile, plain);
        var game = new TestRecord("gamedata");
        var ads = new TestRecord("ads");
        var other = new TestRecord("other");
        store.RegisterMandatoryData("gamedata", game);
        store.RegisterMandatoryData("ads", ads);
        store.RegisterMandatoryData("other", other);

        store.Load(true, true, false);

        Assert.Equal([""], game.Received);
        Assert.Equal([""], ads.Received);
        Assert.Equal([""], other.Received);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void load_hands_out_every_record_before_notifying(bool notification)
    {
        // The records write into one list, which makes the order of calls across records visible.
        var journal = new List<string>();
        var store = Store();
        store.RegisterMandatoryData("a", new TestRecord("a", journal));
        // Registered before "b" but expected after it: the mandatory group comes first, and
        // registration order counts within a group.
        store.RegisterOptionalData("c", new TestRecord("c", journal));
        store.RegisterMandatoryData("b", new TestRecord("b", journal));

        store.Load(true, true, notification);

        string[] handedOut = ["SetData a", "SetData b", "SetData c"];
        string[] notified = ["OnAllDataLoaded a", "OnAllDataLoaded b", "OnAllDataLoaded c"];
        Assert.Equal(notification ? handedOut.Concat(notified) : handedOut, journal);
    }

    [Fact]
    public void only_the_group_with_a_change_is_written_and_it_is_written_whole()
    {
        var files = new FaultyFileSystem();
        var store = Store(DeviceA, files);
        var kept = new TestRecord("kept");
        var changed = new TestRecord("changed");
        var optional = new TestRecord("optional");
        store.RegisterMandatoryData("kept", kept);
        store.RegisterMandatoryData("changed", changed);
        store.RegisterOptionalData("optional", optional);
        // Set without SetLevel, so this record is not marked as changed. Finding the note again
        // after the reload shows that an unmarked record is written along with its group.
        kept.Data.note = "unchanged but written";

        changed.SetLevel(5);
        Assert.True(store.Save(true, true, true));

        // No move to a backup appears, as there is no earlier file, and the unchanged optional
        // group is absent. The data file goes into place before its digest.
        Assert.Equal(
            ["Create " + Mandatory + ".tmp", "Create " + Mandatory + ".tmp.sum", $"Move {Mandatory}.tmp -> {Mandatory}", $"Move {Mandatory}.tmp.sum -> {Mandatory}.sum"],
            files.Changes);
        var reloaded = new TestRecord("kept");
        // Registers just one of the two stored records, so the load also has to cope with a key it
        // has no record for.
        var again = Store();
        again.RegisterMandatoryData("kept", reloaded);
        again.Load(true, false, false);
        Assert.Equal("unchanged but written", reloaded.Data.note);
    }

    [Fact]
    public void saving_without_backup_replaces_the_main_file_and_leaves_the_backup_alone()
    {
        var (store, record) = Fresh();
        SaveLevel(store, record, 10);
        SaveLevel(store, record, 20);

        record.SetLevel(30);
        // The third argument switches the backup off: 30 takes the place of 20, and the backup
        // keeps 10 from the first save.
        Assert.True(store.Save(true, true, false));

        Assert.Equal(30, LoadedLevel());
        File.Delete(MainFile);
        Assert.Equal(10, LoadedLevel());
    }

    [Fact]
    public void delete_all_removes_both_files_and_empties_the_groups()
    {
        var (store, record) = Fresh();
        SaveLevel(store, record, 10);
        SaveLevel(store, record, 20);

        store.DeleteAll();
        // The record is no longer registered, so its change reaches no file. A save with nothing
        // to write still counts as a success.
        record.SetLevel(30);

        Assert.True(store.Save(true, true, true));
        Assert.Empty(FilesOnDisk());
        // Deleting a save that is already gone is reported as a success too.
        Assert.True(store.DeleteSave(Mandatory));
    }

    [Fact]
    public void file_errors_are_logged_and_reported_as_false()
    {
        // The random part ties the log entry to this test, since the log is shared.
        var crash = "simulated crash " + Guid.NewGuid();
        var store = Store(DeviceA, new FaultyFileSystem { FailAt = FileStep.Create, CrashMessage = crash });

        Assert.False(store.SaveToFile("name", [1, 2, 3], true));
        Assert.False(store.LoadFromFile("name", out var data, true));
        // After a failed load the out value is an empty array, not null, so a caller can use it
        // without a null check.
        Assert.Empty(data);
        Assert.False(store.DeleteSave("name"));
        Assert.Contains(EngineLog.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(crash) && e.Message.Contains(directory + "name"));
    }

    [Fact]
    public void load_from_file_reads_the_backup_when_the_main_file_is_missing()
    {
        var store = Store();
        Assert.True(store.SaveToFile("raw", Encoding.UTF8.GetBytes("one"), true));
        Assert.True(store.SaveToFile("raw", Encoding.UTF8.GetBytes("two"), true));
        // The second save has moved "one" to the backup, so removing the main file takes away
        // "two".
        File.Delete(directory + "raw");

        Assert.True(store.LoadFromFile("raw", out var data, false));

        Assert.Equal("one", Encoding.UTF8.GetString(data));
        Assert.False(store.LoadFromFile("missing", out _, true));
    }

    [Fact]
    public void an_empty_device_identifier_leaves_the_bytes_as_they_are_and_still_saves()
    {
        var (store, record) = Fresh("");
        SaveLevel(store, record, 4);

        // There are no key bytes to scramble with, so the JSON can be read straight from the file.
        Assert.StartsWith("{\"_keys\":[\"gamedata\"]", File.ReadAllText(MainFile));
        Assert.Equal(4, LoadedLevel(""));
    }

    [Fact]
    public void a_group_without_records_writes_nothing_and_hands_nothing_out()
    {
        var (store, record) = Fresh();
        SaveLevel(store, record, 5);
        // Uses the same folder but has no records. Writing its empty group would wipe out the
        // level 5 saved above, so the file has to stay as it is.
        var empty = Store();

        Assert.True(empty.Save(true, true, true));
        empty.Load(true, true, true);

        Assert.Equal([MainFile], FilesOnDisk());
        Assert.Equal(5, LoadedLevel());
    }

    [Fact]
    public void a_save_directory_that_cannot_be_written_reports_false_and_keeps_the_change()
    {
        // A plain file stands where the folder should be, so the failure comes from the real disk
        // and not from a simulated one.
        var blocked = directory + "not-a-directory";
        File.WriteAllText(blocked, "");
        var store = new SaveGameManager(blocked + "/", DeviceA, DiskFileSystem.Instance);
        var record = new TestRecord("gamedata");
        store.RegisterMandatoryData("gamedata", record);
        // The load must not throw on such a path; it hands the record an empty text, as on a first
        // start.
        store.Load(true, true, true);

        record.SetLevel(3);

        Assert.False(store.Save(true, true, true));
        Assert.True(record.DataChanged);
        Assert.Equal([""], record.Received);
    }

    private SaveGameManager Store(string device = DeviceA, IFileSystem? files = null) =>
        new(directory, device, files ?? DiskFileSystem.Instance);

    /// <summary>
    /// Loads before it returns, so on an empty folder the record has already received one empty
    /// text. Each call makes a new store and a new record, so state can pass between calls only
    /// through the disk.
    /// </summary>
    private (SaveGameManager Store, TestRecord Record) Fresh(string device = DeviceA, IFileSystem? files = null)
    {
        var store = Store(device, files);
        var record = new TestRecord("gamedata");
        store.RegisterMandatoryData("gamedata", record);
        store.Load(true, true, true);
        return (store, record);
    }

    /// <summary>
    /// More than a read: the load behind it can move a damaged copy aside, which changes the files
    /// that later checks see.
    /// </summary>
    private int LoadedLevel(string device = DeviceA) => Fresh(device).Record.Data.level;

    private static void SaveLevel(SaveGameManager store, TestRecord record, int level)
    {
        record.SetLevel(level);
        Assert.True(store.Save(true, true, true));
    }

    /// <summary>The save files and set-aside copies, without the digests beside them.</summary>
    private string[] FilesOnDisk() => AllFilesOnDisk().Where(f => !f.EndsWith(SaveGameManager.DigestSuffix, StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// GetFiles promises no order, so the paths are sorted ordinally to match the expected lists,
    /// with the backup before the main file and a file before its digest. Separators become slashes
    /// because the expected paths are built with them.
    /// </summary>
    private string[] AllFilesOnDisk() => Directory.GetFiles(directory).Select(f => f.Replace('\\', '/')).Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// "half" keeps the first half, rounded down. Any name other than "half" and "empty" gives
    /// garbage of the same length: byte 0 is XORed with 0x5A, byte 1 with 0x5B and so on, with the
    /// cast keeping the low eight bits.
    /// </summary>
    private static byte[] Damage(byte[] bytes, string damage) => damage switch
    {
        "half" => bytes[..(bytes.Length / 2)],
        "empty" => [],
        _ => bytes.Select((b, i) => (byte)(b ^ (0x5A + i))).ToArray(),
    };
}
