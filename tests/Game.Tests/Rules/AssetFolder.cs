using Threefold.Engine;

namespace Game.Tests.Rules;

/// <summary>A throw-away assets folder set as the resource root; the real one comes back on dispose.</summary>
public sealed class AssetFolder : IDisposable
{
    private readonly string previous;

    public AssetFolder()
    {
        previous = Resources.Root;
        Path = Directory.CreateTempSubdirectory("threefold-assets-").FullName;
        Resources.Root = Path;
    }

    public string Path { get; }

    public AssetFolder WithLevel(int number, string text)
    {
        var folder = System.IO.Path.Combine(Path, "MapConfigs");
        Directory.CreateDirectory(folder);
        File.WriteAllText(System.IO.Path.Combine(folder, number + ".json"), text);
        Resources.UnloadAll();
        return this;
    }

    public void Dispose()
    {
        Resources.Root = previous;
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder does no harm.
        }
    }
}
