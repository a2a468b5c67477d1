/*
 * Checks who receives a press when buttons, covering images, canvases and scene colliders compete
 * for it. The Fixture puts one button on a canvas and one collider tile in the scene, each with a
 * counter, and tests add covers or further canvases as needed. Presses arrive by element path
 * through Click, by scene point through TapScene, or as raw pointer events followed by a step.
 * Reading both counters shows where a press ended up, and a zero is as telling as a one.
 */
using System.Numerics;
using Threefold.Engine;
using Threefold.Engine.UI;

namespace Engine.Tests.UI;

public class RoutingTests
{
    private sealed class PressCounter : Component
    {
        public int Presses { get; private set; }

        protected internal override void OnPress() => Presses++;
    }

    private sealed class Fixture
    {
        public Fixture()
        {
            Scene = new Scene();
            Host = new HeadlessHost(Scene, 540, 960);
            var camera = Scene.CreateObject("Camera");
            camera.AddComponent<Camera>();
            var tile = Scene.CreateObject("Tile");
            tile.Transform.Position = new Vector3(TilePoint, 0f);
            tile.AddComponent<BoxCollider>(c => c.Size = Vector2.One);
            Tile = tile.AddComponent<PressCounter>();
            Canvas = UiElements.CreateCanvas(Scene, "Canvas");
            Button = AddButton("Play", new Vector2(0f, 0f));
        }

        /// <summary>
        /// The tile's collider is one unit wide, so it spans x -0.5 to 0.5 about this point.
        /// </summary>
        public static readonly Vector2 TilePoint = new(0f, -5f);

        public Scene Scene { get; }

        public HeadlessHost Host { get; }

        public Canvas Canvas { get; }

        public PressCounter Tile { get; }

        public Button Button { get; }

        public int Clicks { get; private set; }

        /// <summary>
        /// Every button made here adds to the same Clicks counter, so a count of zero rules out a
        /// click on any of them.
        /// </summary>
        public Button AddButton(string name, Vector2 position)
        {
            var rect = UiElements.Create(Scene, name, Canvas.Owner);
            rect.AnchoredPosition = position;
            rect.SizeDelta = new Vector2(300f, 120f);
            rect.Owner.AddComponent<Image>();
            var button = rect.Owner.AddComponent<Button>();
            button.OnClick.AddListener(() => Clicks++);
            return button;
        }

        /// <summary>
        /// Added after the fixture's button under the same canvas, it covers that button, and its
        /// clear colour leaves it undrawn.
        /// </summary>
        public Image AddBlocker()
        {
            var rect = UiElements.Create(Scene, "EmptyMenu", Canvas.Owner);
            rect.SetFullScreen();
            return rect.Owner.AddComponent<Image>(i => i.Color = Color.Clear);
        }
    }

    [Fact]
    public void a_button_clicks_and_the_scene_below_it_sees_nothing()
    {
        var f = new Fixture();

        f.Host.Click("Canvas/Play");

        Assert.Equal(1, f.Clicks);
        Assert.Equal(0, f.Tile.Presses);
    }

    [Fact]
    public void a_press_that_hits_no_element_reaches_the_scene()
    {
        var f = new Fixture();

        f.Host.TapScene(Fixture.TilePoint);

        Assert.Equal(1, f.Tile.Presses);
        Assert.Equal(0, f.Clicks);
    }

    [Fact]
    public void a_transparent_blocker_stops_clicks_and_scene_presses_until_it_goes()
    {
        var f = new Fixture();
        var blocker = f.AddBlocker();

        f.Host.Click("Canvas/Play");
        f.Host.TapScene(Fixture.TilePoint);

        // Both presses fall on the blocker: the first would otherwise reach the button, the second
        // the tile.
        Assert.Equal(0, f.Clicks);
        Assert.Equal(0, f.Tile.Presses);
        // Only the button draws: a clear blocker catches presses without being drawn.
        Assert.Single(f.Host.Render().Items.ToArray());

        // The same click now counts, which shows that the blocker and not the setup had stopped
        // it.
        blocker.Owner.SetActive(false);
        f.Host.Click("Canvas/Play");
        Assert.Equal(1, f.Clicks);
    }

