/*
 * Runs RaylibHost in a real window and checks input, drawing, scene building and window placement
 * from end to end. TestScene supplies a red tile and a blue button that count their presses, and
 * tells where both are on screen. The tests open the host, run frames, and then look at those
 * counts, the placement or the captured pixels. Frames have to run between an action and its
 * check, because input and window changes reach the scene only through them. Some tests hand the
 * host a finished scene, others a function that builds it while the window opens.
 */
using Threefold.TestSupport;
using System.Numerics;
using Threefold.Engine;
using Threefold.Engine.Raylib;
using Threefold.Engine.UI;

namespace Engine.Tests.Window;

/// <summary>
/// The real window under a (virtual) display: xdotool moves and presses the X pointer, raylib
/// reads it, and the host feeds it to the scene exactly as in the game.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RaylibHostWindowTests() : WindowTest("window")
{
    private const string Title = "Threefold window test";
    private static readonly Color Background = Color.FromBytes(20, 40, 60);
    private sealed class PressRecorder : Component
    {
        public int Presses { get; private set; }

        protected internal override void OnPress() => Presses++;
    }

    /// <summary>
    /// Tells how often the scene was stepped and on which thread it started, which shows whether
    /// the first frame was stepped ahead of the window's own loop.
    /// </summary>
    private sealed class StepCounter : Component
    {
        public int Updates { get; private set; }

        public int StartedOn { get; private set; }

        protected internal override void Start() => StartedOn = Environment.CurrentManagedThreadId;

        protected internal override void Update() => Updates++;
    }

    private sealed class TestScene
    {
        /// <summary>
        /// The picture is written to disk first, because the texture refers to it by path; the size
        /// given to the texture matches the 128 × 128 file. The tile needs its collider to be
        /// pressed, and the recorder sits on the same object to receive the press.
        /// </summary>
        public TestScene(string folder)
        {
            Scene = new Scene("Window test");
            Scene.CreateObject("Camera").AddComponent<Camera>(c =>
            {
                c.OrthographicSize = 7f;
                c.BackgroundColor = Background;
            });
            var png = Path.Combine(folder, "red.png");
            TestPng.Write(png, 128, 128, 220, 30, 30);
            var sprite = new Sprite(new Texture2D("test/red", png, 128, 128), "red");
            var tile = Scene.CreateObject("Tile");
            tile.Transform.Position = new Vector3(-1.5f, 3f, 0f);
            tile.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
            tile.AddComponent<SpriteRenderer>(r => r.Sprite = sprite);
            tile.AddComponent<BoxCollider>();
            Tile = tile.AddComponent<PressRecorder>();

            var canvas = UiElements.CreateCanvas(Scene, "Canvas");
            var rect = UiElements.Create(Scene, "Play", canvas.Owner);
            rect.AnchoredPosition = new Vector2(0f, -500f);
            rect.SizeDelta = new Vector2(500f, 250f);
            rect.Owner.AddComponent<Image>(i => i.Color = Color.FromBytes(30, 60, 230));
            Button = rect.Owner.AddComponent<Button>();
            Button.OnClick.AddListener(() => Clicks++);
        }

        public Scene Scene { get; }

        public PressRecorder Tile { get; }

        public Button Button { get; }

        public int Clicks { get; private set; }

        /// <summary>
        /// Worked out anew on each read from the camera and the screen size of that moment, so it
        /// stays right after the window changes size. Read it only once the host has given the
        /// scene its size.
        /// </summary>
        public Vector2 TileOnScreen => Scene.MainCamera!.WorldToScreen(new Vector2(-1.5f, 3f));

        public Vector2 ButtonOnScreen
        {
            get
            {
                var rect = Button.Owner.GetComponent<RectTransform>()!.GetScreenRect();
                return rect.Center;
            }
        }
    }

    [PointerWindowFact]
    public void presses_on_the_sprite_and_the_button_arrive_through_the_window_and_the_screenshot_shows_them()
    {
        var test = new TestScene(Folder);
        using var host = new RaylibHost(test.Scene, new RaylibHostOptions
        {
            Title = Title,
            Width = 270,
            Height = 480,
            MinWidth = 200,
            MinHeight = 300,
            EnableAudio = false,
            FitToMonitor = false,
        });
        host.Open();
        host.Run(5);
        Assert.Equal((270, 480), (test.Scene.Screen.Width, test.Scene.Screen.Height));
        var window = FindWindow(Title);

        Press(host, window, test.TileOnScreen, () => test.Tile.Presses > 0);
        // The click count is still 0, so the press reached the tile and not the button.
        Assert.Equal((1, 0), (test.Tile.Presses, test.Clicks));

        Press(host, window, test.ButtonOnScreen, () => test.Clicks > 0);
        // Both counts are totals: the tile still has its single press, so the button's press did
        // not reach it too.
        Assert.Equal((1, 1), (test.Tile.Presses, test.Clicks));

        // Away from the pointer, so the button is drawn in its normal tint.
        MovePointer(window, 5, 5);
        host.Run(3);
        var shot = Path.Combine(Folder, "shot.png");
        host.SaveScreenshot(shot);
        Assert.Equal((270, 480), PngInfo.ReadSize(shot));

        var pixels = host.CaptureScreen();
        AssertColor((220, 30, 30), pixels, test.TileOnScreen);
        AssertColor((30, 60, 230), pixels, test.ButtonOnScreen);
        // Two points beside the shapes, one near the right edge and one 60 pixels from the tile's
        // centre, show that the shapes end where they should and the camera's background fills the
        // rest.
        AssertColor((20, 40, 60), pixels, new Vector2(260f, 240f));
        AssertColor((20, 40, 60), pixels, test.TileOnScreen + new Vector2(0f, 60f));
    }

    [WindowFact]
    public void a_scene_given_as_its_build_is_built_off_the_window_thread_and_a_failed_build_comes_out_of_open()
    {
        var options = new RaylibHostOptions { Title = Title, Width = 270, Height = 480, MinWidth = 200, MinHeight = 300, EnableAudio = false, FitToMonitor = false };
        var windowThread = Environment.CurrentManagedThreadId;
        // Starts as the window's thread, so the check below also fails if the build never ran.
        var builtOn = windowThread;
        TestScene? test = null;
        // The block closes this host before the failing one opens its window.
        using (var host = new RaylibHost(() =>
        {
            builtOn = Environment.CurrentManagedThreadId;
            test = new TestScene(Folder);
            return test.Scene;
        }, options))
        {
            host.Open();
            Assert.NotEqual(windowThread, builtOn);
            Assert.Same(test!.Scene, host.Scene);
            host.Run(3);
            AssertColor((220, 30, 30), host.CaptureScreen(), test.TileOnScreen);
        }

        using var failing = new RaylibHost(() => throw new InvalidDataException("no scene"), options);
        // Assert.Throws wants the exact type, so the build's exception must leave Open as it was
        // thrown and not wrapped in an AggregateException.
        Assert.Equal("no scene", Assert.Throws<InvalidDataException>(failing.Open).Message);
    }

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void a_built_scenes_first_frame_is_stepped_and_its_pictures_decoded_while_the_window_opens_then_drawn_as_it_is(bool fullScreen)
    {
        // No frame limit and no wait for the display. The size comes from the placement, which
        // also decides whether the window returns to full screen.
        var options = new RaylibHostOptions { Title = Title, EnableAudio = false, FitToMonitor = false, VSync = false, TargetFps = 0, MinWidth = 200, MinHeight = 300, Placement = new WindowPlacement(270, 480, 40, 40, fullScreen) };
        var builds = 0;
        TestScene? test = null;
        StepCounter? counter = null;
        using var host = new RaylibHost(() =>
        {
            builds++;
            // Still building when a returning full-screen window goes full screen.
            Thread.Sleep(fullScreen ? 400 : 0);
            test = new TestScene(Folder);
            counter = test.Scene.CreateObject("Counter").AddComponent<StepCounter>();
            return test.Scene;
        }, options);
        host.Open();
        Assert.Equal(1, builds);
        // Start ran on another thread and one Update is already done when Open returns: the first
        // frame was stepped there, before any RunFrame.
        Assert.NotEqual(Environment.CurrentManagedThreadId, counter!.StartedOn);
        Assert.Equal(1, counter.Updates);

        Assert.True(host.RunFrame());
        var (pending, takenAhead, dropped) = host.Textures!.Decodes;
        // The scene has one picture file, red.png: its decode was used ahead of time, with none
        // left waiting and none thrown away.
        Assert.Equal((0, 1, 0), (pending, takenAhead, dropped));
        // Full screen changes the scene's size, so the step counts checked further down hold only
        // for the window that kept its size; this branch checks the picture and returns.
        if (fullScreen)
        {
            // The window system makes it full screen a few frames later; then the scene has the size it shows.
            Assert.True(RunUntil(host, () => test!.Scene.Screen.Width > 270), "the window did not go full screen");
            var full = host.CaptureScreen();
            Assert.Equal((full.Width, full.Height), (test!.Scene.Screen.Width, test.Scene.Screen.Height));
            AssertColor((220, 30, 30), full, test.TileOnScreen);
            // raylib remembers the mode past the window's end: the next window starts as a window again.
            host.ToggleFullScreen();
            host.Run(2);
            return;
        }
        // Drawn as it was stepped, the window having kept its size.
        Assert.Equal(1, counter.Updates);
        var pixels = host.CaptureScreen();
        Assert.Equal((270, 480), (pixels.Width, pixels.Height));
        AssertColor((220, 30, 30), pixels, test!.TileOnScreen);
        // The first RunFrame only drew the frame stepped during Open, leaving the count at 1; from
        // the second one on, stepping goes on as usual.
        Assert.True(host.RunFrame());
        Assert.Equal(2, counter.Updates);
    }

    [PointerWindowFact]
    public void the_window_opens_where_it_was_and_f11_and_alt_enter_go_full_screen_and_back_there()
    {
        var test = new TestScene(Folder);
        // No width or height is set in the options, so the 700 × 500 checked below can only come
        // from this placement.
        var before = new WindowPlacement(700, 500, 90, 70, false);
        using var host = new RaylibHost(test.Scene, new RaylibHostOptions
        {
            Title = Title,
            EnableAudio = false,
            Placement = before,
        });
        host.Open();
        host.Run(3);
        Assert.Equal(before, host.Placement);
        Assert.Equal((700, 500), (test.Scene.Screen.Width, test.Scene.Screen.Height));
        var window = FindWindow(Title);

        // Key presses go to the window with the focus, so it must have it before the first tap.
        Xdotool.Run("windowfocus", "--sync", window);
        // Both shortcuts go through the same round trip; an empty first entry means that no key is
        // held.
        foreach (var (held, key) in new[] { ("", "F11"), ("alt", "Return") })
        {
            void Tap()
            {
                // The held key goes down a frame ahead, as a hand presses Alt before Enter.
                if (held != "")
                {
                    Xdotool.Run("keydown", held);
                    host.Run(2);
                }
                Xdotool.Run("key", key);
                host.Run(2);
                // Released only after the frames that read Enter, so that Alt is still down when
                // the host sees the press.
                if (held != "")
                {
                    Xdotool.Run("keyup", held);
                }
            }

            Tap();
            // The window system answers in its own time, so frames run until the change shows;
            // three more let size and placement settle.
            Assert.True(RunUntil(host, () => host.IsFullScreen), key + " did not go full screen");
            host.Run(3);
            // While full screen, the placement keeps the window's old rectangle and only the flag
            // changes. That is what lets the second tap, and a later start, return to 700 × 500 at
            // (90, 70).
            Assert.Equal(before with { FullScreen = true }, host.Placement);
            Assert.True(test.Scene.Screen.Width > 700, "the full screen is no larger than the window");

            Tap();
            Assert.True(RunUntil(host, () => !host.IsFullScreen), key + " did not come back from full screen");
            host.Run(3);
            Assert.Equal(before, host.Placement);
        }
    }

    [WindowFact]
    public void a_window_last_seen_on_a_monitor_that_is_gone_opens_where_the_desktop_puts_it()
    {
        var test = new TestScene(Folder);
        using var host = new RaylibHost(test.Scene, new RaylibHostOptions
        {
            Title = Title,
            EnableAudio = false,
            Placement = new WindowPlacement(600, 400, 50_000, -9_000, false),
        });
        host.Open();
        host.Run(3);

        var placed = host.Placement;
        Assert.Equal((600, 400), (placed.Width, placed.Height));
        // The position is left to the desktop, so only a range can be checked: from one window
        // size before the origin up to 1280 and 1024. The stored 50,000 and -9,000 lie far outside
        // it. The size must be kept.
        Assert.InRange(placed.X!.Value, -600, 1280);
        Assert.InRange(placed.Y!.Value, -400, 1024);
    }

    /// <summary>
    /// Cuts the position down to a whole pixel, so (83.6, 137.1) reads pixel (83, 137), and allows
    /// a difference of 3 per channel; alpha is ignored.
    /// </summary>
    private static void AssertColor((int R, int G, int B) expected, ScreenPixels pixels, Vector2 at)
    {
        var (r, g, b, _) = pixels[(int)at.X, (int)at.Y];
        var near = Math.Abs(r - expected.R) <= 3 && Math.Abs(g - expected.G) <= 3 && Math.Abs(b - expected.B) <= 3;
        Assert.True(near, $"pixel at {at} is ({r}, {g}, {b}), expected {expected}");
    }
}
