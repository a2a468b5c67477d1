namespace Threefold.Engine;

/// <summary>
/// Marks its object, with everything under it, to be carried over when another scene is loaded
/// (<see cref="SceneLoader.Keep"/>), and then steps aside. The engine has no way to take a
/// component off an object, so it turns itself off instead.
/// </summary>
public class DontDestroyOnLoad : Component
{
    protected internal override void Awake()
    {
        SceneLoader.Keep(Owner);
        Enabled = false;
    }
}
