using Threefold.Engine;

namespace Vorrel;

/// <summary>
/// A component reached through <see cref="I"/>: the stored instance while it exists, else the first
/// active <typeparamref name="T"/> of the current scene, else a new one on a holder object named
/// "[@" + class name + "]". A component of a scene that is no longer the current one does not count
/// as existing, so a new scene (a test, a restart) never talks to the previous scene's instance.
/// </summary>
public abstract class SingletonMono<T> : Component where T : SingletonMono<T>, new()
{
    private static T? stored;

    static SingletonMono() => StaticState.Register(ClearInstance);

    public static T I
    {
        get
        {
            if (IsInstanceValid())
            {
                return stored!;
            }
            var scene = Scene.Current ?? throw new InvalidOperationException($"No scene is loaded to hold {typeof(T).Name}.");
            stored = scene.FindObjectOfType<T>() ?? scene.CreateObject(HolderName).AddComponent<T>();
            return stored;
        }
    }

    public static T instance => I;

    /// <summary>The name of the object made when no instance is found.</summary>
    public static string HolderName => "[@" + typeof(T).Name + "]";

    public static bool IsInstanceValid() => SingletonInstance.Exists(stored);

    private static void ClearInstance() => stored = null;
}

/// <summary>What "the stored instance still exists" means for the component singletons.</summary>
internal static class SingletonInstance
{
    public static bool Exists(Component? component) =>
        component is not null && !component.IsDestroyed && (Scene.Current is null || component.Scene == Scene.Current);
}
