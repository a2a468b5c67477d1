using System.Numerics;

namespace Threefold.Engine;

/// <summary>
/// Runs a scene without a window: frames of a chosen length, presses and clicks injected through
/// the same routing the window uses, and the draw list of the last frame for inspection.
/// Exceptions from components are thrown, so a faulty handler fails the test that drove it.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(Scene scene, int width = 540, int height = 960)
    {
        Scene = scene;
        Scene.Current = scene;
        scene.ThrowExceptions = true;
        scene.Screen.SetSize(width, height);
    }

    /// <summary>The scene being run; follows a scene load (<see cref="SceneLoader"/>) at the next frame.</summary>
    public Scene Scene { get; private set; }

    /// <summary>Seconds per frame; 60 frames per simulated second by default.</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    public RenderFrame Frame { get; } = new();

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            StepOnce();
        }
    }

    private void StepOnce()
    {
        if (SceneLoader.TakeReplacement(Scene) is { } next)
        {
            next.ThrowExceptions = true;
            next.Screen.SetSize(Scene.Screen.Width, Scene.Screen.Height);
            Scene.Unload();
            Scene = next;
        }
        Scene.Step(FrameTime);
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void Run(float seconds)
    {
        var elapsed = 0.0;
        while (elapsed < seconds - 1e-9)
        {
            StepOnce();
            elapsed += Scene.Clock.UnscaledDeltaTime;
        }
    }

    /// <summary>Steps frames until the condition holds; false if it did not within the time.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 10f)
    {
        var elapsed = 0.0;
        while (!condition())
        {
            if (elapsed >= maxSeconds)
            {
                return false;
            }
            StepOnce();
            elapsed += Scene.Clock.UnscaledDeltaTime;
        }
        return true;
    }

    /// <summary>A press and release at a screen pixel, routed in the next frame's input phase.</summary>
    public void Tap(Vector2 screenPoint, bool step = true)
    {
        Scene.Input.Queue(new PointerEvent(PointerEventKind.Down, screenPoint));
        Scene.Input.Queue(new PointerEvent(PointerEventKind.Up, screenPoint));
        if (step)
        {
            Step();
        }
    }

    /// <summary>A tap at a scene point, seen through the main camera.</summary>
    public void TapScene(Vector2 scenePoint, bool step = true)
    {
        var camera = Scene.MainCamera ?? throw new InvalidOperationException("The scene has no camera.");
        Tap(camera.WorldToScreen(scenePoint), step);
    }

    /// <summary>A key pressed and let go, seen as one press by the next frame.</summary>
    public void PressKey(Key key, bool step = true)
    {
        Scene.Input.SetKey(key, true);
        Scene.Input.SetKey(key, false);
        if (step)
        {
            Step();
        }
    }

    public void Resize(int width, int height) => Scene.Screen.SetSize(width, height);

    public RenderFrame Render()
    {
        Scene.Collect(Frame);
        return Frame;
    }
}
