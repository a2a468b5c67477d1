using Threefold.Engine;
using Threefold.Engine.UI;
using Vorrel.UI;

namespace Threefold;

/// <summary>
/// The framework's part of the game scene: the menu canvas with the menu stack, the keyboard's
/// navigator, the player data, the menu constants and the start-up component, which opens the
/// front screen before the first frame.
/// </summary>
public static class FrameworkSceneObjects
{
    public const string MenuCanvasName = "Canvas";

    /// <summary>Menus draw in front of the board and of its background canvas.</summary>
    public const int MenuCanvasSortOrder = 10;

    /// <summary>The object of the keyboard's navigator, with the canvas its ring is drawn on.</summary>
    public const string KeyboardFocusName = "KeyboardFocus";

    public const string FocusRingPath = "Sprites/ui/focus_ring";

    public static void AddTo(Scene scene)
    {
        var canvas = UiElements.CreateCanvas(scene, MenuCanvasName, MenuCanvasSortOrder);
        canvas.Owner.AddComponent<CanvasManager>();
        scene.CreateObject(KeyboardFocusName).AddComponent<KeyboardNavigator>(n => n.ringSprite = Resources.Load<Sprite>(FocusRingPath));
        canvas.Owner.AddComponent<ButtonSound>();
        scene.CreateObject(nameof(GameData)).AddComponent<GameData>();
        scene.CreateObject(nameof(GlobalInfor)).AddComponent<GlobalInfor>();
        scene.CreateObject(nameof(GameManager)).AddComponent<GameManager>();
        // Read while the window opens: start-up opens it on its first frame.
        CanvasManager.Prefetch(GlobalInfor.UIDefaultPath + GlobalInfor.FrontMenu);
    }
}
