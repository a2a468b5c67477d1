namespace Threefold.Engine;

/// <summary>Where the game's data folder lies: the override, THREEFOLD_DATA_DIR, or the OS's place for application data.</summary>
internal static class DataFolder
{
    private const string FolderName = "Threefold";

    private static volatile string? createdPath;
    private static volatile string? unmadePath;

    // A folder made once may have been removed since; a fresh process would make it again.
    static DataFolder() => StaticState.Register(() => createdPath = unmadePath = null);

    /// <summary>
    /// The folder, created the first time this path is asked for. One that cannot be made (its
    /// path is a file, the disk is read-only) is still named, with one warning, and each user of it
    /// meets the file error where it handles one.
    /// </summary>
    public static string Ensure(string path)
    {
        if (createdPath != path)
        {
            try
            {
                Directory.CreateDirectory(path);
                createdPath = path;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                if (unmadePath != path)
                {
                    unmadePath = path;
                    EngineLog.Warning($"the data folder {path} cannot be made: {ex.Message}");
                }
            }
        }
        return path;
    }

    internal static string Resolve(string? overridePath, Func<string, string?> environment)
    {
        if (!string.IsNullOrEmpty(overridePath))
        {
            return Path.GetFullPath(overridePath);
        }
        var fromEnvironment = environment(PlatformServices.DataDirectoryVariable);
        if (!string.IsNullOrEmpty(fromEnvironment))
        {
            return Path.GetFullPath(fromEnvironment);
        }
        return Path.Combine(DefaultRoot(environment), FolderName);
    }

    private static string DefaultRoot(Func<string, string?> environment)
    {
        if (OperatingSystem.IsWindows())
        {
            return Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        }
        var home = environment("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }
        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(home, "Library", "Application Support");
        }
        var xdg = environment("XDG_DATA_HOME");
        // The XDG rules say a relative value is to be ignored.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return xdg;
        }
        return Path.Combine(home, ".local", "share");
    }
}
