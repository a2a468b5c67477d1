namespace Threefold.Engine.Raylib;

/// <summary>
/// Where the window is: its size and position as a window (kept while it is full screen, so
/// leaving full screen goes back there), and whether it is full screen. A null position lets the
/// desktop place it.
/// </summary>
public sealed record WindowPlacement(int Width, int Height, int? X, int? Y, bool FullScreen);
