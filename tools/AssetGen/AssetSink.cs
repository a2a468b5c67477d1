namespace Threefold.AssetGen;

/// <summary>
/// Collects generated files by repository-relative path, then either writes them or compares them
/// with what is on disk, so one generation pass serves both the normal run and <c>--verify</c>.
/// </summary>
internal sealed class AssetSink
{
    private readonly SortedDictionary<string, byte[]> files = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, byte[]> Files => files;

    public void Add(string relativePath, byte[] bytes)
    {
        if (!files.TryAdd(relativePath, bytes))
        {
            throw new InvalidOperationException("Generated twice: " + relativePath);
        }
    }

    public long TotalBytes => files.Values.Sum(b => (long)b.Length);

    public void WriteTo(string root)
    {
        foreach (var (path, bytes) in files)
        {
            var full = Path.Combine(root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (File.Exists(full) && File.ReadAllBytes(full).AsSpan().SequenceEqual(bytes))
            {
                continue;
            }

            File.WriteAllBytes(full, bytes);
        }
    }

    /// <summary>Returns the paths whose committed bytes differ from (or lack) the generated ones.</summary>
    public List<string> Differences(string root)
    {
        var differing = new List<string>();
        foreach (var (path, bytes) in files)
        {
            var full = Path.Combine(root, path);
            if (!File.Exists(full) || !File.ReadAllBytes(full).AsSpan().SequenceEqual(bytes))
            {
                differing.Add(path);
            }
        }

        return differing;
    }
}
