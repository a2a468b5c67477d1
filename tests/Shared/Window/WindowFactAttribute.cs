using Threefold.Engine.Raylib;

namespace Threefold.TestSupport;

/// <summary>A test that needs a real window; skipped, with the reason, where none can open.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (RaylibHost.DisplayProblem() is { } problem)
        {
            Skip = problem;
        }
    }
}
