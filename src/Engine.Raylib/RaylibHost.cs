using System.Numerics;
using Raylib_cs;
using Threefold.Engine.UI;
using Image = Raylib_cs.Image;
using Rl = Raylib_cs.Raylib;

namespace Threefold.Engine.Raylib;

/// <summary>
/// Runs a scene in a desktop window. One frame: window events (size, focus, F11) → keys and
/// mouse into the scene's input queue → sound device → <see cref="Scene.Step"/> (its own order:
/// clock → input → starts → updates → routines → physics → destruction) →
/// <see cref="Scene.Collect"/> → drawing of that list.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    private readonly RaylibHostOptions options;
    private readonly Func<Scene>? build;
    private Scene? scene;
    private (int Width, int Height)? preparedFor;
    private bool preparing;
    private readonly RaylibInput input = new();
    private RaylibRenderer? renderer;
    private RaylibAudioDevice? audio;
    private Task<RaylibAudioDevice?>? soundOpening;
    private IAudioDevice? silentAudio;
    private ITextMeasurer? previousMeasurer;
    private bool focused = true;
    private PointerCursor shownCursor = PointerCursor.Arrow;
    private readonly RenderFrame shown = new();
    private bool shownValid;
    private (int Width, int Height) shownSize;
    private readonly System.Diagnostics.Stopwatch clock = new();
    private double lastFrameAt = double.NaN;
    private double nextFrameAt;
    private (int Width, int Height, Vector2 Position)? windowed;

    public RaylibHost(Scene scene, RaylibHostOptions? options = null)
    {
        this.scene = scene;
        this.options = options ?? new RaylibHostOptions();
    }

    /// <summary>
    /// A host that makes its scene itself: <see cref="Open"/> builds it and prepares its first
    /// frame (the first step, the draw list, its pictures decoded and its font sizes rasterised)
    /// on a worker thread while the window opens, which keeps the main thread waiting on the
    /// display for a good while; the first <see cref="RunFrame"/> draws that frame. What the build
    /// throws comes out of <see cref="Open"/>.
    /// </summary>
    public RaylibHost(Func<Scene> build, RaylibHostOptions? options = null)
    {
        this.build = build;
        this.options = options ?? new RaylibHostOptions();
    }

    /// <summary>The scene being run; follows a scene load (<see cref="SceneLoader"/>) at the next frame.</summary>
    public Scene Scene
    {
        get => scene ??= build!();
        private set => scene = value;
    }

    /// <summary>The draw list of the last frame.</summary>
    public RenderFrame Frame { get; } = new();

    public bool IsOpen { get; private set; }

    public long FramesRun { get; private set; }

    /// <summary>Frames actually drawn: a frame that shows what is already on screen is not.</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>How the last frame drawn was batched for the driver, for the bench.</summary>
    public DrawCounts LastDrawCounts => renderer?.Counts.Last ?? default;

    /// <summary>The window's uploaded pictures, for tests of what stays loaded.</summary>
    internal TextureCache? Textures => renderer?.Textures;

    /// <summary>The window's faces, for tests of what their textures hold.</summary>
    internal FontLibrary? Fonts => renderer?.Fonts;

    /// <summary>Why no window can open here, or null when a display exists.</summary>
    public static string? DisplayProblem()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
                && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            {
                return "No display: neither DISPLAY nor WAYLAND_DISPLAY is set (run under xvfb-run for a virtual one).";
            }
        }
        return null;
    }

    /// <summary>Opens the window and the sound card. Throws when there is no display.</summary>
    public void Open()
    {
        if (IsOpen)
        {
            return;
        }
        // raylib ends the process when it finds no display, so ask first.
        if (DisplayProblem() is { } problem)
        {
            throw new InvalidOperationException(problem);
        }
        NativeHeap.KeepLargeBlocksApart();
        Rl.SetTraceLogLevel(TraceLogLevel.Error);
        // Asking fontconfig takes a while: it runs while the window opens.
        renderer = new RaylibRenderer(new FontLibrary(Task.Run(SystemFontFinder.Find)));
        // So does opening the sound card, which needs neither the window nor the scene.
        soundOpening = options.EnableAudio ? Task.Run(RaylibAudioDevice.TryOpen) : null;
        var placement = options.Placement;
        var size = (placement?.Width ?? options.Width, placement?.Height ?? options.Height);
        using var windowOpen = new ManualResetEventSlim();
        preparing = scene is null && build is not null;
        var firstFrame = preparing ? Task.Run(() => PrepareFirstFrame(size, windowOpen)) : null;
        try
        {
            OpenWindow(size, placement);
        }
        finally
        {
            windowOpen.Set();
            if (!IsOpen)
            {
                Abandon(firstFrame);
            }
        }
        if (firstFrame is not null)
        {
            try
            {
                firstFrame.GetAwaiter().GetResult();
            }
            finally
            {
                preparing = false;
            }
        }
        else
        {
            // A scene made before Open was made with the measurer and sound card of before.
            _ = Scene;
            TakeOverMeasurerAndSound();
            renderer.Fonts.TakeFound();
        }
        Scene.Current = Scene;
        Scene.Screen.SetSize(Rl.GetScreenWidth(), Rl.GetScreenHeight());
    }

    private void OpenWindow((int Width, int Height) size, WindowPlacement? placement)
    {
        // No high-DPI flag: it reports wrong sizes after a resize; one screen pixel is one drawn pixel.
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }
        Rl.SetConfigFlags(flags);
        Rl.InitWindow(size.Width, size.Height, options.Title);
        if (!Rl.IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened (no usable display or OpenGL).");
        }
        IsOpen = true;
        Rl.SetWindowMinSize(options.MinWidth, options.MinHeight);
        Rl.SetExitKey(KeyboardKey.Null);
        // The host paces itself: raylib's wait ends in a busy loop, and skipped frames never reach it.
        Rl.SetTargetFPS(0);
        clock.Restart();
        if (options.IconResource is { } icon)
        {
            SetWindowIcon(icon);
        }
        if (placement is not null)
        {
            PlaceAsBefore(placement);
        }
        else if (options.FitToMonitor)
        {
            FitToMonitor();
        }
    }

    /// <summary>
    /// On a worker thread while the window opens: the scene built, then its first step with the
    /// window's measurer and sound card, at the size the window is opened at, and the processor's
    /// part of drawing it started. Nothing here touches the window.
    /// </summary>
    private void PrepareFirstFrame((int Width, int Height) size, ManualResetEventSlim windowOpen)
    {
        var built = build!();
        scene = built;
        renderer!.Fonts.TakeFound();
        // raylib's own font, the stand-in when the system has none, exists only with the window.
        if (renderer.Fonts.UsesBuiltInFont)
        {
            windowOpen.Wait();
        }
        TakeOverMeasurerAndSound();
        Scene.Current = built;
        built.Screen.SetSize(size.Width, size.Height);
        built.Step(0f);
        built.Collect(Frame);
        renderer.Prepare(Frame, size);
        preparedFor = size;
    }

    private void TakeOverMeasurerAndSound()
    {
        previousMeasurer = TextMeasure.Current;
        TextMeasure.Current = renderer!.Measurer;
        audio = TakeOpenedSound();
        if (audio is not null)
        {
            silentAudio = AudioDevice.Current;
            AudioDevice.Current = audio;
        }
    }

    /// <summary>The sound card opened alongside the window, or null; each opening is taken once.</summary>
    private RaylibAudioDevice? TakeOpenedSound()
    {
        var opening = Interlocked.Exchange(ref soundOpening, null);
        return opening?.GetAwaiter().GetResult();
    }

    /// <summary>The window did not open: what the preparation took over is given back.</summary>
    private void Abandon(Task? firstFrame)
    {
        try
        {
            firstFrame?.Wait();
        }
        catch (AggregateException)
        {
            // The window's own failure is the one to report.
        }
        preparing = false;
        // Opened and never taken over: the build failed before it came to that.
        TakeOpenedSound()?.Dispose();
        if (previousMeasurer is not null && TextMeasure.Current == renderer?.Measurer)
        {
            TextMeasure.Current = previousMeasurer;
        }
        if (audio is not null)
        {
            AudioDevice.Current = silentAudio ?? new HeadlessAudioDevice();
            audio.Dispose();
            audio = null;
        }
        renderer?.Dispose();
        renderer = null;
        preparedFor = null;
    }

    // A missing icon is no reason to stop: the window keeps the system's icon and the log says why.
    private static void SetWindowIcon(string resource)
    {
        var file = Resources.FindFile(resource, [".png"]);
        if (file is null || LoadIconImage(file) is not { } image)
        {
            EngineLog.Warning($"Window icon \"{resource}\" not found or unreadable; the window keeps the system's icon.");
            return;
        }
        Rl.SetWindowIcon(image);
        Rl.UnloadImage(image);
    }

    /// <summary>The picture in the one format window systems take (8-bit RGBA), or null when it cannot be read.</summary>
    internal static unsafe Image? LoadIconImage(string file)
    {
        var image = Rl.LoadImage(file);
        if (image.Data == null)
        {
            return null;
        }
        // raylib hands any other format on to the window system, which drops it without a word.
        Rl.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        return image;
    }

    /// <summary>Runs one frame; false once the window was asked to close.</summary>
    public bool RunFrame()
    {
        if (!IsOpen || renderer is null)
        {
            throw new InvalidOperationException("The window is not open.");
        }
        if (Rl.WindowShouldClose())
        {
            return false;
        }
        if (SceneLoader.TakeReplacement(Scene) is { } next)
        {
            Scene.Unload();
            Scene = next;
            preparedFor = null;
            Scene.Screen.SetSize(Rl.GetScreenWidth(), Rl.GetScreenHeight());
        }
        Scene.Current = Scene;
        var now = clock.Elapsed.TotalSeconds;
        var frameTime = double.IsNaN(lastFrameAt) ? 0f : (float)(now - lastFrameAt);
        lastFrameAt = now;
        input.TakePresses();
        var wasFocused = focused;
        ReadWindow();
        // A window given back its focus may have been covered: it is drawn whole again.
        var windowChanged = shownSize != (Scene.Screen.Width, Scene.Screen.Height) || (focused && !wasFocused);
        input.Read(Scene.Input);
        AudioDevice.Current.Update();
        // The first frame, stepped while the window opened, is drawn as it is if the window kept its size.
        var prepared = preparedFor == (Scene.Screen.Width, Scene.Screen.Height);
        preparedFor = null;
        if (!prepared)
        {
            Scene.Step(frameTime);
        }
        ShowCursor(Scene.Input.Cursor);
        if (!prepared)
        {
            Scene.Collect(Frame);
        }
        if (!options.DrawOnlyChanges || !shownValid || windowChanged || !Frame.LooksLike(shown))
        {
            Rl.BeginDrawing();
            renderer.Draw(Frame);
            Rl.EndDrawing();
            shown.CopyFrom(Frame);
            shownValid = true;
            shownSize = (Scene.Screen.Width, Scene.Screen.Height);
            FramesDrawn++;
        }
        else
        {
            // The same pictures stay in use, and input still has to come in.
            renderer.Keep(Frame);
            Rl.PollInputEvents();
        }
        FramesRun++;
        Pace(now);
        return true;
    }

    /// <summary>Sleeps until the next frame is due at the target rate, without drifting.</summary>
    private void Pace(double frameStart)
    {
        if (options.TargetFps <= 0)
        {
            return;
        }
        var period = 1.0 / options.TargetFps;
        nextFrameAt += period;
        if (nextFrameAt < frameStart)
        {
            // Fallen behind (a long frame, a stop in a debugger): count again from this frame.
            nextFrameAt = frameStart + period;
        }
        var wait = nextFrameAt - clock.Elapsed.TotalSeconds;
        if (wait > 0)
        {
            Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
    }

    /// <summary>Runs frames until the window closes, or for <paramref name="maxFrames"/> frames when positive.</summary>
    public void Run(int maxFrames = 0)
    {
        Open();
        for (var i = 0; maxFrames <= 0 || i < maxFrames; i++)
        {
            if (!RunFrame())
            {
                return;
            }
        }
    }

    /// <summary>Whether the window fills its monitor (borderless), switched by F11 and Alt+Enter.</summary>
    public bool IsFullScreen => windowed is not null;

    /// <summary>Where the window is now; while full screen, the window it goes back to.</summary>
    public WindowPlacement Placement
    {
        get
        {
            if (!IsOpen)
            {
                throw new InvalidOperationException("The window is not open.");
            }
            if (windowed is var (width, height, position))
            {
                return new WindowPlacement(width, height, (int)position.X, (int)position.Y, true);
            }
            var now = Rl.GetWindowPosition();
            return new WindowPlacement(Rl.GetScreenWidth(), Rl.GetScreenHeight(), (int)now.X, (int)now.Y, false);
        }
    }

    /// <summary>Into borderless full screen, or back to the window it came from.</summary>
    public void ToggleFullScreen()
    {
        if (!IsOpen)
        {
            throw new InvalidOperationException("The window is not open.");
        }
        if (windowed is null)
        {
            windowed = (Rl.GetScreenWidth(), Rl.GetScreenHeight(), Rl.GetWindowPosition());
            Rl.ToggleBorderlessWindowed();
        }
        else
        {
            var (width, height, position) = windowed.Value;
            windowed = null;
            Rl.ToggleBorderlessWindowed();
            Rl.SetWindowSize(width, height);
            Rl.SetWindowPosition((int)position.X, (int)position.Y);
        }
        // A returning full-screen window goes full screen while the worker still has the scene; Open sizes it after.
        if (!preparing)
        {
            Scene.Screen.SetSize(Rl.GetScreenWidth(), Rl.GetScreenHeight());
        }
    }

    public void SetWindowSize(int width, int height)
    {
        if (!IsOpen)
        {
            throw new InvalidOperationException("The window is not open.");
        }
        Rl.SetWindowSize(Math.Max(width, options.MinWidth), Math.Max(height, options.MinHeight));
        Scene.Screen.SetSize(Rl.GetScreenWidth(), Rl.GetScreenHeight());
    }

    /// <summary>Width and height of a single line of text as the window draws it.</summary>
    public Vector2 MeasureText(string text, float fontSize, bool bold = false) =>
        renderer?.MeasureText(text, fontSize, bold) ?? throw new InvalidOperationException("The window is not open.");

    /// <summary>The pixels of the last frame, drawn again into the back buffer and read back.</summary>
    public unsafe ScreenPixels CaptureScreen()
    {
        var image = ReadBackBuffer();
        try
        {
            var bytes = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
            return new ScreenPixels(image.Width, image.Height, bytes);
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    /// <summary>Saves the last frame as a PNG (an absolute path is made of a relative one).</summary>
    public void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        var image = ReadBackBuffer();
        try
        {
            if (!Rl.ExportImage(image, full))
            {
                throw new IOException($"The screenshot could not be written to {full}.");
            }
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    /// <summary>Tells the scene it quits, frees every texture, font and sound, then closes the window.</summary>
    public void Dispose()
    {
        if (!IsOpen)
        {
            return;
        }
        // Open has taken the built scene by now; a scene whose build failed has nothing to tell.
        scene?.SendApplicationQuit();
        if (renderer is not null && TextMeasure.Current == renderer.Measurer)
        {
            TextMeasure.Current = previousMeasurer!;
        }
        renderer?.Dispose();
        renderer = null;
        if (audio is not null)
        {
            AudioDevice.Current = silentAudio ?? new HeadlessAudioDevice();
            audio.Dispose();
            audio = null;
        }
        // A build that failed left the sound card it opened untaken.
        TakeOpenedSound()?.Dispose();
        Rl.CloseWindow();
        IsOpen = false;
    }

    private Image ReadBackBuffer()
    {
        if (!IsOpen || renderer is null)
        {
            throw new InvalidOperationException("The window is not open.");
        }
        // Drawn again rather than read after the swap, whose back buffer is undefined; no events
        // are polled here, so input between frames is not lost.
        renderer.Draw(Frame);
        Rlgl.DrawRenderBatchActive();
        var image = Rl.LoadImageFromScreen();
        if (image.Format != PixelFormat.UncompressedR8G8B8A8)
        {
            Rl.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        }
        return image;
    }

    /// <summary>The pointer's look as the scene chose it; raylib is told only of a change.</summary>
    private void ShowCursor(PointerCursor cursor)
    {
        if (cursor == shownCursor)
        {
            return;
        }
        shownCursor = cursor;
        Rl.SetMouseCursor(cursor == PointerCursor.Hand ? MouseCursor.PointingHand : MouseCursor.Default);
    }

    /// <summary>The pointer's look the window shows now.</summary>
    public PointerCursor ShownCursor => shownCursor;

    private void ReadWindow()
    {
        var alt = Rl.IsKeyDown(KeyboardKey.LeftAlt) || Rl.IsKeyDown(KeyboardKey.RightAlt);
        if (input.Pressed.Contains(KeyboardKey.F11) || (alt && input.Pressed.Contains(KeyboardKey.Enter)))
        {
            ToggleFullScreen();
        }
        Scene.Screen.SetSize(Rl.GetScreenWidth(), Rl.GetScreenHeight());
        // A minimised window may keep its focus on some desktops; to the game it is left all the same.
        var nowFocused = Rl.IsWindowFocused() && !Rl.IsWindowMinimized();
        if (nowFocused != focused)
        {
            focused = nowFocused;
            Scene.SendApplicationFocus(focused);
        }
    }

    /// <summary>
    /// The window of last time, kept within today's monitors: no larger than the monitor it opens
    /// on, and at its old position only where some monitor still shows enough of it to grab.
    /// Borderless full screen behaves on every desktop.
    /// </summary>
    private void PlaceAsBefore(WindowPlacement placement)
    {
        var monitor = Rl.GetCurrentMonitor();
        var monitorWidth = Rl.GetMonitorWidth(monitor);
        var monitorHeight = Rl.GetMonitorHeight(monitor);
        var width = placement.Width;
        var height = placement.Height;
        if (monitorWidth > 0 && monitorHeight > 0 && (width > monitorWidth || height > monitorHeight))
        {
            width = Math.Max(options.MinWidth, Math.Min(width, monitorWidth));
            height = Math.Max(options.MinHeight, Math.Min(height, monitorHeight));
            Rl.SetWindowSize(width, height);
        }
        if (placement.X is { } x && placement.Y is { } y && IsGrabbable(x, y, width))
        {
            Rl.SetWindowPosition(x, y);
        }
        if (placement.FullScreen)
        {
            ToggleFullScreen();
        }
    }

    /// <summary>Whether some monitor shows a strip of the window's top edge wide enough to take hold of.</summary>
    private static bool IsGrabbable(int x, int y, int width)
    {
        const int Grip = 64;
        for (var i = 0; i < Rl.GetMonitorCount(); i++)
        {
            var origin = Rl.GetMonitorPosition(i);
            var left = Math.Max(x, (int)origin.X);
            var right = Math.Min(x + width, (int)origin.X + Rl.GetMonitorWidth(i));
            if (right - left >= Grip && y >= (int)origin.Y && y < (int)origin.Y + Rl.GetMonitorHeight(i) - Grip)
            {
                return true;
            }
        }
        return false;
    }

    private void FitToMonitor()
    {
        var monitor = Rl.GetCurrentMonitor();
        var monitorHeight = Rl.GetMonitorHeight(monitor);
        var height = Rl.GetScreenHeight();
        if (monitorHeight <= 0 || height <= monitorHeight * 0.9f)
        {
            return;
        }
        var scale = monitorHeight * 0.9f / height;
        var width = Math.Max(options.MinWidth, (int)(Rl.GetScreenWidth() * scale));
        Rl.SetWindowSize(width, Math.Max(options.MinHeight, (int)(height * scale)));
        Rl.SetWindowPosition((Rl.GetMonitorWidth(monitor) - width) / 2, (int)(monitorHeight * 0.05f));
    }
}
