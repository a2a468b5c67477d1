namespace Threefold.Engine;

/// <summary>
/// Scenes by build index: a program registers a builder for each index, and
/// <see cref="LoadSceneAsync"/> replaces the current scene with a newly built one. Hosts follow
/// <see cref="SceneLoaded"/> (or <see cref="Scene.Current"/>) to step the new scene.
/// </summary>
public static class SceneLoader
{
    private static readonly Dictionary<int, Func<Scene>> builders = new();

    /// <summary>Raised with the new scene once it has replaced the old one.</summary>
    public static event Action<Scene>? SceneLoaded;

    public static void Register(int buildIndex, Func<Scene> build) => builders[buildIndex] = build;

    public static bool IsRegistered(int buildIndex) => builders.ContainsKey(buildIndex);

    /// <summary>Forgets every builder and listener (tests).</summary>
    public static void Clear()
    {
        builders.Clear();
        SceneLoaded = null;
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
            foreach (var root in previous.Roots.ToArray())
            {
                previous.Destroy(root);
            }
        }
        EngineLog.Info("Scene " + buildIndex + " loaded: " + scene.Name);
        SceneLoaded?.Invoke(scene);
        return new SceneLoadOperation(buildIndex, scene);
    }
}
