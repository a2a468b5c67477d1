using Threefold.Engine;
using Vorrel;

namespace SaveCrashChild;

/// <summary>A record whose counter rises with every save, padded to the size of real progress.</summary>
public sealed class CounterRecord : ISaveData
{
    public const string RecordName = "counter";

    public Progress? Data { get; private set; }

    public bool DataChanged { get; set; }

    public object GetData() => Data!;

    public void SetData(string data) =>
        Data = string.IsNullOrEmpty(data) ? new Progress() : JsonUtility.FromJson<Progress>(data);

    public void OnAllDataLoaded()
    {
    }

    public void RegisterSaveData() => SaveGameManager.I.RegisterMandatoryData(RecordName, this);

    public sealed class Progress
    {
        public int counter;
        public List<int> stars = new();
        public string note = "";
    }
}
