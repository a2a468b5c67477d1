using Threefold.Engine.Raylib;

namespace Threefold.TestSupport;

/// <summary>A test that opens the real window and drives the real pointer with xdotool; skipped, with the reason, where it cannot.</summary>
public sealed class PointerWindowFactAttribute : FactAttribute
{
    public PointerWindowFactAttribute() =>
        Skip = RaylibHost.DisplayProblem()
            ?? (Xdotool.IsInstalled ? null : "xdotool is not installed (Debian package xdotool); it moves and clicks the pointer.");
}
