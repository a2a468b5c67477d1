/*
 * Checks wheel, drag and programmatic scrolling, and what clipping does to presses and drawing.
 * List builds the common setup: a viewport, a taller content element hung from its top edge, and
 * ten items of 200 units stacked downwards. The content's anchored y is the scroll offset, 0 at
 * the top and growing as the content moves up. The window shows one pixel for two units, so
 * pointer distances double when they become offsets.
 */
using System.Numerics;
using Threefold.Engine;
using Threefold.Engine.UI;

namespace Engine.Tests.UI;

public class ScrollRectTests
{
    // A 600 high viewport at the centre of a 540x960 window (factor 0.5) over a 2000 high list.
    private static (HeadlessHost Host, ScrollRect Scroll, RectTransform Content) List(float contentHeight = 2000f)
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene, 540, 960);
        var canvas = UiElements.CreateCanvas(scene, "Canvas");
        var view = UiElements.Create(scene, "View", canvas.Owner);
        // On screen this is 400x300 pixels, from y 330 to 630, which leaves window below it for
        // items that are scrolled out.
        view.SizeDelta = new Vector2(800f, 600f);
        view.Owner.AddComponent<Image>();
        var content = UiElements.Create(scene, "Content", view.Owner);
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        // Anchors and pivot on the top edge make an anchored y of 0 mean scrolled to the top.
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(0f, contentHeight);
        var scroll = view.Owner.AddComponent<ScrollRect>(s => s.Content = content);
        for (var i = 0; i < 10; i++)
        {
            var item = UiElements.Create(scene, "Item" + i, content.Owner);
            item.AnchorMin = item.AnchorMax = item.Pivot = new Vector2(0.5f, 1f);
            // Item i covers 200 * i to 200 * i + 200 below the content's top, so ten items fill
            // the default 2000 exactly.
            item.AnchoredPosition = new Vector2(0f, -200f * i);
            item.SizeDelta = new Vector2(700f, 200f);
        }
        return (host, scroll, content);
    }

    [Theory]
    [InlineData(-1f, 80f)]
    [InlineData(-100f, 1400f)]
    [InlineData(3f, 0f)]
    public void the_wheel_scrolls_within_the_content(float steps, float expectedOffset)
    {
        var (host, scroll, content) = List();

        host.Scene.Input.Queue(new PointerEvent(PointerEventKind.Wheel, new Vector2(270f, 480f), steps));
        host.Step();

        // One step down moves 80 units. A hundred steps stop at 2000 - 600 = 1400, the last offset
        // that keeps the viewport filled, and steps up from the top stay at 0.
        Assert.Equal(expectedOffset, content.AnchoredPosition.Y, 3);
        Assert.InRange(scroll.VerticalNormalizedPosition, 0f, 1f);
    }

    [Fact]
    public void a_drag_moves_the_content_with_the_pointer_and_clicks_nothing()
    {
        var (host, _, content) = List();
        var clicks = 0;
        var button = content.Owner.Find("Item1")!;
        button.AddComponent<Image>();
        button.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        var start = new Vector2(270f, 500f);

        host.Scene.Input.Queue(new PointerEvent(PointerEventKind.Down, start));
        host.Scene.Input.Queue(new PointerEvent(PointerEventKind.Move, start - new Vector2(0f, 50f)));
        // The release brings the last 50 pixels of travel itself. It also lands on Item1 again,
        // since the content moved along, so zero clicks means that the drag cancelled the click
        // and not that the button was missed.
        host.Scene.Input.Queue(new PointerEvent(PointerEventKind.Up, start - new Vector2(0f, 100f)));
        host.Step();

        // 100 screen pixels up = 200 reference units of scroll.
        Assert.Equal(200f, content.AnchoredPosition.Y, 3);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void a_short_list_stays_at_the_top_and_bringing_an_item_into_view_is_clamped()
    {
        var (_, shortScroll, shortContent) = List(400f);
        // 400 units of content in a 600 unit viewport leave nothing to scroll.
        shortScroll.ScrollBy(new Vector2(0f, 500f));
        Assert.Equal(0f, shortContent.AnchoredPosition.Y, 3);

        var (_, scroll, content) = List();
        scroll.ScrollTo(content.Owner.Find("Item5")!.GetComponent<RectTransform>()!);
        // Item5 ends at 1200, and 1200 - 600 = 600 brings its lower edge to the viewport's. Item9
        // ends at 2000, which gives the limit of 1400, where the normalized position is 0.
        Assert.Equal(600f, content.AnchoredPosition.Y, 3);
        scroll.ScrollTo(content.Owner.Find("Item9")!.GetComponent<RectTransform>()!);
        Assert.Equal(1400f, content.AnchoredPosition.Y, 3);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
        scroll.VerticalNormalizedPosition = 1f;
        Assert.Equal(0f, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void items_outside_the_viewport_are_clipped_for_presses()
    {
        var (host, _, content) = List();
        var item = content.Owner.Find("Item5")!;
        item.AddComponent<Image>();
        var clicks = 0;
        item.AddComponent<Button>().OnClick.AddListener(() => clicks++);

        // Item5 lies below the viewport, over the open window.
        var centre = item.GetComponent<RectTransform>()!.GetScreenRect().Center;
        // The centre is 330 + 500 + 50 = 880 pixels down, inside the window but past the
        // viewport's end at 630, so clipping is what stops the press.
        host.Tap(centre);

        Assert.True(centre.Y > 630f);
        Assert.Equal(0, clicks);
        var items = host.Render().Items.ToArray();
        // Item 0 is the viewport's own picture, drawn before the clip opens; the clip closes after
        // everything else.
        Assert.Equal(DrawKind.ClipBegin, items[1].Kind);
        Assert.Equal(DrawKind.ClipEnd, items[^1].Kind);
    }

    [Theory]
    [InlineData(0f, new[] { 0, 1, 2 })]
    [InlineData(500f, new[] { 2, 3, 4, 5 })]
    public void only_pictures_that_show_in_the_viewport_are_drawn_and_every_label_is(float offset, int[] shown)
    {
        var (host, _, content) = List();
        for (var i = 0; i < 10; i++)
        {
            var item = content.Owner.Find("Item" + i)!;
            // The red channel carries the item's index, which the test reads back from the drawn
            // colours.
            item.AddComponent<Image>(image => image.Color = new Color(i / 10f, 0f, 0f));
            var label = UiElements.Create(host.Scene, "Label", item);
            label.Owner.AddComponent<Text>(t => t.Value = "item " + i);
        }
        content.AnchoredPosition = new Vector2(0f, offset);

        var items = host.Render().Items.ToArray();

        // The viewport's own picture, then the items it shows: a picture half in view is drawn.
        var pictures = items.Where(d => d.Kind == DrawKind.Rectangle).Skip(1).Select(d => (int)MathF.Round(d.Color.R * 10f)).ToArray();
        // Offset 500 shows 500 to 1100, cutting through Item2 and Item5. At offset 0 Item3 starts
        // exactly at the edge, 600, and is left out.
        Assert.Equal(shown, pictures);
        Assert.Equal(10, items.Count(d => d.Kind == DrawKind.Text));
    }
}
