namespace Threefold.Engine;

/// <summary>
/// Scenes by build index: a program registers a builder for each index, and
/// <see cref="LoadSceneAsync"/> replaces the current scene with a newly built one. Hosts follow
/// <see cref="SceneLoaded"/> (or <see cref="Scene.Current"/>) to step the new scene.
/// </summary>
public static class SceneLoader
{
    private static readonly Dictionary<int, Func<Scene>> builders = new();
    private static readonly Dictionary<Scene, Scene> replacedBy = new();

    static SceneLoader() => StaticState.Register(Clear);

    /// <summary>Raised with the new scene once it has replaced the old one.</summary>
    public static event Action<Scene>? SceneLoaded;

    public static void Register(int buildIndex, Func<Scene> build) => builders[buildIndex] = build;

    public static bool IsRegistered(int buildIndex) => builders.ContainsKey(buildIndex);

    /// <summary>Forgets every builder and listener (tests).</summary>
    public static void Clear()
    {
        builders.Clear();
        SceneLoaded = null;
        lock (replacedBy)
        {
            replacedBy.Clear();
        }
    }

    /// <summary>
    /// Builds scene <paramref name="buildIndex"/>, makes it current and clears the old scene (its
    /// objects are destroyed at the end of its frame). An index without a builder is logged and
    /// loads nothing.
    /// </summary>
    public static SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        if (!builders.TryGetValue(buildIndex, out var build))
        {
            EngineLog.Error("No scene is registered under build index " + buildIndex);
            return new SceneLoadOperation(buildIndex, null);
        }
        var previous = Scene.Current;
        var scene = build();
        Scene.Current = scene;
        if (previous is not null && previous != scene)
        {
            lock (replacedBy)
            {
                replacedBy[previous] = scene;
            }
            foreach (var root in previous.Roots.ToArray())
            {
                previous.Destroy(root);
            }
        }
        EngineLog.Info("Scene " + buildIndex + " loaded: " + scene.Name);
        SceneLoaded?.Invoke(scene);
        return new SceneLoadOperation(buildIndex, scene);
    }

    /// <summary>
    /// The scene that replaced <paramref name="scene"/>, once: a host calls this before each frame
    /// and from then on steps and draws the new scene. Null while the scene is still the one to run.
    /// </summary>
    public static Scene? TakeReplacement(Scene scene)
    {
        lock (replacedBy)
        {
            var current = scene;
            while (replacedBy.Remove(current, out var next))
            {
                current = next;
            }
            return current == scene ? null : current;
        }
    }
}
