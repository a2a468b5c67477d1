/*
 * Gathers the non-empty texts of a scene's UI, so a test can look for a wording anywhere on
 * screen.
 */
using Threefold.Engine;
using Threefold.Engine.UI;

namespace Game.Tests.Screens.Navigation;

public static class SceneTextExtensions
{
    /// <summary>Every text on screen now.</summary>
    public static List<string> DescribeUiTexts(this Scene scene) =>
        scene.DescribeUi().Select(e => e.Text).OfType<string>().Where(t => t.Length > 0).ToList();
}
