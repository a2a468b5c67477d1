using Threefold.TestSupport;
using Threefold.Engine.Raylib;

namespace Engine.Tests.Window;

/// <summary>A test that opens a real window and drives the real pointer with xdotool; skipped, with the reason, where it cannot.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (RaylibHost.DisplayProblem() is { } problem)
        {
            Skip = problem;
        }
        else if (!Xdotool.IsInstalled)
        {
            Skip = "xdotool is not installed (Debian package xdotool); it moves and clicks the pointer.";
        }
    }
}
