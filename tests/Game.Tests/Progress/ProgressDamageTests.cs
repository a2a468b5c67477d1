/*
 * Pins down what counts as damage in a player record, first for parsed values against a small
 * table, then for stored text. The sweep then takes the files RealSave produces, flips one bit at
 * a time in the main file, the backup and their digests, and loads each result from a new
 * in-memory disk. It counts loads of changed values, resets and lost good copies, and requires all
 * three to be zero.
 */
using System.Globalization;
using System.Text;
using Threefold;
using Threefold.Engine;
using Threefold.TestSupport;
using Vorrel;
using Xunit.Abstractions;
using Utility = Threefold.Utility;

namespace Game.Tests.Progress;

/// <summary>What the player record counts as damage, and a sweep of every bit of a real save.</summary>
[Collection(Game.Tests.Scenes.GameSceneCollection.Name)]
public class ProgressDamageTests(ITestOutputHelper output)
{
    /// <summary>
    /// Star counts run across worlds: one for each level before the frontier plus the placeholder.
    /// With worlds of 3 and 2 levels, world 2 level 1 is level 4 overall and needs 4 counts; with
    /// everything won the frontier is world 3 level 1, with 6.
    /// </summary>
    private static readonly CheckPoint SmallTable = new() { NumberOfLevel = { 3, 2 }, NumberOfCoin = { 10, 20 }, Names = { "One", "Two" } };

    private static GameData.SaveData Record(int world, int level, int[] stars, int coin = 0, int boosters = 3) =>
        new() { world = world, level = level, stars = stars.ToList(), coin = coin, undo = boosters, shuffle = boosters, hint = boosters };

