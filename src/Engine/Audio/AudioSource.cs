namespace Threefold.Engine;

/// <summary>
/// Plays clips on <see cref="AudioDevice.Current"/>. <see cref="Play"/> restarts the source's own
/// clip; <see cref="PlayOneShot"/> adds a voice that overlaps whatever already plays. Pausing and
/// stopping act on every voice of the source. Disabling the source or destroying its object stops it.
/// Sound runs in real time: the scene's time scale does not slow it.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly List<(IAudioVoice Voice, float Scale)> oneShots = new();
    private IAudioVoice? main;
    private float volume = 1f;
    private bool mute;
    private bool loop;
    private AudioChannel channel;

    /// <summary>The clip that <see cref="Play"/> plays.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Whether <see cref="Play"/> repeats the clip; applies to a clip already playing too.</summary>
    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            if (main is not null)
            {
                main.Loop = value;
            }
        }
    }

    /// <summary>From 0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    /// <summary>The slider this source follows (<see cref="AudioMixer"/>); effects unless set.</summary>
    public AudioChannel Channel
    {
        get => channel;
        set
        {
            channel = value;
            ApplyVolume();
        }
    }

    /// <summary>Silences the source without stopping it.</summary>
    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            ApplyVolume();
        }
    }

    /// <summary>Any voice of this source is sounding (false while paused).</summary>
    public bool IsPlaying
    {
        get
        {
            if (main is { IsPlaying: true })
            {
                return true;
            }
            foreach (var (voice, _) in oneShots)
            {
                if (voice.IsPlaying)
                {
                    return true;
                }
            }
            return false;
        }
    }

    public bool IsPaused => main is { IsPaused: true } || oneShots.Exists(s => s.Voice.IsPaused);

    /// <summary>Seconds into the clip started by <see cref="Play"/>; 0 when it is not playing.</summary>
    public float Time => main?.Time ?? 0f;

    private float EffectiveVolume => mute ? 0f : volume * AudioMixer.VolumeOf(channel);

    /// <summary>Starts <see cref="Clip"/> from its beginning, replacing an earlier <see cref="Play"/>.</summary>
    public void Play()
    {
        main?.Stop();
        main = null;
        if (Clip is null)
        {
            return;
        }
        main = AudioDevice.Current.Play(Clip, EffectiveVolume, loop, Clock);
    }

    /// <summary>Plays a clip once over whatever this source already plays.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            return;
        }
        oneShots.RemoveAll(s => s.Voice.IsFinished);
        var scale = Math.Max(0f, volumeScale);
        oneShots.Add((AudioDevice.Current.Play(clip, EffectiveVolume * scale, false, Clock), scale));
    }

    public void Pause()
    {
        main?.Pause();
        foreach (var (voice, _) in oneShots)
        {
            voice.Pause();
        }
    }

    /// <summary>Carries on from where <see cref="Pause"/> stopped.</summary>
    public void UnPause()
    {
        main?.Resume();
        foreach (var (voice, _) in oneShots)
        {
            voice.Resume();
        }
    }

    public void Stop()
    {
        main?.Stop();
        main = null;
        foreach (var (voice, _) in oneShots)
        {
            voice.Stop();
        }
        oneShots.Clear();
    }

    protected internal override void OnEnable() => AudioMixer.Add(this);

    protected internal override void OnDisable()
    {
        AudioMixer.Remove(this);
        Stop();
    }

    internal void ApplyVolume()
    {
        if (main is not null)
        {
            main.Volume = EffectiveVolume;
        }
        foreach (var (voice, scale) in oneShots)
        {
            voice.Volume = EffectiveVolume * scale;
        }
    }
}
