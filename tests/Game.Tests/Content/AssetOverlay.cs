using Threefold.Engine;

namespace Game.Tests.Content;

/// <summary>
/// The real assets folder seen through links, set as the resource root, in which single files can
/// be replaced or taken away without touching the real ones. The real root comes back on dispose.
/// </summary>
public sealed class AssetOverlay : IDisposable
{
    private readonly string real;

    public AssetOverlay()
    {
        real = Resources.Root;
        Root = Directory.CreateTempSubdirectory("threefold-overlay-").FullName;
        LinkChildren(real, Root);
        Resources.Root = Root;
    }

    public string Root { get; }

    /// <summary>Puts <paramref name="text"/> at <paramref name="relativePath"/> (with its extension) in place of the real file.</summary>
    public AssetOverlay Write(string relativePath, string text)
    {
        var path = Open(relativePath);
        File.WriteAllText(path, text);
        Resources.UnloadAll();
        return this;
    }

    /// <summary>Takes the file or folder at <paramref name="relativePath"/> away.</summary>
    public AssetOverlay Remove(string relativePath)
    {
        var path = Open(relativePath);
        if (new FileInfo(path).LinkTarget is not null || File.Exists(path))
        {
            File.Delete(path);
        }
        Resources.UnloadAll();
        return this;
    }

    public void Dispose()
    {
        Resources.Root = real;
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder of links does no harm.
        }
    }

    /// <summary>Turns every linked folder on the way to <paramref name="relativePath"/> into a real folder of links.</summary>
    private string Open(string relativePath)
    {
        var parts = relativePath.Split('/');
        var here = Root;
        var there = real;
        for (var i = 0; i < parts.Length - 1; i++)
        {
            here = Path.Combine(here, parts[i]);
            there = Path.Combine(there, parts[i]);
            if (new DirectoryInfo(here).LinkTarget is not null)
            {
                Directory.Delete(here);
                Directory.CreateDirectory(here);
                LinkChildren(there, here);
            }
        }
        var path = Path.Combine(here, parts[^1]);
        if (new FileInfo(path).LinkTarget is not null)
        {
            File.Delete(path);
        }
        return path;
    }

    private static void LinkChildren(string from, string to)
    {
        foreach (var entry in Directory.EnumerateFileSystemEntries(from))
        {
            var name = Path.GetFileName(entry);
            var link = Path.Combine(to, name);
            if (Directory.Exists(entry))
            {
                Directory.CreateSymbolicLink(link, entry);
            }
            else
            {
                File.CreateSymbolicLink(link, entry);
            }
        }
    }
}
