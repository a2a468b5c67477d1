namespace Threefold;

/// <summary>Where the window was when the game last closed: size and position of the window (not of the full screen), and whether it was full screen.</summary>
public sealed class WindowSettings : ISettingsSection
{
    public const int MinSize = 200;
    public const int MaxSize = 16384;

    /// <summary>Far beyond any desktop of monitors side by side; the window places a position it cannot show anew.</summary>
    public const int MaxPosition = 100_000;

    /// <summary>Null until the window was closed once.</summary>
    public int? Width;

    public int? Height;

    public int? X;

    public int? Y;

    public bool FullScreen;

    public bool HasSize => Width is not null && Height is not null;

    public bool HasPosition => X is not null && Y is not null;

    public void Sanitize()
    {
        if (Width is not (>= MinSize and <= MaxSize) || Height is not (>= MinSize and <= MaxSize))
        {
            Width = null;
            Height = null;
        }
        if (X is not (>= -MaxPosition and <= MaxPosition) || Y is not (>= -MaxPosition and <= MaxPosition))
        {
            X = null;
            Y = null;
        }
    }
}
