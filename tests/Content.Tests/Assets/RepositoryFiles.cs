namespace Content.Tests.Assets;

/// <summary>Finds the repository's assets folder from the test binaries, without project references.</summary>
public static class RepositoryFiles
{
    private static readonly Lazy<string> RootDirectory = new(() =>
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Threefold.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("No folder holding Threefold.slnx above " + AppContext.BaseDirectory);
    });

    public static string Root => RootDirectory.Value;

    /// <summary>The file behind a resource path: assets/ + path + extension.</summary>
    public static string Asset(string resourcePath, string extension)
        => Path.Combine(Root, "assets", resourcePath.Replace('/', Path.DirectorySeparatorChar) + extension);
}
