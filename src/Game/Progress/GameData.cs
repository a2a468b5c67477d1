using Threefold.Engine;
using Vorrel;

namespace Threefold;

/// <summary>
/// The player's progress: frontier level, best stars per level, coins and boosters. Saved as the
/// record "gamedata" of the mandatory group; every change marks it for the next save.
/// </summary>
public class GameData : SingletonMono<GameData>, ISaveData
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
