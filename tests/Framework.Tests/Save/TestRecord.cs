using Threefold.Engine;
using Vorrel;

namespace Framework.Tests.Save;

/// <summary>A small record for the save store tests; it remembers what the store handed it.</summary>
public sealed class TestRecord : ISaveData
{
    private readonly List<string> journal;

    public TestRecord(string name, List<string>? journal = null)
    {
        Name = name;
        this.journal = journal ?? new List<string>();
    }

    public string Name { get; }

    public Progress Data { get; set; } = new();

    public bool DataChanged { get; set; }

    /// <summary>The texts passed to <see cref="SetData"/>, in order.</summary>
    public List<string> Received { get; } = new();

    public object GetData() => Data;

    public void SetData(string data)
    {
        Received.Add(data);
        journal.Add("SetData " + Name);
        Data = string.IsNullOrEmpty(data) ? new Progress { level = 0 } : JsonUtility.FromJson<Progress>(data);
    }

    public void OnAllDataLoaded() => journal.Add("OnAllDataLoaded " + Name);

    public void RegisterSaveData()
    {
    }

    /// <summary>Sets the level and marks the record changed, as the game's mutators do.</summary>
    public void SetLevel(int level)
    {
        Data.level = level;
        DataChanged = true;
    }

    public sealed class Progress
    {
        public int level = 1;
        public List<int> stars = new() { 0 };
        public string note = "";
    }
}
