namespace Threefold.Engine;

/// <summary>
/// Process-wide state that a run leaves behind (stored instances, caches, hooks, a seeded
/// generator). Each class that keeps such state registers its own reset here from its static
/// constructor, so a class never used has nothing to clear; <see cref="ResetAll"/> brings every
/// registered class back to the state of a fresh process (tests, benchmarks).
/// </summary>
public static class StaticState
{
    private static readonly List<Action> resets = new();

    public static void Register(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (resets)
        {
            resets.Add(reset);
        }
    }

    public static void ResetAll()
    {
        Action[] all;
        lock (resets)
        {
            // A copy: a reset that wakes another class up registers that class meanwhile.
            all = resets.ToArray();
        }
        foreach (var reset in all)
        {
            reset();
        }
    }
}
