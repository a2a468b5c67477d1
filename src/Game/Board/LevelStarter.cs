using Threefold.Engine;

namespace Threefold;

/// <summary>
/// Developer entry until the play screen exists: shows the time bar and starts a level on the
/// first frame (after the board's own start-up, which was added before it).
/// </summary>
public class LevelStarter : Component
{
    public int level = 1;

    protected override void Start() => StartLevel(Scene, level);

    /// <summary>What the play screen will do when it opens on a level.</summary>
    public static void StartLevel(Scene scene, int level)
    {
        GameScene.TimeBarObject(scene)?.SetActive(true);
        BoardManager.instance.StartNewGame(level);
    }
}
