using Threefold.Engine.Raylib;

namespace Threefold.TestSupport;

/// <summary>A table of cases that needs a real window; skipped, with the reason, where none can open.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() => Skip = RaylibHost.DisplayProblem();
}
