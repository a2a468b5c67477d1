namespace Threefold.Engine;

/// <summary>
/// Marks its object, with everything under it, to be carried over when another scene is loaded,
/// and then steps aside. The engine has no way to take a component off an object, so it turns
/// itself off instead.
/// </summary>
public class DontDestroyOnLoad : Component
{
    private static readonly List<SceneObject> kept = new();

    static DontDestroyOnLoad() => StaticState.Register(Clear);

    /// <summary>The objects a scene change must carry over (destroyed ones are dropped when read).</summary>
    public static IReadOnlyList<SceneObject> Kept
    {
        get
        {
            kept.RemoveAll(o => !SceneObject.Exists(o));
            return kept;
        }
    }

    public static void Clear() => kept.Clear();

    protected internal override void Awake()
    {
        if (!kept.Contains(Owner))
        {
            kept.Add(Owner);
        }
        Enabled = false;
    }
}
