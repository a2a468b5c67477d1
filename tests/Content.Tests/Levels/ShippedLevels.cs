/*
 * Locates the committed assets from wherever the tests run and reads them from disk. The root
 * folder is searched for once and kept, and the asset paths are built from it; file contents are
 * read again on each call. Levels are numbered from 1 to Count.
 */
namespace Content.Tests.Levels;

/// <summary>The level texts and the world table as committed under assets/.</summary>
public static class ShippedLevels
{
    public const int Count = 1000;

    private static readonly Lazy<string> Root = new(() =>
    {
        // Climbs from the test binaries' folder until a parent holds the solution file.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Threefold.slnx")))
            {
                return dir.FullName;
            }
        }

        // Lazy keeps an exception thrown by its factory, so later uses of the root fail with the
        // same error without searching again.
        throw new DirectoryNotFoundException("no folder holding Threefold.slnx above " + AppContext.BaseDirectory);
    });

    private static readonly Lazy<string> AssetsDirectory = new(() => Path.Combine(Root.Value, "assets"));

    public static string RepositoryRoot => Root.Value;

    public static string LevelPath(int level) => Path.Combine(AssetsDirectory.Value, "MapConfigs", level + ".json");

    public static string WorldTablePath => Path.Combine(AssetsDirectory.Value, "CheckPoint", "CheckPointData.json");

    public static IEnumerable<int> Numbers => Enumerable.Range(1, Count);

    public static byte[] Bytes(int level) => File.ReadAllBytes(LevelPath(level));

    public static string Text(int level) => File.ReadAllText(LevelPath(level));
}
