/*
 * Plays one long scenario in a real window and judges it by captured pixels and real pointer
 * presses. A menu button, a banner and an interstitial are set up first and the window is opened;
 * the test then checks the menu, the countdown, the closing and the button again, and finally a
 * rewarded advert after a resize. The steps build on each other, since the same scene, host and
 * click counters are carried through. AssertNear and AssertNotNear compare a captured pixel with a
 * colour through Distance.
 */
using Threefold.TestSupport;
using System.Numerics;
using Threefold.Engine;
using Threefold.Platform.Ads;
using Threefold.Engine.Raylib;
using Threefold.Engine.UI;

namespace Engine.Tests.Ads;

/// <summary>
/// The house adverts in the real window: a banner under a menu, then an interstitial over it,
/// pressed through with the real pointer. Set THREEFOLD_AD_SHOTS to a folder to keep the screenshots.
/// </summary>
[Collection(Engine.Tests.Window.WindowCollection.Name)]
public sealed class AdWindowTests() : WindowTest("ads", "THREEFOLD_AD_SHOTS")
{
    private const string Title = "Threefold advert test";
    /// <summary>
    /// Menu and background differ by 10 + 20 + 170 = 200 in Distance, far more than either
    /// threshold, so a sample cannot pass as both.
    /// </summary>
    private static readonly Color MenuColor = Color.FromBytes(30, 60, 230);
    private static readonly Color Background = Color.FromBytes(20, 40, 60);

    /// <summary>A press through the real pointer, then two frames for what it set off.</summary>
    private static void PressAndRun(RaylibHost host, string window, Vector2 point)
    {
        Press(host, window, point);
        host.Run(2);
    }

