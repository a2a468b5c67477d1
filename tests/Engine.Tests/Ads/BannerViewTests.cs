/*
 * Checks the banner's size, place, drawing and presses in the headless host. Most tests get a
 * visible banner from LoadedAndShown, then compare its strip with the window, look through the
 * rendered items, or tap around it. Render items are taken in drawing order, so a later index
 * means drawn on top. The tests on hiding, destroying and failing build their own banner, because
 * the order of Show, LoadAd and the answer is what they examine.
 */
using System.Numerics;
using Threefold.Engine;
using Threefold.Platform.Ads;
using Threefold.Engine.UI;

namespace Engine.Tests.Ads;

public class BannerViewTests
{
    /// <summary>
    /// Returns once the banner is really drawn: the load is answered on the host's clock, and the
    /// handler shows the banner at that moment.
    /// </summary>
    private static BannerView LoadedAndShown(AdFixture f)
    {
        var banner = new BannerView("unit-b", AdSize.CurrentOrientationAnchoredAdaptive(AdSize.FullWidth), AdPosition.Bottom, f.Scene);
        banner.OnAdLoaded += (_, _) => banner.Show();
        banner.LoadAd(AdRequest.Build());
        Assert.True(f.Host.RunUntil(() => banner.IsDrawn, AdFixture.LoadSeconds + 1f));
        return banner;
    }

    /// <summary>
    /// The height keeps a 1080 to 160 proportion and stops growing at 160: 540 gives 80, 320 gives
    /// 47.4 and so 47, while 2400 stays at 160.
    /// </summary>
    [Theory]
    [InlineData(AdSize.FullWidth, 160)]
    [InlineData(1080, 160)]
    [InlineData(2400, 160)]
    [InlineData(540, 80)]
    [InlineData(320, 47)]
    public void the_adaptive_size_follows_the_banner_picture_up_to_its_full_height(int width, int height)
    {
        var size = AdSize.CurrentOrientationAnchoredAdaptive(width);
        Assert.Equal(new AdSize(width, height), size);
    }

    /// <summary>
    /// Expected heights are 160 times the smaller of width / 1080 and height / 1920. For 1280 by
    /// 720 that is 160 * 0.375 = 60, and for 360 by 1000 it is 160 / 3 = 53.333.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 80f)]
    [InlineData(1080, 1920, 160f)]
    [InlineData(1280, 720, 60f)]
    [InlineData(360, 1000, 53.333f)]
    public void the_strip_is_the_full_width_at_the_bottom_with_a_fixed_reference_height(int width, int height, float screenHeight)
    {
        var f = new AdFixture(width, height);
        var banner = LoadedAndShown(f);

        Assert.Equal(160f, banner.HeightInReferencePixels);
        Assert.Equal(screenHeight, banner.GetHeightInPixels(), 2);
        var strip = f.Scene.FindElement("AdBanner/Strip").GetScreenRect();
        Assert.Equal(0f, strip.X, 2);
        Assert.Equal(width, strip.Width, 2);
        Assert.Equal(height, strip.YMax, 2);
        Assert.Equal(screenHeight, strip.Height, 2);
        Assert.Equal(banner.GetScreenRect().Min.X, strip.X, 2);
        Assert.Equal(banner.GetScreenRect().Min.Y, strip.Y, 2);

        // Everything the banner draws stays in its strip.
        var items = f.Host.Render().Items.ToArray();
        var picture = Array.FindIndex(items, i => i.Texture?.ResourcePath == AdLayerSettings.BannerPicture);
        Assert.True(picture >= 0);
        // Takes what is drawn after the last menu-coloured item, which is the banner's part
        // because it is drawn over the menu.
        var fromBanner = items[(Array.FindLastIndex(items, i => i.Color == AdFixture.MenuColor) + 1)..];
        Assert.NotEmpty(fromBanner);
        foreach (var item in fromBanner)
        {
            // Destination holds x, y, width and height, so Y + W is the item's lower edge. The
            // 0.01 margin absorbs float rounding.
            Assert.True(item.Destination.Y >= strip.Y - 0.01f && item.Destination.Y + item.Destination.W <= strip.YMax + 0.01f, $"{item.Kind} at {item.Destination}");
        }
    }

