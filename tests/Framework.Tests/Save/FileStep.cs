namespace Framework.Tests.Save;

/// <summary>The steps of a save at which <see cref="FaultyFileSystem"/> can make the process "die".</summary>
public enum FileStep
{
    None,
    Create,
    WriteHalfway,
    Flush,
    MoveToBackup,
    MoveIntoPlace,
    SyncDirectory,
}
