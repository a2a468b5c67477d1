namespace Threefold;

/// <summary>When the way out of a level restarts the level timer, against the opening of the next screen.</summary>
public enum TimerRestart
{
    /// <summary>A level opened next waits for its first triple before its timer runs.</summary>
    BeforeNextScreen,

    /// <summary>A level opened next is timed from its start.</summary>
    AfterNextScreen,
}