    [Fact]
    public void a_control_right_above_the_reserved_strip_stays_pressable_and_the_strip_takes_its_own_presses()
    {
        var f = new AdFixture();
        var banner = LoadedAndShown(f);

        f.Host.Click("Menu/Bottom");
        var bottom = f.Scene.FindElement("Menu/Bottom").GetScreenRect();
        // One pixel above the button's lower edge, the part closest to the banner, must still
        // count as a press.
        f.Host.Tap(new Vector2(bottom.Center.X, bottom.YMax - 1f));
        Assert.Equal(2, f.BottomClicks);
        Assert.True(bottom.YMax <= banner.GetScreenRect().Y + 0.01f);

        // A press on the strip must not fall through to the menu, so the count stays at 2.
        f.Host.Tap(banner.GetScreenRect().Center);
        Assert.Equal(2, f.BottomClicks);
        f.Host.Click("Menu/Play");
        Assert.Equal(1, f.PlayClicks);
    }

    [Fact]
    public void nothing_is_drawn_before_the_load_answers_or_while_hidden_or_after_destroy()
    {
        var f = new AdFixture();
        var banner = new BannerView("unit-b", AdSize.CurrentOrientationAnchoredAdaptive(AdSize.FullWidth), AdPosition.Bottom, f.Scene);
        // Showing before the load is remembered: nothing appears at 0.4 s, and the banner is drawn
        // by 0.6 s without a second Show.
        banner.Show();
        banner.LoadAd(AdRequest.Build());
        f.Host.Run(AdFixture.LoadSeconds - 0.1f);
        Assert.False(banner.IsDrawn);
        f.Host.Run(0.2f);
        Assert.True(banner.IsDrawn);

        banner.Hide();
        Assert.False(banner.IsDrawn);
        Assert.DoesNotContain(f.Host.Render().Items.ToArray(), i => i.Texture?.ResourcePath == AdLayerSettings.BannerPicture);
        // Hiding keeps the loaded banner, so it comes back at once without a new load.
        banner.Show();
        Assert.True(banner.IsDrawn);

        banner.Destroy();
        // One frame is run before checking that the banner's object has left the scene.
        f.Host.Step();
        Assert.False(banner.IsDrawn);
        Assert.Null(f.Scene.Find("AdBanner"));
        // After Destroy, both calls are accepted and do nothing, even when a full load delay has
        // passed twice.
        banner.Show();
        banner.LoadAd(AdRequest.Build());
        f.Host.Run(AdFixture.LoadSeconds * 2f);
        Assert.False(banner.IsDrawn);
    }

    [Fact]
    public void a_failed_banner_load_draws_nothing_and_says_why()
    {
        var f = new AdFixture();
        f.Layer.Settings.ForceFailure = true;
        var banner = new BannerView("unit-b", AdSize.CurrentOrientationAnchoredAdaptive(AdSize.FullWidth), AdPosition.Bottom, f.Scene);
        string? message = null;
        banner.OnAdFailedToLoad += (_, e) => message = e.Message;
        // Asked to show in advance, so the failed load is what keeps the banner from being drawn.
        banner.Show();
        banner.LoadAd(AdRequest.Build());
        f.Host.Run(AdFixture.LoadSeconds + 0.1f);

        Assert.Equal("No fill", message);
        Assert.False(banner.IsDrawn);
    }

    [Fact]
    public void a_full_screen_advert_draws_over_the_banner()
    {
        var f = new AdFixture();
        LoadedAndShown(f);
        var ad = f.Loaded(new InterstitialAd("unit-i", f.Scene));
        ad.Show();

        var items = f.Host.Render().Items.ToArray();
        var banner = Array.FindIndex(items, i => i.Texture?.ResourcePath == AdLayerSettings.BannerPicture);
        var advert = Array.FindIndex(items, i => i.Texture?.ResourcePath == AdLayerSettings.InterstitialPicture);
        // The advert picture has the higher index, so it is painted after the banner.
        Assert.True(banner >= 0 && advert > banner);
        var strip = f.Scene.FindElement("AdBanner/Strip").GetScreenRect();
        // A tap where the banner lies goes to the advert, which stays the one showing.
        f.Host.Tap(strip.Center);
        Assert.Same(ad, f.Layer.Showing);
    }
}
