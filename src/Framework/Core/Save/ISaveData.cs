namespace Vorrel;

/// <summary>An object whose state the save store keeps between runs, under a record name of its own.</summary>
public interface ISaveData
{
    /// <summary>The plain record to persist; written with the engine's JSON utility.</summary>
    object GetData();

    /// <summary>Receives the record's stored JSON text, or "" when nothing is stored for it.</summary>
    void SetData(string data);

    /// <summary>Called once after a load that asked for it, when every loaded record has had <see cref="SetData"/>.</summary>
    void OnAllDataLoaded();

    /// <summary>Registers this object with <see cref="SaveGameManager"/>.</summary>
    void RegisterSaveData();

    /// <summary>True when the record changed since the store last wrote it; the store clears it on writing.</summary>
    bool DataChanged { get; set; }
}
