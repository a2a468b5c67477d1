/*
 * Drives a small scene through a headless host and compares cursor, hover state, button scale and
 * call counters after pointer input. Each test builds its own Fixture, whose 540x960 window holds
 * a centred button, a pressable piece and a second piece on the layer that presses skip. Input
 * goes through the scene's queue or the host's click and tap helpers. A queued event waits for the
 * next host step, so MoveTo queues and steps together. Callbacks add to counters on the fixture
 * and on the pieces, and the assertions read those.
 */
using System.Numerics;
using Threefold.Engine;
using Threefold.Engine.UI;

namespace Engine.Tests.UI;

/// <summary>What the pointer shows before any press (hover, cursor) and what a press that cannot act is told.</summary>
public class PointerFeedbackTests
{
    private sealed class Piece : Component
    {
        public bool Inviting { get; set; } = true;

        public int Presses { get; private set; }

        public int Refused { get; private set; }

        protected internal override bool InvitesPress => Inviting;

        protected internal override void OnPress() => Presses++;

        /// <summary>
        /// Counted apart from Presses, so a test can tell a press that was turned away from one
        /// that acted.
        /// </summary>
        protected internal override void OnIgnoredPress() => Refused++;
    }

    private sealed class Fixture
    {
        /// <summary>
        /// With one-unit colliders the pieces cover x -0.5 to 0.5 and 1.5 to 2.5 at the same
        /// height, so a press on one cannot touch the other, and x = -2 is empty.
        /// </summary>
        public static readonly Vector2 PiecePoint = new(0f, -5f);
        public static readonly Vector2 HiddenPoint = new(2f, -5f);

        public Fixture()
        {
            Scene = new Scene();
            Host = new HeadlessHost(Scene, 540, 960);
            Scene.CreateObject("Camera").AddComponent<Camera>();
            Piece = AddPiece("Piece", PiecePoint);
            Hidden = AddPiece("Hidden", HiddenPoint);
            Hidden.Owner.Layer = Physics.IgnorePressLayer;
            var canvas = UiElements.CreateCanvas(Scene, "Canvas");
            var rect = UiElements.Create(Scene, "Play", canvas.Owner);
            rect.SizeDelta = new Vector2(300f, 120f);
            rect.Owner.AddComponent<Image>();
            Button = rect.Owner.AddComponent<Button>();
            Button.OnClick.AddListener(() => Clicks++);
            Button.OnRefused.AddListener(() => Refusals++);
            Router = UiPointerRouter.InstallOn(Scene);
            Router.Clicked += _ => RouterClicks++;
            Host.Step();
        }

        public Scene Scene { get; }

        public HeadlessHost Host { get; }

        public UiPointerRouter Router { get; }

        public Piece Piece { get; }

        public Piece Hidden { get; }

        public Button Button { get; }

        public int Clicks { get; private set; }

        public int Refusals { get; private set; }

        public int RouterClicks { get; private set; }

        public RectTransform ButtonRect => Button.Owner.GetComponent<RectTransform>()!;

        public Vector2 ButtonOnScreen => ButtonRect.GetScreenRect().Center;

        /// <summary>
        /// Depends on the camera the constructor adds, and turns scene units into the window pixels
        /// that pointer events use.
        /// </summary>
        public Vector2 OnScreen(Vector2 scenePoint) => Scene.MainCamera!.WorldToScreen(scenePoint);

        public void MoveTo(Vector2 screenPoint)
        {
            Scene.Input.Queue(new PointerEvent(PointerEventKind.Move, screenPoint));
            Host.Step();
        }

        private Piece AddPiece(string name, Vector2 at)
        {
            var obj = Scene.CreateObject(name);
            obj.Transform.Position = new Vector3(at, 0f);
            obj.AddComponent<BoxCollider>(c => c.Size = Vector2.One);
            return obj.AddComponent<Piece>();
        }
    }

