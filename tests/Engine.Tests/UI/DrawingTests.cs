/*
 * Checks the draw list that HeadlessHost.Render produces for a scene, without a real window. Each
 * test builds canvases and elements through UiElements, renders, and compares the items' kind,
 * order, rectangles and colours. The 540 by 960 window halves the layout's units, which explains
 * the expected numbers.
 */
using System.Numerics;
using Threefold.Engine;
using Threefold.Engine.UI;

namespace Engine.Tests.UI;

public class DrawingTests
{
    private static Texture2D Picture() => new("Sprites/test", "test.png", 200, 100);

    [Fact]
    public void graphics_are_drawn_in_hierarchy_order_scaled_to_the_window()
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene, 540, 960);
        var canvas = UiElements.CreateCanvas(scene, "UI");
        var bar = UiElements.Create(scene, "Bar", canvas.Owner);
        bar.SizeDelta = new Vector2(400f, 40f);
        var sprite = new Sprite(Picture(), "test", border: new Vector4(10f, 10f, 10f, 10f));
        bar.Owner.AddComponent<Image>(i => { i.Sprite = sprite; i.Type = ImageType.Filled; i.FillAmount = 0.25f; });
        var label = UiElements.Create(scene, "Label", bar.Owner);
        label.Owner.AddComponent<Text>(t => { t.Value = "Level 1 - 2"; t.FontSize = 56; t.Color = Color.White; });
        var panel = UiElements.Create(scene, "Panel", canvas.Owner);
        panel.Owner.AddComponent<Image>(i => { i.Sprite = sprite; i.Type = ImageType.Sliced; });

        var items = host.Render().Items.ToArray();

        // The order is depth first: the bar, then its child label, then the bar's sibling panel.
        Assert.Equal(new[] { DrawKind.Picture, DrawKind.Text, DrawKind.NineSlice }, items.Select(i => i.Kind));
        // The 400 by 40 bar becomes 200 by 20 pixels, centred at 270, 480, so it starts at 170,
        // 470. A fill of 0.25 leaves 50 of its 200 pixels.
        Assert.Equal(new Vector4(170f, 470f, 50f, 20f), items[0].Destination);
        // The source is cut by the same share: a quarter of the 200 pixel wide picture.
        Assert.Equal(new Vector4(0f, 0f, 50f, 100f), items[0].Source);
        Assert.Equal(28f, items[1].FontSize, 3);
        Assert.Equal("Level 1 - 2", items[1].Text);
        // The border stays in picture pixels, and the window's scale of 0.5 travels separately.
        Assert.Equal(0.5f, items[2].BorderScale, 3);
        Assert.Equal(new Vector4(10f, 10f, 10f, 10f), items[2].Border);
    }

    [Fact]
    public void only_a_canvas_group_passes_its_alpha_down()
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene, 540, 960);
        var canvas = UiElements.CreateCanvas(scene, "UI");
        var parent = UiElements.Create(scene, "Parent", canvas.Owner);
        parent.Owner.AddComponent<Image>(i => i.Color = new Color(1f, 0f, 0f, 0.5f));
        var child = UiElements.Create(scene, "Child", parent.Owner);
        child.Owner.AddComponent<Image>(i => i.Color = new Color(0f, 1f, 0f, 1f));

        // The parent's own colour has alpha 0.5, but the child stays fully opaque.
        Assert.Equal(new Color(0f, 1f, 0f, 1f), host.Render().Items[1].Color);

        parent.Owner.AddComponent<CanvasGroup>(g => g.Alpha = 0.5f);
        var items = host.Render().Items.ToArray();
        // The group also applies to the element that carries it: 0.5 times 0.5 gives 0.25, while
        // the opaque child gets 0.5.
        Assert.Equal(0.25f, items[0].Color.A, 4);
        Assert.Equal(new Color(0f, 1f, 0f, 0.5f), items[1].Color);
    }

    [Fact]
    public void a_negative_sort_order_draws_behind_the_sprites()
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene, 540, 960);
        scene.CreateObject("Camera").AddComponent<Camera>();
        scene.CreateObject("Tile").AddComponent<SpriteRenderer>(r => r.Sprite = new Sprite(Picture(), "tile"));
        var front = UiElements.CreateCanvas(scene, "Front", 0);
        UiElements.Create(scene, "Menu", front.Owner).Owner.AddComponent<Image>();
        var back = UiElements.CreateCanvas(scene, "Back", -1);
        UiElements.Create(scene, "BG", back.Owner).Owner.AddComponent<Image>();

        var kinds = host.Render().Items.ToArray().Select(i => i.Kind);

        // The back canvas was created last yet comes first, so the sort order decides and not the
        // order of creation. An Image without a sprite is drawn as a rectangle.
        Assert.Equal(new[] { DrawKind.Rectangle, DrawKind.Picture, DrawKind.Rectangle }, kinds);
    }
}
