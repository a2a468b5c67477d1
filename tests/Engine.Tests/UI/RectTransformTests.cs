/*
 * Checks how anchors, pivot, offsets and scale turn into window pixels, and how a pixel turns back
 * into an element position. Each test builds a scene, a headless host that gives the window size,
 * and a canvas, then sets layout values and reads GetScreenRect. Layout values are in canvas units
 * with y upwards, while screen rectangles count pixels from the top left with y downwards, so
 * expected y values are flipped. The expected numbers follow from the canvas sizes noted above the
 * first theory.
 */
using System.Numerics;
using Threefold.Engine;
using Threefold.Engine.UI;

namespace Engine.Tests.UI;

public class RectTransformTests
{
    // Screen 540x960 is exactly half the reference: factor 0.5, canvas 1080x1920.
    // Screen 1080x960: height limits (factor 0.5), canvas widens to 2160x1920.
    [Theory]
    // anchors min, max, pivot, position, size, scale, screen w, h -> screen rect x, y, w, h
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 1f, 540, 960, 0f, 0f, 540f, 960f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 1f, 1080, 960, 0f, 0f, 1080f, 960f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -100f, -200f, 1f, 540, 960, 25f, 50f, 490f, 860f)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 20f, -40f, 200f, 100f, 1f, 540, 960, 10f, 20f, 100f, 50f)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 20f, -40f, 200f, 100f, 1f, 1080, 960, 10f, 20f, 100f, 50f)]
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, -20f, 40f, 200f, 100f, 1f, 1080, 960, 970f, 890f, 100f, 50f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 400f, 200f, 1f, 540, 960, 170f, 430f, 200f, 100f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 400f, 200f, 0.5f, 540, 960, 220f, 455f, 100f, 50f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 400f, 200f, 0.5f, 540, 960, 270f, 430f, 100f, 50f)]
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 0f, 0f, 300f, 1f, 1080, 2400, 0f, 2100f, 1080f, 300f)]
    public void anchors_offsets_pivot_and_scale_give_the_screen_rectangle(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float posX, float posY,
        float sizeX, float sizeY, float scale, int width, int height, float x, float y, float w, float h)
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene, 540, 960);
        var canvas = UiElements.CreateCanvas(scene, "Canvas");
        var element = UiElements.Create(scene, "Element", canvas.Owner);
        // Worked row: anchor and pivot at the lower right, position (-20, 40), size 200x100,
        // window 1080x960. At factor 0.5 the right edge is 1080 - 10 = 1070 and the bottom edge
        // 960 - 20 = 940, so the rectangle starts at (970, 890) and measures 100x50.
        element.AnchorMin = new Vector2(minX, minY);
        element.AnchorMax = new Vector2(maxX, maxY);
        element.Pivot = new Vector2(pivotX, pivotY);
        element.AnchoredPosition = new Vector2(posX, posY);
        element.SizeDelta = new Vector2(sizeX, sizeY);
        // Scale works about the pivot. At 0.5 a centred 400x200 element starts at (220, 455) with
        // a middle pivot, but at (270, 430) with pivot (0, 0), whose lower left corner stays at
        // the window centre.
        element.LocalScale = new Vector3(scale, scale, 1f);
        // Resizing after the layout is set makes the result depend on the final window and not on
        // the one the host began with.
        host.Resize(width, height);

        var rect = element.GetScreenRect();

        Assert.Equal(x, rect.X, 3);
        Assert.Equal(y, rect.Y, 3);
        Assert.Equal(w, rect.Width, 3);
        Assert.Equal(h, rect.Height, 3);
    }

    [Fact]
    public void a_child_follows_its_stretched_parent_when_the_window_changes()
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene, 540, 960);
        var canvas = UiElements.CreateCanvas(scene, "Canvas");
        var panel = UiElements.Create(scene, "Panel", canvas.Owner);
        panel.SetFullScreen();
        // Takes 200 units off the top, so the panel's upper edge lies 100 pixels down at factor
        // 0.5.
        panel.OffsetMax = new Vector2(0f, -200f);
        var corner = UiElements.Create(scene, "Corner", panel.Owner);
        corner.AnchorMin = corner.AnchorMax = new Vector2(1f, 1f);
        corner.Pivot = new Vector2(1f, 1f);
        corner.SizeDelta = new Vector2(100f, 100f);
        var before = corner.GetScreenRect();

        host.Resize(1080, 960);

        // The corner's right edge follows the window, from 540 - 50 = 490 to 1080 - 50 = 1030,
        // while y stays 100 because the factor does not change.
        Assert.Equal(new Rect(490f, 100f, 50f, 50f), before);
        var after = corner.GetScreenRect();
        Assert.Equal(1030f, after.X, 3);
        Assert.Equal(100f, after.Y, 3);
        Assert.Equal(new Vector2(2160f, 1720f), panel.Rect.Size);
    }

    [Fact]
    public void moving_the_transform_moves_the_element_and_the_scene_position_tracks_the_pivot()
    {
        var scene = new Scene();
        // The host is not used again, but the expected numbers rest on its 540x960 window.
        _ = new HeadlessHost(scene, 540, 960);
        var canvas = UiElements.CreateCanvas(scene, "Canvas");
        var element = UiElements.Create(scene, "Element", canvas.Owner);
        element.AnchorMin = element.AnchorMax = new Vector2(0f, 0f);
        element.AnchoredPosition = new Vector2(100f, 100f);

        // The scene origin is the centre of the 1080x1920 canvas: 100 - 540 = -440 and 100 - 960 =
        // -860.
        Assert.Equal(new Vector3(-440f, -860f, 0f), element.Transform.Position);
        element.Transform.Position += new Vector3(10f, -20f, 0f);

        Assert.Equal(new Vector2(110f, 80f), element.AnchoredPosition);
        // The pivot is now at pixel (55, 920), and the default 100x100 size gives 50 pixels a
        // side, hence (30, 895).
        Assert.Equal(new Rect(30f, 895f, 50f, 50f), element.GetScreenRect());
    }

    [Theory]
    [InlineData(540, 960, 0f, 0f, 0.5f, 0.5f)]
    [InlineData(1600, 900, 1f, 0f, 0f, 1f)]
    [InlineData(900, 700, 0.5f, 1f, 0.2f, 0.8f)]
    public void an_element_placed_at_a_screen_point_has_its_pivot_there_in_any_window_and_parent(
        int width, int height, float anchorX, float anchorY, float pivotX, float pivotY)
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene, width, height);
        var canvas = UiElements.CreateCanvas(scene, "Canvas");
        // A shrunk, scaled, off-centre parent, as a menu under a banner strip in the middle of a pop-in.
        var parent = UiElements.Create(scene, "Parent", canvas.Owner);
        parent.SetFullScreen();
        parent.OffsetMin = new Vector2(40f, 160f);
        parent.OffsetMax = new Vector2(-10f, -90f);
        parent.Pivot = new Vector2(0.3f, 0.6f);
        parent.LocalScale = new Vector3(0.9f, 0.9f, 1f);
        var element = UiElements.Create(scene, "Element", parent.Owner);
        element.AnchorMin = element.AnchorMax = new Vector2(anchorX, anchorY);
        element.Pivot = new Vector2(pivotX, pivotY);
        element.SizeDelta = new Vector2(120f, 80f);
        var point = new Vector2(width * 0.37f, height * 0.71f);

        element.PlaceAtScreenPoint(point);

        var rect = element.GetScreenRect();
        // Pivot y counts from the bottom and rectangle y from the top: a pivot of 0.8 lies 0.2 of
        // the height below the upper edge.
        var pivotOnScreen = new Vector2(rect.X + rect.Width * pivotX, rect.Y + rect.Height * (1f - pivotY));
        Assert.Equal(point.X, pivotOnScreen.X, 2);
        Assert.Equal(point.Y, pivotOnScreen.Y, 2);
    }
}