    [Fact]
    public void a_button_under_the_pointer_grows_and_shows_a_hand_and_goes_back_when_the_pointer_leaves()
    {
        var f = new Fixture();
        var before = f.ButtonRect.LocalScale;

        f.MoveTo(f.ButtonOnScreen);

        Assert.True(f.Button.IsHovered);
        Assert.Equal(PointerCursor.Hand, f.Scene.Input.Cursor);
        Assert.Equal(before.X * Selectable.HoverScale, f.ButtonRect.LocalScale.X, 4);

        // The 300x120 button is halved to 150x60 pixels round (270, 480) in this window, so a
        // point near the corner is well clear of it.
        f.MoveTo(new Vector2(5f, 5f));

        Assert.False(f.Button.IsHovered);
        Assert.Equal(PointerCursor.Arrow, f.Scene.Input.Cursor);
        Assert.Equal(before, f.ButtonRect.LocalScale);
    }

    [Theory]
    [InlineData("a button that is not interactable", PointerCursor.Arrow)]
    [InlineData("a piece that takes presses", PointerCursor.Hand)]
    [InlineData("a piece that does not take presses now", PointerCursor.Arrow)]
    [InlineData("a piece on the layer presses skip", PointerCursor.Arrow)]
    [InlineData("nothing", PointerCursor.Arrow)]
    public void the_pointer_shows_a_hand_only_where_a_press_would_act(string under, PointerCursor expected)
    {
        var f = new Fixture();
        // Two rows share the default arm because they differ in Inviting and not in place. A
        // mistyped row name would land there too.
        var point = under switch
        {
            "a button that is not interactable" => f.ButtonOnScreen,
            "a piece on the layer presses skip" => f.OnScreen(Fixture.HiddenPoint),
            "nothing" => f.OnScreen(new Vector2(-2f, -5f)),
            _ => f.OnScreen(Fixture.PiecePoint),
        };
        f.Button.Interactable = under != "a button that is not interactable";
        f.Piece.Inviting = under != "a piece that does not take presses now";

        f.MoveTo(point);

        Assert.Equal(expected, f.Scene.Input.Cursor);
        // Holds for the disabled button as well: the pointer rests on its centre, yet it must not
        // count as hovered.
        Assert.False(f.Button.IsHovered);
    }

    [Fact]
    public void a_menu_that_opens_under_a_resting_pointer_is_hovered_without_a_move()
    {
        var f = new Fixture();
        f.Button.Owner.SetActive(false);
        f.MoveTo(f.ButtonOnScreen);
        Assert.Equal(PointerCursor.Arrow, f.Scene.Input.Cursor);

        f.Button.Owner.SetActive(true);
        // No event is queued after the menu opens. Running for two recheck intervals leaves room
        // for a recheck, wherever the timer stood at activation.
        f.Host.Run(UiPointerRouter.HoverRecheckSeconds * 2f);

        Assert.True(f.Button.IsHovered);
        Assert.Equal(PointerCursor.Hand, f.Scene.Input.Cursor);
    }

    [Fact]
    public void a_hovered_button_that_closes_gives_its_size_back()
    {
        var f = new Fixture();
        var before = f.ButtonRect.LocalScale;
        f.MoveTo(f.ButtonOnScreen);

        f.Button.Owner.SetActive(false);

        // No step runs after SetActive(false), so the deactivation itself has to restore scale and
        // hover flag; waiting for a later frame would fail here.
        Assert.Equal(before, f.ButtonRect.LocalScale);
        Assert.False(f.Button.IsHovered);
    }

    [Theory]
    [InlineData(true, 1, 0, 1)]
    [InlineData(false, 0, 1, 0)]
    public void a_click_acts_and_is_told_to_the_router_or_is_refused(bool interactable, int clicks, int refusals, int routerClicks)
    {
        var f = new Fixture();
        f.Button.Interactable = interactable;

        f.Host.Click("Canvas/Play");

        Assert.Equal((clicks, refusals, routerClicks), (f.Clicks, f.Refusals, f.RouterClicks));
    }

    [Fact]
    public void a_press_on_a_piece_that_presses_skip_tells_that_piece_and_reaches_no_other()
    {
        var f = new Fixture();

        f.Host.TapScene(Fixture.HiddenPoint);
        f.Host.TapScene(Fixture.PiecePoint);

        // Tuples read (Refused, Presses). Checking both counters on both pieces after both taps
        // shows that neither tap leaked to the other piece.
        Assert.Equal((1, 0), (f.Hidden.Refused, f.Hidden.Presses));
        Assert.Equal((0, 1), (f.Piece.Refused, f.Piece.Presses));
    }
}
