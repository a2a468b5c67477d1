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
        // The board's blocker, win and lose screens are real menus from here on.
        MenuSeam.Push = (identifier, args) => CanvasManager.Push(identifier, args);
        MenuSeam.Pop = identifier => CanvasManager.Pop(identifier);
        MenuSeam.LevelInFront = () =>
            CanvasManager.GetCurrentMenuByLayer(eUILayer.Menu)?.UIIdentifier == GlobalInfor.GamePlayMenu && !CanvasManager.IsPopupShown();
        scene.CreateObject(nameof(GameData)).AddComponent<GameData>();
        scene.CreateObject(nameof(GlobalInfor)).AddComponent<GlobalInfor>();
        scene.CreateObject(nameof(GameManager)).AddComponent<GameManager>();
    }
}
