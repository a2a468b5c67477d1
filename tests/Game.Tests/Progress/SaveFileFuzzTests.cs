using System.Text;
using CsCheck;
using Threefold;
using Threefold.Engine;
using Threefold.TestSupport;
using Vorrel;
using Xunit.Abstractions;
using Utility = Threefold.Utility;

namespace Game.Tests.Progress;

/// <summary>
/// Save files scrambled at random, in either group, with and without a scrambling key: the store
/// never throws on them, and what it hands the player record is either nothing or values a game
/// can produce.
/// </summary>
[Collection(Game.Tests.Scenes.GameSceneCollection.Name)]
public class SaveFileFuzzTests(ITestOutputHelper output)
{
    private const string Directory = "/fuzz/";

    private static readonly string[] RecordTexts =
    {
        """{"level":3,"coin":150,"world":1,"stars":[3,2,0],"undo":3,"shuffle":2,"hint":3}""",
        """{"level":1,"coin":0,"world":2,"stars":[1,1,1,1,1,1,1,1,1,1,0],"undo":0,"shuffle":0,"hint":0}""",
        """{"level":1,"coin":0,"world":1,"stars":[0],"undo":3,"shuffle":3,"hint":3}""",
    };

    private const string Fragments = "{}[]\",:0123456789-e._keysvaluesgamedatlrwohintu\\ ";

    /// <summary>A record text with characters put in somewhere.</summary>
    private static readonly Gen<string> TypedRecord =
        Gen.Select(Gen.Int[0, RecordTexts.Length - 1], Gen.String[Gen.Char[Fragments], 0, 3], Gen.Int[0, 200],
            (pick, insert, at) => RecordTexts[pick].Insert(at % (RecordTexts[pick].Length + 1), insert));

    /// <summary>A record with one value set to anything a bad write could leave, or one field left out.</summary>
    private static readonly Gen<string> EditedRecord =
        Gen.Select(Gen.Int[0, RecordTexts.Length - 1], Gen.Int[0, 7], Gen.Int[-3, 60], (pick, field, value) =>
        {
            var r = JsonUtility.FromJson<GameData.SaveData>(RecordTexts[pick]);
            switch (field)
            {
                case 0: r.level = value; break;
                case 1: r.coin = value - 10; break;
                case 2: r.world = value % 50; break;
                case 3: r.stars = Enumerable.Repeat(value % 5, Math.Max(value, 0)).ToList(); break;
                case 4: r.undo = value - 5; break;
                case 5: r.shuffle = value - 5; break;
                case 6: r.hint = value - 5; break;
            }
            var text = JsonUtility.ToJson(r);
            return field == 7 ? System.Text.RegularExpressions.Regex.Replace(text, "\"coin\":-?[0-9]+,", "") : text;
        });

    /// <summary>A group file's text around a changed record, or the bare record text.</summary>
    private static readonly Gen<string> GroupText =
        Gen.Select(Gen.OneOf(TypedRecord, EditedRecord), Gen.Int[0, 4], (record, form) =>
        {
            var group = new Vorrel.SaveGameManager.LoadGameDictionary { [GameData.RecordName] = record };
            return form == 0 ? record : JsonUtility.ToJson(group);
        });

    /// <summary>Bytes changed after the text was written: flipped bits, cut ends, bytes put in or taken out.</summary>
    private static readonly Gen<Func<byte[], byte[]>> ByteChange = Gen.OneOf(
        Gen.Select(Gen.Int[0, 5000], Gen.Int[0, 7], (at, bit) => (Func<byte[], byte[]>)(b =>
        {
            if (b.Length == 0)
            {
                return b;
            }
            var c = (byte[])b.Clone();
            c[at % c.Length] ^= (byte)(1 << bit);
            return c;
        })),
        Gen.Int[0, 5000].Select(at => (Func<byte[], byte[]>)(b => b[..(at % (b.Length + 1))])),
        Gen.Select(Gen.Int[0, 5000], Gen.Byte, (at, value) => (Func<byte[], byte[]>)(b =>
        {
            var i = at % (b.Length + 1);
            return [.. b[..i], value, .. b[i..]];
        })),
        Gen.Int[0, 5000].Select(at => (Func<byte[], byte[]>)(b => b.Length == 0 ? b : [.. b[..(at % b.Length)], .. b[(at % b.Length + 1)..]])));

    /// <summary>
    /// A main file changed after it was written (its digest, when it has one, is of the bytes before
    /// the change) and maybe the same file, unchanged, as backup.
    /// </summary>
    private sealed record Case(bool Mandatory, string Key, string Text, byte[] Written, byte[] Main, bool WithBackup, bool WithDigest);

