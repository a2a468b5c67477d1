using Threefold.Engine;

namespace Threefold;

/// <summary>
/// Swaps a screen's play-the-current-level elements for the "all worlds complete" notice once the
/// player has won the last level of the last world, so nothing offers a level that does not exist.
/// It decides when its screen is shown, before the screen fills its labels, and only switches
/// elements on and off, so the screen's own code stays as it is.
/// </summary>
public class AllWorldsCompleteNotice : Component
{
    /// <summary>Shown while there is a current level to play.</summary>
    public List<SceneObject> HiddenWhenComplete = new();

    /// <summary>Shown once every world is complete.</summary>
    public List<SceneObject> ShownWhenComplete = new();

    public bool Complete { get; private set; }

    protected override void OnEnable() => Apply();

    /// <summary>Applies the player's current standing.</summary>
    public void Apply()
    {
        Complete = GameData.IsInstanceValid() && WorldProgress.IsEveryWorldComplete();
        foreach (var obj in HiddenWhenComplete)
        {
            obj.SetActive(!Complete);
        }
        foreach (var obj in ShownWhenComplete)
        {
            obj.SetActive(Complete);
        }
    }
}
