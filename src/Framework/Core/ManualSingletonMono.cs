using Threefold.Engine;

namespace Vorrel;

/// <summary>
/// A component that stores itself when it wakes up, if no instance is stored yet, and clears the
/// store when it is destroyed. <see cref="I"/> never creates one.
/// </summary>
public abstract class ManualSingletonMono<T> : Component where T : ManualSingletonMono<T>
{
    private static T? stored;

    static ManualSingletonMono() => StaticState.Register(ClearInstance);

    public static T? I => IsInstanceValid() ? stored : null;

    public static T? instance => I;

    public static bool IsInstanceValid() => SingletonInstance.Exists(stored);

    private static void ClearInstance() => stored = null;

    protected override void Awake()
    {
        if (!IsInstanceValid())
        {
            stored = (T)this;
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(stored, this))
        {
            stored = null;
        }
    }
}