    private static readonly Gen<Case> Cases =
        Gen.Select(Gen.Bool, Gen.OneOf(Gen.Const("fuzz-device-7"), Gen.Const("")), GroupText, ByteChange.Array[0, 3], Gen.Bool, Gen.Byte.Array[0, 64], Gen.Int[0, 9])
            .SelectMany(t => Gen.Bool.Select(digest => (t, digest)))
            .Select(x =>
            {
                var ((mandatory, key, text, changes, withBackup, noise, form), digest) = x;
                var store = new SaveGameManager(Directory, key, new MemoryFileSystem());
                var bytes = form == 0 ? noise : Encoding.UTF8.GetBytes(text);
                store.SimpleEncrypt(bytes);
                var main = changes.Aggregate(bytes, (b, change) => change(b));
                return new Case(mandatory, key, form == 0 ? "" : text, bytes, main, withBackup, digest);
            });

    private static byte[] Digest(byte[] stored) => Encoding.ASCII.GetBytes(Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(stored)));

    /// <summary>The record as it was written, when the written text was a group holding a whole record.</summary>
    private static GameData.SaveData? Written(Case c)
    {
        try
        {
            var group = JsonUtility.FromJson<SaveGameManager.LoadGameDictionary>(c.Text);
            if (!group.TryGetValue(GameData.RecordName, out var record) || record == null)
            {
                return null;
            }
            // Written whole: every field there, as a save always writes them.
            using var document = System.Text.Json.JsonDocument.Parse(record);
            var fields = new[] { "level", "coin", "world", "stars", "undo", "shuffle", "hint" };
            return document.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object && fields.All(f => document.RootElement.TryGetProperty(f, out _))
                ? JsonUtility.FromJson<GameData.SaveData>(record)
                : null;
        }
        catch (Exception ex) when (ex is FormatException or System.Text.Json.JsonException)
        {
            return null;
        }
    }

    /// <summary>This test's own reading of "a game can produce it", kept apart from the game's check.</summary>
    private static bool Plausible(GameData.SaveData r, CheckPoint table)
    {
        if (r.level < 1 || r.world < 1 || r.coin < 0 || r.undo < 0 || r.shuffle < 0 || r.hint < 0 || r.stars is null || r.stars.Any(s => s is < 0 or > 3))
        {
            return false;
        }
        var worlds = table.NumberOfLevel;
        if (r.world > worlds.Count)
        {
            return r.world == worlds.Count + 1 && r.level == 1 && r.stars.Count == worlds.Sum() + 1;
        }
        return r.level <= worlds[r.world - 1] && r.stars.Count == worlds.Take(r.world - 1).Sum() + r.level;
    }

    [Fact]
    public void every_scrambled_save_file_loads_into_values_a_game_can_produce_or_into_nothing_and_nothing_escapes()
    {
        var previousEcho = EngineLog.EchoToStandardError;
        EngineLog.EchoToStandardError = false;
        Utility.WorldLevel = null;
        var table = Utility.ReadCheckPoint();
        try
        {
            FuzzBudget.RunGuarded(
                () => Cases.Sample(
                    c => LoadsSoundlyOrNot(c, table),
                    writeLine: output.WriteLine,
                    iter: FuzzBudget.Iterations(3000),
                    time: FuzzBudget.Seconds,
                    threads: FuzzBudget.Threads),
                "the save-file fuzz");
        }
        finally
        {
            EngineLog.EchoToStandardError = previousEcho;
        }
    }

    private static void LoadsSoundlyOrNot(Case c, CheckPoint table)
    {
        var files = new MemoryFileSystem();
        var name = c.Mandatory ? SaveGameManager.MANDATORY_SAVE_NAME : SaveGameManager.OPTIONAL_SAVE_NAME;
        files.Put(Directory + name, c.Main);
        if (c.WithDigest)
        {
            files.Put(Directory + name + SaveGameManager.DigestSuffix, Digest(c.Written));
        }
        if (c.WithBackup)
        {
            files.Put(Directory + SaveGameManager.BackupPrefix + name, c.Written);
            if (c.WithDigest)
            {
                files.Put(Directory + SaveGameManager.BackupPrefix + name + SaveGameManager.DigestSuffix, Digest(c.Written));
            }
        }
        var store = new SaveGameManager(Directory, c.Key, files);
        var data = new GameData();
        if (c.Mandatory)
        {
            store.RegisterMandatoryData(GameData.RecordName, data);
        }
        else
        {
            store.RegisterOptionalData(GameData.RecordName, data);
        }

        store.Load(true, true, true);

        var record = data.mSaveData!;
        if (record.level != 0)
        {
            Assert.True(Plausible(record, table), JsonUtility.ToJson(record));
            if (c.WithDigest && c.WithBackup && Written(c) is { } written && Plausible(written, table))
            {
                // With digests a change is always seen, and a sound backup wins over a copy whose
                // only fault is its digest: only the record as written can come back.
                Assert.Equal(JsonUtility.ToJson(written), JsonUtility.ToJson(record));
            }
        }
        // The plain reader answers too, whatever is left on the disk.
        store.LoadFromFile(name, out _, true);
    }
}
