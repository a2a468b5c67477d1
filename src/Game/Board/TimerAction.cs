namespace Threefold;

/// <summary>
/// The actions carried by the hub's <see cref="GameEventSystem.TimeControl"/>. The hub takes a
/// plain number; any number not named here reaches the time bar and does nothing.
/// </summary>
public static class TimerAction
{
    public const int Pause = 1;

    public const int Resume = 2;

    /// <summary>Full time, three stars, running.</summary>
    public const int Restart = 3;

    /// <summary>The time given back by a cleared triple.</summary>
    public const int TimeBonus = 4;
}