    [Fact]
    public void a_non_interactable_button_is_dimmed_does_not_click_and_still_blocks()
    {
        var f = new Fixture();
        f.Button.Interactable = false;

        f.Host.Click("Canvas/Play");

        Assert.Equal(0, f.Clicks);
        Assert.Equal(0, f.Tile.Presses);
        // Single fails unless exactly one rectangle is drawn, so the tint is surely read from the
        // button's image.
        var item = Assert.Single(f.Host.Render().Items.ToArray(), i => i.Kind == DrawKind.Rectangle);
        Assert.Equal(Selectable.DisabledTint, item.Color);
        Assert.False(Assert.Single(f.Scene.DescribeUi(), e => e.Path == "Canvas/Play").Interactable);
    }

    [Fact]
    public void a_release_away_from_the_pressed_button_does_not_click()
    {
        var f = new Fixture();
        f.AddButton("Other", new Vector2(0f, -400f));
        var play = f.Button.GetComponent<RectTransform>()!.GetScreenRect().Center;
        var other = f.Scene.FindElement("Canvas/Other").GetScreenRect().Center;

        // Down and Up are handled in one step with no Move between them, so the button has to
        // compare the release point itself. The buttons cover y -60 to 60 and -460 to -340, and
        // the release lies squarely on the other one.
        f.Scene.Input.Queue(new PointerEvent(PointerEventKind.Down, play));
        f.Scene.Input.Queue(new PointerEvent(PointerEventKind.Up, other));
        f.Host.Step();

        Assert.Equal(0, f.Clicks);
    }

    [Theory]
    [InlineData(5, 0)]
    [InlineData(-5, 1)]
    public void the_higher_canvas_takes_the_press(int secondOrder, int expectedFirstClicks)
    {
        var f = new Fixture();
        // The cover fills the window. At order 5 it lies above the first canvas and takes the
        // press; at -5 it lies below, and the button still clicks.
        var second = UiElements.CreateCanvas(f.Scene, "Second", secondOrder);
        var cover = UiElements.Create(f.Scene, "Cover", second.Owner);
        cover.SetFullScreen();
        cover.Owner.AddComponent<Image>();

        f.Host.Click("Canvas/Play");

        Assert.Equal(expectedFirstClicks, f.Clicks);
    }

    [Fact]
    public void a_canvas_behind_the_sprites_takes_presses_only_where_no_collider_is()
    {
        var f = new Fixture();
        // Switched off so that the canvas at order -1 is the one left to compete with the tile.
        f.Canvas.Owner.SetActive(false);
        var back = UiElements.CreateCanvas(f.Scene, "Back", -1);
        var background = UiElements.Create(f.Scene, "Background", back.Owner);
        background.SetFullScreen();
        background.Owner.AddComponent<Image>();

        f.Host.TapScene(Fixture.TilePoint);
        // Two units to the right is past the tile's edge at 0.5, so this tap must leave its count
        // at 1.
        f.Host.TapScene(Fixture.TilePoint + new Vector2(2f, 0f));

        Assert.Equal(1, f.Tile.Presses);
        // Away from the tile the background can still be hit, so it does take part in routing.
        Assert.NotNull(((UiPointerRouter)f.Scene.PointerRouter!).RaycastAt(new Vector2(10f, 10f)));
    }

    [Fact]
    public void clicking_an_element_by_path_through_a_blocker_does_nothing()
    {
        var f = new Fixture();
        f.AddBlocker();

        f.Host.Click("Canvas/Play");

        Assert.Equal(0, f.Clicks);
        // A covered element is a silent miss, whereas a path that names no element throws; a
        // misspelt path in a test therefore cannot pass as a blocked click.
        Assert.Throws<InvalidOperationException>(() => f.Host.Click("Canvas/Missing"));
    }
}
