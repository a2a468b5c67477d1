using Threefold.Engine.Raylib;

namespace Game.Tests.Screens.Navigation;

/// <summary>A test in the real window; skipped, with the reason, where no display can be opened.</summary>
public sealed class NavigationWindowFactAttribute : FactAttribute
{
    public NavigationWindowFactAttribute()
    {
        if (RaylibHost.DisplayProblem() is { } problem)
        {
            Skip = problem;
        }
    }
}
