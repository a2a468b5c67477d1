using System.Globalization;
using System.Numerics;
using Threefold.Engine.Raylib;

namespace Threefold.TestSupport;

/// <summary>
/// A test in the real window. It holds the machine's one window for as long as it runs and has a
/// folder of its own for pictures: the folder named by <c>keepVariable</c> when that is set (the
/// pictures are kept for looking at), otherwise a temporary one removed afterwards.
/// </summary>
public abstract class WindowTest : IDisposable
{
    public const int MaxFramesPerStep = 600;

    private readonly IDisposable display = WindowTestLock.Acquire();
    private readonly bool keepFolder;

    protected WindowTest(string name, string? keepVariable = null)
    {
        if (keepVariable is not null && Environment.GetEnvironmentVariable(keepVariable) is { Length: > 0 } kept)
        {
            Folder = Directory.CreateDirectory(kept).FullName;
            keepFolder = true;
        }
        else
        {
            Folder = Directory.CreateTempSubdirectory("threefold-" + name + "-").FullName;
        }
    }

    protected string Folder { get; }

    /// <summary>Frames until the condition holds, bounded so a lost event fails instead of hanging.</summary>
    protected static bool RunUntil(RaylibHost host, Func<bool> condition, int maxFrames = MaxFramesPerStep)
    {
        for (var i = 0; i < maxFrames && !condition(); i++)
        {
            host.RunFrame();
        }
        return condition();
    }

    /// <summary>The X window of the given title, waiting until it is mapped.</summary>
    protected static string FindWindow(string title) => Xdotool.Run("search", "--sync", "--name", "^" + title + "$").Split('\n')[0];

    /// <summary>
    /// Moves the real pointer over a window pixel, presses, and releases on later frames, each step
    /// seen by the scene before the next; then frames until <paramref name="done"/> holds.
    /// </summary>
    protected static void Press(RaylibHost host, string window, Vector2 point, Func<bool>? done = null, string what = "the press")
    {
        var (x, y) = ((int)point.X, (int)point.Y);
        MovePointer(window, x, y);
        Assert.True(RunUntil(host, () => host.Scene.Input.PointerPosition == new Vector2(x, y)), $"the pointer never reached {what}");
        // raylib keeps the button state per frame: a press and a release in one poll would be lost.
        Xdotool.Run("mousedown", "1");
        Assert.True(RunUntil(host, () => host.Scene.Input.PointerHeld), $"{what} never reached the scene");
        Xdotool.Run("mouseup", "1");
        Assert.True(RunUntil(host, () => !host.Scene.Input.PointerHeld && (done?.Invoke() ?? true)), $"{what} did not lead on");
    }

    protected static void MovePointer(string window, int x, int y) =>
        Xdotool.Run("mousemove", "--sync", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (!disposing)
        {
            return;
        }
        if (!keepFolder)
        {
            try
            {
                Directory.Delete(Folder, true);
            }
            catch (IOException)
            {
            }
        }
        display.Dispose();
    }
}
