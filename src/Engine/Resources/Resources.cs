namespace Threefold.Engine;

/// <summary>
/// Loads resources by path under the assets folder; the extension is found by the type asked for
/// (pictures ".png", texts ".json" or ".txt", sounds ".wav"). The same path always gives the same
/// object. A missing resource gives null.
/// </summary>
public static class Resources
{
    // Loads come from several threads at once (tests; the game while its window opens).
    private static readonly object gate = new();
    private static readonly Dictionary<(Type, string), Lazy<object?>> cache = new();
    private static readonly Dictionary<string, PictureSettings> pictureSettings = new();
    private static readonly Dictionary<Type, (string[] Extensions, Func<string, string, object> Load)> loaders = new();
    private static string? root;

    static Resources()
    {
        RegisterLoader(new[] { ".png" }, (path, file) => LoadTexture(path, file));
        RegisterLoader(new[] { ".png" }, (path, file) => new Sprite(Load<Texture2D>(path)!, NameOf(path)));
        RegisterLoader(new[] { ".json", ".txt", "" }, (path, file) => new TextAsset(NameOf(path), File.ReadAllText(file)));
    }

    /// <summary>The assets folder: THREEFOLD_ASSETS, else "assets" beside the program, else the repository's.</summary>
    public static string Root
    {
        // Finding it twice finds the same folder: no lock, so a path lookup never waits for a load.
        get => root ??= FindRoot();
        set
        {
            lock (gate)
            {
                root = value;
                cache.Clear();
                pictureSettings.Clear();
            }
        }
    }

    /// <summary>Teaches the loader a new resource type, such as sounds or menu layouts.</summary>
    public static void RegisterLoader<T>(string[] extensions, Func<string, string, T> load) where T : class
    {
        lock (gate)
        {
            loaders[typeof(T)] = (extensions, (path, file) => load(path, file));
        }
    }

    public static T? Load<T>(string path) where T : class
    {
        var key = (typeof(T), path);
        Lazy<object?>? entry;
        lock (gate)
        {
            if (!cache.TryGetValue(key, out entry))
            {
                if (!loaders.TryGetValue(typeof(T), out var loader))
                {
                    throw new InvalidOperationException($"No loader for resources of type {typeof(T).Name}.");
                }
                entry = new Lazy<object?>(() => FindFile(path, loader.Extensions) is { } file ? loader.Load(path, file) : null, LazyThreadSafetyMode.ExecutionAndPublication);
                cache[key] = entry;
            }
        }
        // Loaded outside the lock: a long load (a menu's layout) holds up only those of its own path.
        try
        {
            return (T?)entry.Value;
        }
        catch
        {
            // A load that failed is tried again next time, as if never asked.
            lock (gate)
            {
                if (cache.TryGetValue(key, out var same) && same == entry)
                {
                    cache.Remove(key);
                }
            }
            throw;
        }
    }

    /// <summary>The file a resource path names, or null.</summary>
    public static string? FindFile(string path, IEnumerable<string> extensions)
    {
        if (path.Length == 0 || path.Contains("..", StringComparison.Ordinal) || System.IO.Path.IsPathRooted(path))
        {
            return null;
        }
        foreach (var extension in extensions)
        {
            var file = System.IO.Path.Combine(Root, path + extension);
            if (File.Exists(file))
            {
                return file;
            }
        }
        return null;
    }

    /// <summary>Forgets loaded objects (tests that swap the assets folder).</summary>
    public static void UnloadAll()
    {
        lock (gate)
        {
            cache.Clear();
            pictureSettings.Clear();
        }
    }

    private static Texture2D LoadTexture(string path, string file)
    {
        var (width, height) = PngInfo.ReadSize(file);
        var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(file)) ?? "";
        PictureSettings? settings;
        lock (gate)
        {
            pictureSettings.TryGetValue(folder, out settings);
        }
        if (settings is null)
        {
            var read = PictureSettings.ForFolder(folder);
            // Read twice at worst; every picture of the folder shares the first.
            lock (gate)
            {
                settings = pictureSettings.TryAdd(folder, read) ? read : pictureSettings[folder];
            }
        }
        return new Texture2D(path, file, width, height) { Settings = settings };
    }

    private static string NameOf(string path)
    {
        var slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }

    private static string FindRoot()
    {
        var fromEnvironment = Environment.GetEnvironmentVariable("THREEFOLD_ASSETS");
        if (!string.IsNullOrEmpty(fromEnvironment))
        {
            return fromEnvironment;
        }
        var beside = System.IO.Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(beside))
        {
            return beside;
        }
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(System.IO.Path.Combine(dir.FullName, "Threefold.slnx")))
            {
                return System.IO.Path.Combine(dir.FullName, "assets");
            }
        }
        return beside;
    }
}
