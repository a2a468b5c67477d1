namespace Threefold.Engine;

/// <summary>
/// Where sound sources send their clips: the window's sound card, or a silent device that only
/// keeps time. Sources reach it through <see cref="AudioDevice.Current"/>.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>False for a device that plays nothing aloud.</summary>
    bool IsAudible { get; }

    /// <summary>Starts a clip from its beginning on a voice of its own, so plays overlap.</summary>
#pragma warning disable CA1716 // the source's own word; no code in another language implements a device
    IAudioVoice Play(AudioClip clip, float volume, bool loop, GameClock clock);
#pragma warning restore CA1716

    /// <summary>Once per frame, from the host: feeds streams and frees finished voices.</summary>
    void Update();
}
