using System.Numerics;
using Threefold.Engine;
using Threefold.Engine.UI;

namespace Vorrel.UI;

public partial class CanvasManager
{
    public const string SystemLoadingPopupName = "SystemLoadingPopup";

    /// <summary>Shows or hides the "Loading..." overlay, making it (hidden or shown) on first use.</summary>
    public static void ShowSystemLoadingPopup(bool show)
    {
        if (!SceneObject.Exists(sSystemLoadingPopup))
        {
            EnsureContainers();
            var canvasObject = _UICanvas!.Owner;
            var rect = UiElements.Create(canvasObject.Scene, SystemLoadingPopupName, canvasObject);
            rect.Transform.LocalPosition = Vector3.Zero;
            rect.localScale = Vector3.One;
            rect.anchorMin = Vector2.Zero;
            rect.anchorMax = Vector2.One;
            rect.sizeDelta = Vector2.Zero;
            rect.anchoredPosition = Vector2.Zero;
            rect.Owner.AddComponent<SystemLoadingPopup>();
            sSystemLoadingPopup = rect.Owner;
        }
        sSystemLoadingPopup!.SetActive(show);
    }

    public static bool IsSystemLoadingScreenShowing() => SceneObject.Exists(sSystemLoadingPopup) && sSystemLoadingPopup!.ActiveSelf;
}
