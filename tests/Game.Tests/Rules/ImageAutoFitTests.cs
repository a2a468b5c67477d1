/*
 * Checks that ImageAutoFit scales a full-screen picture until it covers the canvas, using one
 * headless frame before a resize and one after it.
 */
using Threefold;
using Threefold.Engine;
using Threefold.Engine.UI;

namespace Game.Tests.Rules;

public class ImageAutoFitTests
{
    [Theory]
    // A 9:16 picture: on 16:9 it must grow by (16/9)/(9/16); on 9:16 it fits as it is; on 2:1 by 2/(9/16).
    [InlineData(true, 1280, 720, 3.16049f, 540, 960, 3.16049f)]
    [InlineData(false, 1280, 720, 3.16049f, 540, 960, 1f)]
    [InlineData(false, 540, 960, 1f, 1000, 500, 3.5556f)]
    public void the_fit_covers_the_rectangle_and_follows_a_resize_only_when_it_stays(
        bool autoDestroy, int width, int height, float scale, int resizedWidth, int resizedHeight, float resizedScale)
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene, width, height);
        var canvas = UiElements.CreateCanvas(scene, "Canvas");
        var rect = UiElements.Create(scene, "BG", canvas.Owner);
        rect.SetFullScreen();
        var picture = new Sprite(new Texture2D("portrait", "", 720, 1280), "portrait");
        rect.Owner.AddComponent<Image>(i => i.Sprite = picture);
        // AutoDestroy is set while the component is being added, so it is in place before the
        // first frame does the fitting.
        var fit = rect.Owner.AddComponent<ImageAutoFit>(f => f.AutoDestroy = autoDestroy);
        host.Step();
        Assert.Equal(scale, rect.LocalScale.X, 3);
        // With AutoDestroy the component is disabled after its first fit, which is why the first
        // case keeps 3.16049 after the resize while the second drops to 1.
        Assert.Equal(!autoDestroy, fit.Enabled);

        host.Resize(resizedWidth, resizedHeight);
        host.Step();
        Assert.Equal(resizedScale, rect.LocalScale.X, 3);
        // Both axes must share one scale, or the picture would be distorted.
        Assert.Equal(rect.LocalScale.X, rect.LocalScale.Y, 4);
    }
}
