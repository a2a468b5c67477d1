namespace Threefold.Engine;

/// <summary>
/// Plays nothing aloud but keeps every voice's time from the scene's real (unscaled) clock, so a
/// clip that does not loop stops playing when its length has passed, just as it would on a sound
/// card. Tests read <see cref="Played"/> to learn what was played. Also the device of a game run
/// without a sound card.
/// </summary>
public sealed class HeadlessAudioDevice : IAudioDevice
{
    private readonly List<PlayedSound> played = new();
    private readonly List<HeadlessAudioVoice> voices = new();

    public bool IsAudible => false;

    /// <summary>Every play since the device was made or cleared, oldest first.</summary>
    public IReadOnlyList<PlayedSound> Played => played;

    /// <summary>Voices playing now.</summary>
    public IReadOnlyList<IAudioVoice> Playing
    {
        get
        {
            voices.RemoveAll(v => v.IsFinished);
            return voices.Where(v => v.IsPlaying).ToArray();
        }
    }

    public IAudioVoice Play(AudioClip clip, float volume, bool loop, GameClock clock)
    {
        var voice = new HeadlessAudioVoice(clip, clock, volume, loop);
        voices.Add(voice);
        played.Add(new PlayedSound(clip.Name, volume, loop, clock.RealTime));
        return voice;
    }

    public void Update() => voices.RemoveAll(v => v.IsFinished);

    public void Clear()
    {
        played.Clear();
        voices.Clear();
    }

    public void Dispose()
    {
        foreach (var voice in voices)
        {
            voice.Stop();
        }
        voices.Clear();
    }
}
