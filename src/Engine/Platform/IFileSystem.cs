namespace Threefold.Engine;

/// <summary>
/// The file operations that persistent data needs. The disk implementation is
/// <see cref="DiskFileSystem"/>; tests put a faulty one in its place to simulate crashes.
/// </summary>
public interface IFileSystem
{
    bool Exists(string path);

    byte[] ReadAllBytes(string path);

    /// <summary>Creates or replaces the file; the caller writes it and flushes it.</summary>
    Stream Create(string path);

    /// <summary>Pushes what was written to <paramref name="stream"/> through to the disk.</summary>
    void FlushToDisk(Stream stream);

    void WriteAllBytes(string path, byte[] data);

    void Delete(string path);

    /// <summary>Renames a file; with <paramref name="overwrite"/> an existing target is replaced in one step.</summary>
    void Move(string source, string destination, bool overwrite);

    /// <summary>Full paths of the files directly in <paramref name="directory"/>.</summary>
    string[] List(string directory);

    /// <summary>Creates the folder and its parents where they are missing.</summary>
    void CreateDirectory(string directory);

    /// <summary>Makes the renames and creations in <paramref name="directory"/> durable.</summary>
    void SyncDirectory(string directory);
}
