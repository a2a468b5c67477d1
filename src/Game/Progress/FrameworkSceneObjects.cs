using Threefold.Engine;
using Threefold.Engine.UI;
using Vorrel.UI;

namespace Threefold;

/// <summary>
/// The framework's part of the game scene: the menu canvas with the menu stack, the player data,
/// the menu constants and the start-up component, which opens the front screen before the first frame.
/// </summary>
public static class FrameworkSceneObjects
{
    public const string MenuCanvasName = "Canvas";

    /// <summary>Menus draw in front of the board and of its background canvas.</summary>
    public const int MenuCanvasSortOrder = 10;

    public static void AddTo(Scene scene)
    {
        var canvas = UiElements.CreateCanvas(scene, MenuCanvasName, MenuCanvasSortOrder);
        canvas.Owner.AddComponent<CanvasManager>();
        canvas.Owner.AddComponent<ButtonSound>();
        scene.CreateObject(nameof(GameData)).AddComponent<GameData>();
        scene.CreateObject(nameof(GlobalInfor)).AddComponent<GlobalInfor>();
        scene.CreateObject(nameof(GameManager)).AddComponent<GameManager>();
    }
}
