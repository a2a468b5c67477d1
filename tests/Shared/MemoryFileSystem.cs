/*
 * Implements the engine's file system interface over a dictionary from path to bytes, compared
 * case-sensitively. Direct writes land at once, while a created stream reaches the dictionary only
 * when it is disposed. Bytes are cloned on writing and on reading, so callers cannot change a
 * stored file through their own array; the Files view hands out the stored arrays themselves.
 */
using Threefold.Engine;

namespace Threefold.TestSupport;

/// <summary>
/// Files kept in memory, for sweeps that load a save thousands of times. Folders exist once
/// something is created in them or they are created; a path that is a file cannot hold files.
/// </summary>
internal sealed class MemoryFileSystem : IFileSystem
{
    private readonly Dictionary<string, byte[]> files = new(StringComparer.Ordinal);
    private readonly HashSet<string> directories = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, byte[]> Files => files;

    public bool Exists(string path) => files.ContainsKey(path);

    public byte[] ReadAllBytes(string path) =>
        files.TryGetValue(path, out var data) ? (byte[])data.Clone() : throw new FileNotFoundException("no such file", path);

    /// <summary>
    /// The path stays missing, or keeps its old bytes, until the returned stream is disposed;
    /// flushing publishes nothing.
    /// </summary>
    public Stream Create(string path)
    {
        CheckFolder(path);
        return new Writer(this, path);
    }

    public void FlushToDisk(Stream stream) => stream.Flush();

    public void WriteAllBytes(string path, byte[] data)
    {
        CheckFolder(path);
        files[path] = (byte[])data.Clone();
    }

    public void Delete(string path) => files.Remove(path);

    public void Move(string source, string destination, bool overwrite)
    {
        if (!files.Remove(source, out var data))
        {
            throw new FileNotFoundException("no such file", source);
        }
        // The source is already taken out here, so a refusal has to put it back first. It also
        // means that moving a file onto itself succeeds without overwrite.
        if (!overwrite && files.ContainsKey(destination))
        {
            files[source] = data;
            throw new IOException("the file exists: " + destination);
        }
        files[destination] = data;
    }

    public string[] List(string directory)
    {
        var prefix = directory.TrimEnd('/') + "/";
        // Only direct children count: for "saves", the file "saves/a" is listed and "saves/b/c" is
        // not.
        return files.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal) && !k[prefix.Length..].Contains('/')).ToArray();
    }

    public void CreateDirectory(string directory)
    {
        if (files.ContainsKey(directory.TrimEnd('/')))
        {
            throw new IOException("the folder is a file: " + directory);
        }
        directories.Add(directory.TrimEnd('/'));
    }

    public void SyncDirectory(string directory)
    {
    }

    /// <summary>Puts <paramref name="data"/> at <paramref name="path"/> as it stands (a test's own fixture).</summary>
    public void Put(string path, byte[] data) => files[path] = (byte[])data.Clone();

    private void CheckFolder(string path)
    {
        // Looks at the immediate parent only; a folder that was never created passes.
        var folder = Path.GetDirectoryName(path) ?? "";
        if (files.ContainsKey(folder))
        {
            throw new DirectoryNotFoundException("the folder is a file: " + folder);
        }
    }

    private sealed class Writer(MemoryFileSystem owner, string path) : MemoryStream
    {
        protected override void Dispose(bool disposing)
        {
            owner.files[path] = ToArray();
            base.Dispose(disposing);
        }
    }
}
