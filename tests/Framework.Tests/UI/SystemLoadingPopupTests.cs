/*
 * Covers the loading overlay that CanvasManager creates on the first show or hide call and then
 * reuses. It checks that the overlay stays in front of its siblings, remains outside the menu
 * stack count, and animates its dots over time.
 */
using Threefold.Engine;
using Threefold.Engine.UI;
using Vorrel.UI;

namespace Framework.Tests.UI;

[Collection(MenuStackCollection.Name)]
public sealed class SystemLoadingPopupTests : IDisposable
{
    /// <summary>
    /// At a quarter of a second per frame, four steps make one second, which keeps the expected dot
    /// sequence short.
    /// </summary>
    private readonly MenuStackScene stack = new(frameTime: 0.25f);

    public void Dispose() => stack.Dispose();

    [Fact]
    public void hiding_before_any_show_makes_the_overlay_hidden()
    {
        CanvasManager.ShowSystemLoadingPopup(false);
        var overlay = stack.Scene.Find("Canvas/SystemLoadingPopup");
        Assert.NotNull(overlay);
        Assert.False(overlay!.ActiveSelf);
        Assert.False(CanvasManager.IsSystemLoadingScreenShowing());
        CanvasManager.ShowSystemLoadingPopup(true);
        Assert.True(CanvasManager.IsSystemLoadingScreenShowing());
        Assert.Same(overlay, stack.Scene.Find("Canvas/SystemLoadingPopup"));
    }

    [Fact]
    public void overlay_lies_above_everything_and_counts_dots_once_per_second()
    {
        CanvasManager.ShowSystemLoadingPopup(true);
        var overlay = stack.Scene.Find("Canvas/SystemLoadingPopup")!;
        var popup = overlay.GetComponent<SystemLoadingPopup>()!;
        Assert.Equal(eUILayer.AlwaysOnTop, popup.UILayer);
        // The overlay reports the top layer but is not a stack entry, so the count for that layer
        // stays zero.
        Assert.Equal(0, CanvasManager.GetUIStackCount(eUILayer.AlwaysOnTop));
        Assert.Equal("Loading...", popup.mWaitText!.Value);
        Assert.Equal(new Color(0f, 0f, 0f, 0.75f), overlay.Find("Background")!.GetComponent<Image>()!.Color);
        // This sibling is added after the overlay and would cover it; the overlay must move back
        // to last child during the steps.
        UiElements.Create(stack.Scene, "Late", stack.Canvas.Owner);
        var seen = new List<string>();
        for (var i = 0; i < 12; i++)
        {
            stack.Host.Step();
            seen.Add(popup.mWaitText.Value);
        }
        Assert.Same(overlay, stack.Canvas.Owner.Children[^1]);
        // The text changes on steps 4, 8 and 12, at one, two and three seconds, going from three
        // dots back to one. Spaces pad each text to the same length.
        Assert.Equal(
            new[] { "Loading.  ", "Loading.  ", "Loading.  ", "Loading.. ", "Loading.. ", "Loading.. ", "Loading.. ", "Loading...", "Loading...", "Loading...", "Loading...", "Loading.  " },
            seen);
    }
}
