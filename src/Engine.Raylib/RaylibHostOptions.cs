namespace Threefold.Engine.Raylib;

/// <summary>How the desktop window opens.</summary>
public sealed class RaylibHostOptions
{
    public string Title { get; set; } = "Threefold";

    /// <summary>The PNG resource shown as the window's icon, or null for the system's own.</summary>
    public string? IconResource { get; set; }

    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    public int MinWidth { get; set; } = 270;

    public int MinHeight { get; set; } = 480;

    /// <summary>Frames a second the host runs at (0: as fast as it can); it sleeps between frames rather than spinning.</summary>
    public int TargetFps { get; set; } = 60;

    /// <summary>
    /// Draw a frame only when it looks other than the frame on screen (or the window changed): a
    /// still screen costs its scene step and nothing else, a slow one a frame whenever its change
    /// shows. Off for measuring drawing.
    /// </summary>
    public bool DrawOnlyChanges { get; set; } = true;

    public bool VSync { get; set; } = true;

    /// <summary>Open the sound card; with false (or no card) sound runs on the silent device.</summary>
    public bool EnableAudio { get; set; } = true;

    /// <summary>Shrink the first window to fit a small monitor, keeping its shape.</summary>
    public bool FitToMonitor { get; set; } = true;

    /// <summary>
    /// Where the window was last time; its size replaces <see cref="Width"/> and <see cref="Height"/>
    /// and the fit to the monitor. A position that no monitor shows any more is left to the desktop.
    /// </summary>
    public WindowPlacement? Placement { get; set; }
}