    [PointerWindowFact]
    public void the_interstitial_covers_the_menu_and_the_banner_counts_down_and_closes_from_the_real_pointer()
    {
        var scene = new Scene("Advert window");
        scene.CreateObject("Camera").AddComponent<Camera>(c => c.BackgroundColor = Background);
        var canvas = UiElements.CreateCanvas(scene, "Menu", 100);
        var rect = UiElements.Create(scene, "Play", canvas.Owner);
        rect.SizeDelta = new Vector2(600f, 300f);
        rect.Owner.AddComponent<Image>(i => i.Color = MenuColor);
        var clicks = 0;
        rect.Owner.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        var label = UiElements.Create(scene, "Label", rect.Owner);
        label.SetFullScreen();
        label.Owner.AddComponent<Text>(t => t.Value = "Menu button");

        var layer = AdLayer.For(scene);
        layer.Settings.LoadSeconds = 0.2f;
        layer.Settings.InterstitialCountdownSeconds = 2;
        var banner = new BannerView("window-banner", AdSize.CurrentOrientationAnchoredAdaptive(AdSize.FullWidth), AdPosition.Bottom, scene);
        // The banner becomes visible from its own load event, so waiting for IsDrawn below covers
        // both the load and the showing.
        banner.OnAdLoaded += (_, _) => banner.Show();
        banner.LoadAd(AdRequest.Build());
        var advert = new InterstitialAd("window-interstitial", scene);
        var closed = 0;
        advert.OnAdClosed += (_, _) => closed++;
        advert.LoadAd(AdRequest.Build());

        // FitToMonitor is off because the fixed sample points below rely on a window of exactly
        // 540 by 960.
        using var host = new RaylibHost(scene, new RaylibHostOptions { Title = Title, Width = 540, Height = 960, EnableAudio = false, FitToMonitor = false });
        host.Open();
        Assert.True(RunUntil(host, () => banner.IsDrawn && advert.IsLoaded()));
        host.Run(3);
        var window = FindWindow(Title);
        var button = rect.GetScreenRect().Center;
        host.SaveScreenshot(Path.Combine(Folder, "menu-and-banner.png"));
        var pixels = host.CaptureScreen();
        // Y grows downwards. The 300-unit button is 150 pixels tall at this width, so 40 below its
        // centre is still inside it.
        AssertNear(MenuColor, pixels, button + new Vector2(0f, 40f));
        // The banner strip is 80 pixels tall here: 40 above the bottom edge is its middle, and 90
        // is 10 pixels clear of it.
        AssertNotNear(Background, pixels, new Vector2(270f, 960f - 40f));
        AssertNear(Background, pixels, new Vector2(270f, 960f - 90f));

        advert.Show();
        host.Run(10);
        host.SaveScreenshot(Path.Combine(Folder, "interstitial-countdown.png"));
        pixels = host.CaptureScreen();
        AssertNotNear(MenuColor, pixels, button + new Vector2(0f, 40f));
        // Pressed where the menu button lies under the advert; the click count must stay at zero.
        PressAndRun(host, window, button);
        Assert.Equal(0, clicks);

        Assert.True(RunUntil(host, () => scene.Find("AdOverlay/Close") is { ActiveInHierarchy: true }));
        host.Run(3);
        host.SaveScreenshot(Path.Combine(Folder, "interstitial-close.png"));
        PressAndRun(host, window, scene.FindElement("AdOverlay/Close").GetScreenRect().Center);
        Assert.Equal(1, closed);

        // The same point reaches the button once the advert has closed, so the earlier miss was
        // due to the cover and not to a wrong position.
        PressAndRun(host, window, button);
        Assert.Equal(1, clicks);

        // A wide window: the rewarded advert is letterboxed in black, the banner keeps to its strip.
        var rewarded = new RewardedAd("window-rewarded", scene);
        rewarded.LoadAd(AdRequest.Build());
        host.SetWindowSize(1280, 720);
        // Waits for the load and for the scene to report the new width, because the samples below
        // use 1280 by 720 coordinates.
        Assert.True(RunUntil(host, () => rewarded.IsLoaded() && scene.Screen.Width == 1280));
        host.Run(3);
        host.SaveScreenshot(Path.Combine(Folder, "wide-menu-and-banner.png"));
        pixels = host.CaptureScreen();
        // The height is read from the banner since its scale changes with the window. At 1280 by
        // 720 it is 60 pixels, so the samples fall at y = 690, inside the strip, and y = 652,
        // above it.
        AssertNotNear(Background, pixels, new Vector2(640f, 720f - banner.GetHeightInPixels() / 2f));
        AssertNear(Background, pixels, new Vector2(640f, 720f - banner.GetHeightInPixels() - 8f));
        rewarded.Show();
        host.Run(10);
        host.SaveScreenshot(Path.Combine(Folder, "wide-rewarded.png"));
        pixels = host.CaptureScreen();
        // The left edge is in the black side bar, while the window's centre shows the advert
        // itself.
        AssertNear(Color.Black, pixels, new Vector2(20f, 360f));
        AssertNotNear(Color.Black, pixels, new Vector2(640f, 360f));
    }

    /// <summary>
    /// Sum of the red, green and blue differences on the 0 to 255 scale, from 0 to 765; alpha is
    /// ignored. The point is cut down to whole pixels.
    /// </summary>
    private static float Distance(Color expected, ScreenPixels pixels, Vector2 at)
    {
        var (r, g, b, _) = pixels[(int)at.X, (int)at.Y];
        return Math.Abs(r - expected.R * 255f) + Math.Abs(g - expected.G * 255f) + Math.Abs(b - expected.B * 255f);
    }

    /// <summary>
    /// Allows a total of 12 across the three channels, which leaves room for small rounding
    /// differences. Distances above 12 and up to 60 satisfy neither this nor AssertNotNear.
    /// </summary>
    private static void AssertNear(Color expected, ScreenPixels pixels, Vector2 at) =>
        Assert.True(Distance(expected, pixels, at) <= 12f, $"pixel at {at} is {pixels[(int)at.X, (int)at.Y]}, expected {expected}");

    private static void AssertNotNear(Color unexpected, ScreenPixels pixels, Vector2 at) =>
        Assert.True(Distance(unexpected, pixels, at) > 60f, $"pixel at {at} is {pixels[(int)at.X, (int)at.Y]}, too close to {unexpected}");
}
