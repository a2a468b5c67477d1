/*
 * Checks the on-screen notice against the things it shares the screen with: an advert banner, a
 * button beneath it, and a later notice. The constructor builds a scene whose only menu content is
 * a full-screen button that counts its presses, and makes that scene current before any notice is
 * shown. Tests call the static ScreenNotice.Show, advance the host, and read the result from the
 * element tree, the rendered frame or ScreenNotice.I. Static state is reset before and after each
 * test.
 */
using System.Numerics;
using Threefold.Engine;
using Threefold.Platform.Ads;
using Threefold.Engine.UI;
using Vorrel.UI;

namespace Framework.Tests.UI;

[Collection(MenuStackCollection.Name)]
public sealed class ScreenNoticeTests : IDisposable
{
    private readonly Scene scene;
    private readonly HeadlessHost host;
    private int presses;

    public ScreenNoticeTests()
    {
        StaticState.ResetAll();
        scene = new Scene("Notice");
        Scene.Current = scene;
        host = new HeadlessHost(scene, 540, 960);
        var menus = UiElements.CreateCanvas(scene, "Menus", 10);
        var screen = UiElements.Create(scene, "Screen", menus.Owner);
        screen.SetFullScreen();
        screen.Owner.AddComponent<Image>();
        // The button fills the screen, so a tap anywhere raises the count unless something in
        // front takes it.
        screen.Owner.AddComponent<Button>().OnClick.AddListener(() => presses++);
    }

    public void Dispose()
    {
        StaticState.ResetAll();
        Scene.Current = null;
    }

    private Rect BandRect() => scene.FindElement("[@ScreenNotice]/" + ScreenNotice.BandName).GetScreenRect();

    /// <summary>
    /// Resizes the host, loads a bottom banner that shows itself on arrival, and returns its strip
    /// in screen coordinates once it is drawn.
    /// </summary>
    private Rect ShowBanner(int width, int height)
    {
        host.Resize(width, height);
        var layer = AdLayer.For(scene);
        layer.Settings.LoadSeconds = 0.1f;
        var banner = new BannerView("unit", AdSize.CurrentOrientationAnchoredAdaptive(AdSize.FullWidth), AdPosition.Bottom, scene);
        banner.OnAdLoaded += (_, _) => banner.Show();
        banner.LoadAd(AdRequest.Build());
        Assert.True(host.RunUntil(() => banner.IsDrawn, 2f));
        return scene.FindElement(BannerStripPath).GetScreenRect();
    }

    private const string BannerStripPath = "AdBanner/Strip";

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(360, 1000)]
    public void a_notice_stands_above_the_banner_strip_and_draws_in_front_of_it(int width, int height)
    {
        var strip = ShowBanner(width, height);
        ScreenNotice.Show("Progress could not be saved: the disk is full");
        host.Step();

        var band = BandRect();
        // Screen Y grows downwards, so the band is above the strip when its lower edge is not past
        // the strip's top.
        Assert.True(band.YMax <= strip.Y, $"band {band} overlaps the strip {strip}");
        Assert.InRange(band.X, 0f, width);
        Assert.InRange(band.XMax, 0f, width);
        var frame = host.Render();
        var items = frame.Items.ToArray();
        var text = Array.FindIndex(items, i => i.Text == "Progress could not be saved: the disk is full");
        // The strip has no text to search for, so it is found by its rectangle, with a small
        // tolerance for rounding.
        var stripItem = Array.FindIndex(items, i => Vector4.Distance(i.Destination, new Vector4(strip.X, strip.Y, strip.Width, strip.Height)) < 1f);
        // FindIndex gives -1 when nothing matches; without this check a missing strip would let
        // the order test pass.
        Assert.True(stripItem >= 0, "the banner strip is not drawn");
        Assert.True(text > stripItem, "the notice's text is drawn under the banner");
    }

    [Fact]
    public void a_notice_takes_no_press_and_leaves_after_its_time_in_real_time()
    {
        // Game time stands still, so the notice can only leave if its timer runs on real time.
        scene.Clock.TimeScale = 0f;
        ScreenNotice.Show("Win level 4 to open this");
        host.Step();
        Assert.True(ScreenNotice.I.IsShowing);
        Assert.Contains(host.DescribeUi(), e => e.Text == "Win level 4 to open this");

        // The tap lands in the middle of the band, and the button behind it must still receive it.
        host.Tap(BandRect().Center);
        Assert.Equal(1, presses);

        host.Run(ScreenNotice.ShowSeconds - 0.5f);
        Assert.Equal("Win level 4 to open this", ScreenNotice.I.Message);
        host.Run(1f);
        Assert.Equal("", ScreenNotice.I.Message);
        Assert.DoesNotContain(host.DescribeUi(), e => e.Text == "Win level 4 to open this");
    }

    [Fact]
    public void a_new_notice_replaces_the_one_on_screen_and_starts_its_time_again()
    {
        ScreenNotice.Show("first");
        host.Run(ScreenNotice.ShowSeconds - 0.5f);
        ScreenNotice.Show("second, which is a much longer message that has to wrap onto more than one line of the band");
        // By now the first notice's time has passed by half a second, while the second is one
        // second old, so it stays only if its timer was restarted.
        host.Run(1f);
        Assert.Equal("second, which is a much longer message that has to wrap onto more than one line of the band", ScreenNotice.I.Message);
        Assert.DoesNotContain(host.DescribeUi(), e => e.Text == "first");
        // The band grows with the wrapped text, so no line runs outside it.
        Assert.True(BandRect().Height > 2 * ScreenNotice.FontSize * scene.FindObjectOfType<Canvas>()!.ScaleFactor);
    }
}
