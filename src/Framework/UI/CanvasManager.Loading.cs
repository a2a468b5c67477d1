/*
 * Keeps one loading overlay directly under the UI canvas, outside the container that shrinks for
 * the banner, and switches it on and off instead of rebuilding it.
 */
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
            // Must come before the overlay is made: building the canvas sets sSystemLoadingPopup
            // to null and fills _UICanvas, which the next step reads.
            EnsureContainers();
            var canvasObject = _UICanvas!.Owner;
            var rect = UiElements.Create(canvasObject.Scene, SystemLoadingPopupName, canvasObject);
            rect.Transform.LocalPosition = Vector3.Zero;
            rect.LocalScale = Vector3.One;
            // Anchors at opposite corners with no extra size stretch the overlay over the whole
            // canvas.
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            rect.SizeDelta = Vector2.Zero;
            rect.AnchoredPosition = Vector2.Zero;
            rect.Owner.AddComponent<SystemLoadingPopup>();
            sSystemLoadingPopup = rect.Owner;
        }
        sSystemLoadingPopup!.SetActive(show);
    }

    public static bool IsSystemLoadingScreenShowing() => SceneObject.Exists(sSystemLoadingPopup) && sSystemLoadingPopup!.ActiveSelf;
}
