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
    /// Builds scene <paramref name="buildIndex"/>, makes it current, carries the old scene's kept
    /// objects over (<see cref="Keep"/>) and clears the rest of it (destroyed at the end of its
    /// frame). An index without a builder is logged and loads nothing.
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
            foreach (var kept in KeptIn(previous))
            {
                scene.Adopt(kept);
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

    /// <summary>Marks an object, with everything under it, to be carried into the next scene that is loaded.</summary>
    public static void Keep(SceneObject obj) => obj.IsKeptOnLoad = true;

    /// <summary>The kept objects of a scene, outermost first: one under a kept object goes with it.</summary>
    private static List<SceneObject> KeptIn(Scene scene)
    {
        var kept = new List<SceneObject>();
        var pending = new Stack<SceneObject>(scene.Roots.Reverse());
        while (pending.Count > 0)
        {
            var obj = pending.Pop();
            if (obj.IsDestroyed || obj.IsPendingDestroy)
            {
                continue;
            }
            if (obj.IsKeptOnLoad)
            {
                kept.Add(obj);
                continue;
            }
            for (var i = obj.Children.Count - 1; i >= 0; i--)
            {
                pending.Push(obj.Children[i]);
            }
        }
        return kept;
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
