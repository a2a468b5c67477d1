namespace Threefold.Engine;

/// <summary>Frame time of a scene: scaled (game) and real. Times are kept in double so long runs stay exact.</summary>
public sealed class GameClock
{
    /// <summary>Frame time is clamped to this bound so a stalled or minimised window does not jump the game.</summary>
    public const float MaxFrameTime = 1f / 3f;

    public float TimeScale { get; set; } = 1f;

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of the current frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the scene started.</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since the scene started.</summary>
    public double RealTime { get; private set; }

    /// <summary>Number of the current frame; 0 before the first step.</summary>
    public long FrameCount { get; private set; }

    internal void Advance(float realSeconds)
    {
        var real = Math.Clamp(realSeconds, 0f, MaxFrameTime);
        UnscaledDeltaTime = real;
        DeltaTime = real * TimeScale;
        RealTime += real;
        Time += DeltaTime;
        FrameCount++;
    }
}
