using Threefold.Engine.Raylib;

namespace Threefold.Desktop;

/// <summary>Carries the window's place between the desktop settings and the window, across runs.</summary>
public static class WindowKeeper
{
    /// <summary>The window of last time, or null on a first run (the window then opens at its default size).</summary>
    public static WindowPlacement? Placement(WindowSettings saved) =>
        saved.HasSize ? new WindowPlacement(saved.Width!.Value, saved.Height!.Value, saved.X, saved.Y, saved.FullScreen) : null;

    public static void Remember(WindowSettings saved, WindowPlacement now)
    {
        saved.Width = now.Width;
        saved.Height = now.Height;
        saved.X = now.X;
        saved.Y = now.Y;
        saved.FullScreen = now.FullScreen;
        saved.Sanitize();
    }
}
