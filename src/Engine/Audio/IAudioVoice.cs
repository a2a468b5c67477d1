namespace Threefold.Engine;

/// <summary>One playing clip. Once it has ended or was stopped it never plays again.</summary>
public interface IAudioVoice
{
    AudioClip Clip { get; }

    /// <summary>Sounding now: started, not paused, not ended, not stopped.</summary>
    bool IsPlaying { get; }

    bool IsPaused { get; }

    /// <summary>Ended (a clip that does not loop ran out) or stopped.</summary>
    bool IsFinished { get; }

    /// <summary>Seconds into the clip.</summary>
    float Time { get; }

    float Volume { get; set; }

    // The words of the sources a voice serves; no code in another language implements one.
#pragma warning disable CA1716
    bool Loop { get; set; }

    void Pause();

    void Resume();

    void Stop();
#pragma warning restore CA1716
}