    /// <summary>Records and whether a game can produce them, on a table of two worlds of 3 and 2 levels.</summary>
    public static TheoryData<string, GameData.SaveData, string?> Records => new()
    {
        { "a new player", Record(1, 1, [0]), null },
        { "the last level of world 1", Record(1, 3, [3, 0, 0]), null },
        { "the first level of world 2", Record(2, 1, [1, 2, 3, 0]), null },
        { "every world won", Record(3, 1, [3, 3, 3, 3, 3, 0]), null },
        { "the front screen's 2 - -5", Record(2, -5, [0]), "level -5" },
        { "level 0", Record(1, 0, [0]), "level 0" },
        { "negative coins", Record(1, 1, [0], coin: -40), "negative" },
        { "negative boosters", Record(1, 1, [0], boosters: -1), "negative" },
        { "world 0", Record(0, 1, [0]), "world 0" },
        { "a world past the table", Record(4, 1, [0]), "world 4" },
        { "past the table but not at its start", Record(3, 2, [0]), "world 3" },
        { "a level past its world", Record(1, 4, [0, 0, 0, 0]), "level 4 in world 1" },
        { "stars short of the frontier", Record(2, 1, [3, 0]), "2 star counts for frontier level 4" },
        { "no stars", new GameData.SaveData { world = 1, level = 1 }, "0 star counts" },
        { "a star count of 4", Record(1, 2, [4, 0]), "outside 0 to 3" },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void a_record_no_game_can_produce_counts_as_damage(string name, GameData.SaveData record, string? damage)
    {
        // Null means the record is sound; otherwise the result is a text naming the fault, of
        // which each row gives a fragment.
        var found = GameData.ImpossibleValue(record, SmallTable);
        if (damage is null)
        {
            Assert.True(found is null, $"{name}: {found}");
        }
        else
        {
            // The substitute text makes a missed fault readable in the failure message.
            Assert.Contains(damage, found ?? "(no damage found)");
        }
    }

    /// <summary>
    /// The last three rows differ only at the end: a hint stored as a string, a missing closing
    /// brace, and the whole record, which alone is sound.
    /// </summary>
    [Theory]
    [InlineData(null, "missing")]
    [InlineData("", "empty")]
    [InlineData("[1,2]", "not an object")]
    [InlineData("{\"level\":1,\"coin\":0,\"world\":1,\"stars\":[0],\"undo\":3,\"shuffle\":3}", "no field \"hint\"")]
    [InlineData("{\"level\":1,\"coin\":0,\"world\":1,\"stars\":[0],\"undo\":3,\"shuffle\":3,\"hint\":\"3\"}", "does not parse")]
    [InlineData("{\"level\":1,\"coin\":0,\"world\":1,\"stars\":[0],\"undo\":3,\"shuffle\":3,\"hint\":3", "does not parse")]
    [InlineData("{\"level\":1,\"coin\":0,\"world\":1,\"stars\":[0],\"undo\":3,\"shuffle\":3,\"hint\":3}", null)]
    public void a_stored_text_that_does_not_parse_or_lacks_a_field_counts_as_damage(string? text, string? damage)
    {
        // Static state shared with other tests; cleared so that a table left by one of them cannot
        // decide the result.
        Utility.WorldLevel = null;
        var found = new GameData().FindDamage(text);
        if (damage is null)
        {
            Assert.Null(found);
        }
        else
        {
            Assert.Contains(damage, found ?? "(no damage found)");
        }
    }

    private const string SweepDirectory = "/sweep/";
    private const string Device = "sweep-device";

    /// <summary>A player a few levels in, saved twice: the main file holds the last state, the backup the one before.</summary>
    private static (MemoryFileSystem Files, string Last, string Before) RealSave()
    {
        Utility.WorldLevel = null;
        var files = new MemoryFileSystem();
        var store = new SaveGameManager(SweepDirectory, Device, files);
        var data = new GameData();
        store.RegisterMandatoryData(GameData.RecordName, data);
        // Loads from an empty disk, so there is no record yet and ResetData has to supply the new
        // player's values.
        store.Load(true, true, true);
        data.ResetData();
        var table = Utility.ReadCheckPoint();
        string before = "";
        // Wins all of world 1 and two levels more, so the saved star list spans more than one
        // world.
        for (var won = 1; won <= table.NumberOfLevel[0] + 2; won++)
        {
            var (world, level) = (data.GetWorld(), data.GetLevel());
            // Worlds count from 1 and the table's lists from 0. The coins are added for the world
            // just played, read before LevelUp moves on.
            data.AddCoin(table.NumberOfCoin[world - 1]);
            // Winning a world's last level leads to level 1 of the next world; any other win just
            // adds one to the level.
            data.LevelUp(level == table.NumberOfLevel[world - 1] ? world + 1 : world, level == table.NumberOfLevel[world - 1] ? 1 : level + 1);
            // Cycles through 2, 3 and 1 stars, so the counts stay in range and differ from each
            // other.
            data.AddStar(1 + won % 3);
            data.UseHint();
            // Overwritten each round, so after the loop it holds the state of the last save made
            // there, which the final save below turns into the backup.
            before = JsonUtility.ToJson(data.GetData());
            Assert.True(store.Save(true, true, true));
        }
        // Makes the last state differ from the one before, so the main file and the backup can be
        // told apart by their values.
        data.AddCoin(7);
        data.BuyUndo();
        Assert.True(store.Save(true, true, true));
        return (files, JsonUtility.ToJson(data.GetData()), before);
    }

    [Fact]
    public void flipping_any_bit_of_a_real_save_never_loads_changed_values_and_never_resets_while_a_good_copy_exists()
    {
        var (files, last, before) = RealSave();
        var main = SweepDirectory + SaveGameManager.MANDATORY_SAVE_NAME;
        var backup = SweepDirectory + SaveGameManager.BackupPrefix + SaveGameManager.MANDATORY_SAVE_NAME;
        var targets = new[] { main, backup, main + SaveGameManager.DigestSuffix, backup + SaveGameManager.DigestSuffix };
        // Holds references to the stored arrays, which is why each flip below works on a clone.
        var pristine = files.Files.ToDictionary(f => f.Key, f => f.Value);
        int flips = 0, silent = 0, resets = 0, lost = 0, setAside = 0;
        var report = new StringBuilder();
        var previousEcho = EngineLog.EchoToStandardError;
        // Damaged files may be logged on thousands of loads; the echo is silenced for the sweep
        // and restored in the finally block.
        EngineLog.EchoToStandardError = false;
        try
        {
            foreach (var target in targets)
            {
                for (var bit = 0; bit < pristine[target].Length * 8; bit++)
                {
                    // A new disk for each flip, since loading or saving may move or rewrite files
                    // and would otherwise affect the next one.
                    var disk = new MemoryFileSystem();
                    foreach (var (path, bytes) in pristine)
                    {
                        disk.Put(path, bytes);
                    }
                    var flipped = (byte[])pristine[target].Clone();
                    // Bit 13, for example, is bit 5 of byte 1: 13 / 8 = 1, 13 % 8 = 5, mask 32.
                    flipped[bit / 8] ^= (byte)(1 << (bit % 8));
                    disk.Put(target, flipped);
                    var data = new GameData();
                    var store = new SaveGameManager(SweepDirectory, Device, disk);
                    store.RegisterMandatoryData(GameData.RecordName, data);
                    store.Load(true, true, true);
                    flips++;

                    // Level 0 is the sign that neither copy was accepted.
                    var loaded = data.GetLevel() == 0 ? null : JsonUtility.ToJson(data.GetData());
                    // The copy the flip did not touch. The main file's digest begins with the main
                    // path too, so a flip there also leaves the backup as the intact one.
                    var intact = target.StartsWith(main, StringComparison.Ordinal) ? backup : main;
                    if (loaded is null)
                    {
                        // As start-up does with a player it does not know.
                        data.ResetData();
                        // Saving after the reset lets the check below see whether that write would
                        // destroy the remaining good copy.
                        store.Save(true, true, true);
                        resets++;
                        report.AppendLine(CultureInfo.InvariantCulture, $"reset: {Path.GetFileName(target)} bit {bit}");
                    }
                    else if (loaded != last && loaded != before)
                    {
                        silent++;
                        report.AppendLine(CultureInfo.InvariantCulture, $"changed values: {Path.GetFileName(target)} bit {bit}: {loaded}");
                    }
                    // Searches by content under any path, so a good copy that was renamed or moved
                    // still counts as kept.
                    if (!disk.Files.Values.Any(kept => kept.SequenceEqual(pristine[intact])))
                    {
                        lost++;
                    }
                    // Digests are left out so that a copy set aside together with its digest
                    // counts once. This number is only reported, not asserted.
                    setAside += disk.Files.Keys.Count(k => k.Contains(SaveGameManager.CorruptMarker) && !k.EndsWith(SaveGameManager.DigestSuffix, StringComparison.Ordinal));
                }
            }
        }
        finally
        {
            EngineLog.EchoToStandardError = previousEcho;
        }
        output.WriteLine($"{flips} flips over {string.Join(", ", targets.Select(t => $"{Path.GetFileName(t)} ({pristine[t].Length} bytes)"))}: " +
            $"{silent} silent loads of changed values, {resets} resets, {lost} good copies lost, {setAside} copies set aside");
        // Asserted once after the whole sweep, so a failure lists each offending file and bit
        // instead of stopping at the first.
        Assert.True(silent == 0 && resets == 0 && lost == 0, report.ToString());
    }
}
