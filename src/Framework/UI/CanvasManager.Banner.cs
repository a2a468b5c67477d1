/*
 * Makes room for the advert banner by moving the vertical offsets of the containers, and sets the
 * banner's background. The sizing methods end in the private SetAdsBannerSize. Containers are
 * fetched through EnsureContainers, so a call may come before the canvas exists.
 */
using Threefold.Engine;
using Threefold.Engine.UI;

namespace Vorrel.UI;

public partial class CanvasManager
{
    /// <summary>Gives a strip of <paramref name="height"/> units at the top or bottom to the banner container "Ads".</summary>
    public static void SetAdsBannerSize(bool top, int height) => SetAdsBannerSize(top, height, UIContainer());

    /// <summary>As <see cref="SetAdsBannerSize(bool, int)"/>, but only the layer's container gives up the strip.</summary>
    public static void SetAdsBannerSize(bool top, int height, eUILayer layer) =>
        SetAdsBannerSize(top, height, LayerContainer(layer).GetOrAddRectTransform());

    /// <summary>
    /// The ratio is strip height over container width, rounded up to whole units: 1930 wide at
    /// 0.125 gives 241.25, so 242.
    /// </summary>
    public static void SetAdsBannerSizeByRatio(bool top, float ratioByWidth)
    {
        var width = AdsContainer().Rect.Width;
        SetAdsBannerSize(top, (int)MathF.Ceiling(width * ratioByWidth));
    }

    public static void SetBannerBackgroundColor(Color input) => BannerImage().Color = input;

    public static void SetBannerBackgroundSprite(Sprite input) => BannerImage().Sprite = input;

    private static void SetAdsBannerSize(bool top, int height, RectTransform shrunk)
    {
        shrunk.OffsetMin = new(shrunk.OffsetMin.X, top ? 0f : height);
        shrunk.OffsetMax = new(shrunk.OffsetMax.X, top ? -height : 0f);
        var ads = AdsContainer();
        // Read after the offsets above, so a shrunk UI container reports what is left: with 1080
        // units and a top strip of 100 it is 980, and the banner spans 980 to 1080.
        var uiHeight = UIContainer().Rect.Height;
        ads.OffsetMin = new(ads.OffsetMin.X, top ? uiHeight : 0f);
        ads.OffsetMax = new(ads.OffsetMax.X, top ? 0f : -uiHeight);
    }

    private static Image BannerImage()
    {
        var ads = AdsContainer().Owner;
        return ads.GetComponent<Image>() ?? ads.AddComponent<Image>();
    }

    private static RectTransform UIContainer()
    {
        EnsureContainers();
        return _UIRectTrans!;
    }

    private static RectTransform AdsContainer()
    {
        EnsureContainers();
        return _AdsRectTrans!;
    }
}
