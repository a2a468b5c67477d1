using Threefold.Engine.Raylib;

namespace Threefold.TestSupport;

/// <summary>A test that needs a real window; skipped, with the reason, where none can open.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute() => Skip = RaylibHost.DisplayProblem();
}
