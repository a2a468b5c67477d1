using Threefold.Engine;
using Vorrel;

namespace Threefold;

/// <summary>
/// The player's progress: frontier level, best stars per level, coins and boosters. Saved as the
/// record "gamedata" of the mandatory group; every change marks it for the next save. A stored
/// record that does not parse, or holds values no game can produce, is damage: the store then
/// reads the backup instead of handing it out (<see cref="FindDamage"/>).
/// </summary>
public class GameData : SingletonMono<GameData>, ISaveData, ISaveDataCheck
{
    public const string RecordName = "gamedata";

    public const int MaxStars = 3;

    public SaveData? mSaveData;

    public bool DataChanged { get; set; }

    /// <summary>The persistent record, in the field order of the save file.</summary>
    public class SaveData
    {
        public int level;
        public int coin;
        public int world;
        public List<int>? stars;
        public int undo;
        public int shuffle;
        public int hint;
    }

    private SaveData Data => mSaveData ?? throw new InvalidOperationException("The player data has not been loaded yet.");

    public object GetData() => Data;

    public void SetData(string data)
    {
        if (string.IsNullOrEmpty(data))
        {
            mSaveData = new SaveData();
            return;
        }
        try
        {
            mSaveData = JsonUtility.FromJson<SaveData>(data) ?? new SaveData();
        }
        catch (FormatException ex)
        {
            // A record that does not parse cannot be played on; start-up treats it as no progress.
            EngineLog.Error("The stored player data does not parse: " + ex.Message);
            mSaveData = new SaveData();
        }
    }

    public void OnAllDataLoaded()
    {
    }

    /// <summary>The fields every stored record has; a missing one means the text was damaged.</summary>
    private static readonly string[] StoredFields = { "level", "coin", "world", "stars", "undo", "shuffle", "hint" };

    public string? FindDamage(string? data)
    {
        if (string.IsNullOrEmpty(data))
        {
            return data is null ? "is missing" : "is empty";
        }
        SaveData? record;
        try
        {
            if (Json.Deserialize(data) is not Dictionary<string, object?> fields)
            {
                return "is not an object";
            }
            if (StoredFields.FirstOrDefault(f => !fields.ContainsKey(f)) is { } missing)
            {
                return $"has no field \"{missing}\"";
            }
            record = JsonUtility.FromJson<SaveData>(data);
        }
        catch (FormatException ex)
        {
            return "does not parse: " + ex.Message;
        }
        return record is null ? "is null" : ImpossibleValue(record, Utility.ReadCheckPoint());
    }

    /// <summary>The first value of <paramref name="record"/> no game can produce with this world table, or null.</summary>
    public static string? ImpossibleValue(SaveData record, CheckPoint table)
    {
        if (record.level < 1)
        {
            return $"has the level {record.level}";
        }
        if (record.coin < 0 || record.undo < 0 || record.shuffle < 0 || record.hint < 0)
        {
            return $"has a negative count (coins {record.coin}, boosters {record.undo}/{record.shuffle}/{record.hint})";
        }
        var counts = table.NumberOfLevel;
        // One past the last world is where a player stands who has won every level.
        var pastTheTable = record.world == counts.Count + 1 && record.level == 1;
        if (record.world < 1 || (record.world > counts.Count && !pastTheTable))
        {
            return $"has the world {record.world}, which the world table does not hold";
        }
        if (!pastTheTable && record.level > counts[record.world - 1])
        {
            return $"has the level {record.level} in world {record.world} of {counts[record.world - 1]} levels";
        }
        long frontier = record.level;
        for (var w = 0; w < record.world - 1; w++)
        {
            frontier += counts[w];
        }
        if (record.stars is null || record.stars.Count != frontier)
        {
            return $"has {record.stars?.Count ?? 0} star counts for frontier level {frontier}";
        }
        if (record.stars.Any(s => s < 0 || s > MaxStars))
        {
            return "has a star count outside 0 to 3";
        }
        return null;
    }

    public void RegisterSaveData() => SaveGameManager.I.RegisterMandatoryData(RecordName, this);

    public int GetLevel() => Data.level;

    public int GetWorld() => Data.world;

    public int GetCoin() => Data.coin;

    public int GetUndo() => Data.undo;

    public int GetShuffle() => Data.shuffle;

    public int GetHint() => Data.hint;

    public List<int> GetStar() => Data.stars ??= new List<int> { 0 };

    public void ResetData()
    {
        mSaveData = new SaveData
        {
            level = 1,
            world = 1,
            coin = 0,
            stars = new List<int> { 0 },
            undo = 3,
            shuffle = 3,
            hint = 3,
        };
        DataChanged = true;
    }

    public void LevelUp(int world, int level)
    {
        Data.world = world;
        Data.level = level;
        DataChanged = true;
    }

    /// <summary>The frontier level was won: its placeholder becomes the stars, and the new frontier gets one.</summary>
    public void AddStar(int star)
    {
        var stars = GetStar();
        if (stars.Count > 0)
        {
            stars.RemoveAt(stars.Count - 1);
        }
        stars.Add(Math.Min(star, MaxStars));
        stars.Add(0);
        DataChanged = true;
    }

    /// <summary>An earlier level was won again: its stored count only ever rises.</summary>
    public void AddOldStar(int level, int star)
    {
        var stars = Data.stars;
        var index = level - 1;
        if (stars is null || index < 0 || index >= stars.Count)
        {
            return;
        }
        var capped = Math.Min(star, MaxStars);
        if (stars[index] < capped)
        {
            stars[index] = capped;
        }
        DataChanged = true;
    }

    public void AddCoin(int coin)
    {
        if (coin < 1)
        {
            return;
        }
        Data.coin += coin;
        DataChanged = true;
    }

    public void MinusCoin(int coin)
    {
        if (coin < 1)
        {
            return;
        }
        Data.coin -= coin;
        DataChanged = true;
    }

    public void UseUndo()
    {
        Data.undo = Math.Max(Data.undo - 1, 0);
        DataChanged = true;
    }

    public void UseShuffle()
    {
        Data.shuffle = Math.Max(Data.shuffle - 1, 0);
        DataChanged = true;
    }

    public void UseHint()
    {
        Data.hint = Math.Max(Data.hint - 1, 0);
        DataChanged = true;
    }

    public void BuyUndo()
    {
        Data.undo++;
        DataChanged = true;
    }

    public void BuyShuffle()
    {
        Data.shuffle++;
        DataChanged = true;
    }

    public void BuyHint()
    {
        Data.hint++;
        DataChanged = true;
    }

    public void SetLevel(int newLevel)
    {
        Data.level = newLevel;
        DataChanged = true;
    }
}
