using System.Numerics;
using Threefold.Engine.UI;
using Threefold.Engine;

namespace Threefold.Platform.Ads;

/// <summary>
/// The banner's own canvas: above the menus, but only the strip at its edge draws and takes
/// presses, so everything outside the strip stays reachable.
/// </summary>
internal static class BannerStrip
{
    public const string ObjectName = "AdBanner";

    /// <summary>Fills the strip where the picture's proportions leave room (wide windows).</summary>
    public static readonly Color Background = Color.FromBytes(72, 52, 150);

    public static Canvas Build(Scene scene, BannerView view)
    {
        var canvas = UiElements.CreateCanvas(scene, ObjectName, AdLayer.BannerSortOrder);
        var strip = UiElements.Create(scene, "Strip", canvas.Owner);
        var top = view.Position == AdPosition.Top;
        var edge = top ? 1f : 0f;
        strip.AnchorMin = new Vector2(0f, edge);
        strip.AnchorMax = new Vector2(1f, edge);
        strip.Pivot = new Vector2(0.5f, edge);
        strip.AnchoredPosition = Vector2.Zero;
        var width = view.Size.IsFullWidth ? 0f : view.Size.Width;
        if (!view.Size.IsFullWidth)
        {
            strip.AnchorMin = new Vector2(0.5f, edge);
            strip.AnchorMax = new Vector2(0.5f, edge);
        }
        strip.SizeDelta = new Vector2(width, view.Size.Height);
        strip.Owner.AddComponent<Image>(i => i.Color = Background);
        var button = strip.Owner.AddComponent<Button>();
        button.OnClick.AddListener(() => EngineLog.Info("House banner pressed: " + view.AdUnitId));

        var sprite = Resources.Load<Sprite>(AdLayerSettings.BannerPicture);
        if (sprite is not null)
        {
            var picture = UiElements.Create(scene, "Picture", strip.Owner);
            picture.SetFullScreen();
            picture.Owner.AddComponent<Image>(i =>
            {
                i.Sprite = sprite;
                i.PreserveAspect = true;
                i.RaycastTarget = false;
            });
        }
        return canvas;
    }
}
