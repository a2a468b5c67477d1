/*
 * Plays one clip through raylib, either as a sound alias or as a music stream, behind one set of
 * controls. The device makes a voice through a factory, sets its volume and starts it, then calls
 * Update each frame until IsFinished, when it calls Release. The flags stopped and released are
 * never cleared, so a stopped voice stays finished. A silent voice holds no raylib handle, so each
 * path that would reach raylib checks for it first.
 */
using System.Diagnostics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Threefold.Engine.Raylib;

/// <summary>One play on the sound card: an alias of a loaded sound, or a music stream when it loops.</summary>
internal sealed class RaylibAudioVoice : IAudioVoice
{
    /// <summary>
    /// Times a sound alias for Time; it halts during a pause, so paused time is not counted.
    /// </summary>
    private readonly Stopwatch played = new();
    private Sound sound;
    private Music music;
    private readonly bool isStream;
    private readonly bool isSilent;
    private float volume = 1f;
    private bool loop;
    private bool stopped;
    private bool released;

    private RaylibAudioVoice(AudioClip clip, bool isStream, bool isSilent)
    {
        Clip = clip;
        this.isStream = isStream;
        this.isSilent = isSilent;
    }

    public static RaylibAudioVoice ForSound(AudioClip clip, Sound alias) => new(clip, false, false) { sound = alias };

    public static RaylibAudioVoice ForMusic(AudioClip clip, Music stream) => new(clip, true, false) { music = stream, loop = true };

    /// <summary>A voice for a clip that could not be loaded: it ends at once.</summary>
    public static RaylibAudioVoice Silent(AudioClip clip) => new(clip, false, true) { stopped = true };

    public AudioClip Clip { get; }

    public bool IsPaused { get; private set; }

    /// <summary>
    /// A pause or a loop keeps a voice unfinished while nothing sounds, so the device does not
    /// release it between the end of a sound and its restart in Update.
    /// </summary>
    public bool IsFinished => stopped || released || (!IsPaused && !Sounding && !loop);

    public bool IsPlaying => !IsPaused && !stopped && !released && (Sounding || loop);

    public float Time
    {
        get
        {
            if (IsFinished)
            {
                return 0f;
            }
            if (isStream)
            {
                return Rl.GetMusicTimePlayed(music);
            }
            var seconds = (float)played.Elapsed.TotalSeconds;
            // The remainder keeps the time inside the clip when a looping sound has ended but
            // Update has not restarted it: 2.5 s on a 2 s clip reads 0.5. A length of zero would
            // give NaN, hence the test.
            return Clip.Length > 0f ? seconds % Clip.Length : 0f;
        }
    }

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            if (isSilent || released)
            {
                return;
            }
            if (isStream)
            {
                Rl.SetMusicVolume(music, volume);
            }
            else
            {
                Rl.SetSoundVolume(sound, volume);
            }
        }
    }

    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            if (isStream)
            {
                // The flag sits in this copy of the struct, which Update hands to raylib, so a
                // change takes effect at the next feeding.
                music.Looping = value;
            }
        }
    }

    private bool Sounding => !isSilent && !released && (isStream ? Rl.IsMusicStreamPlaying(music) : Rl.IsSoundPlaying(sound));

    public void Start()
    {
        if (isSilent)
        {
            return;
        }
        if (isStream)
        {
            music.Looping = loop;
            Rl.PlayMusicStream(music);
        }
        else
        {
            Rl.PlaySound(sound);
        }
        played.Restart();
    }

    public void Pause()
    {
        // A sound that has run out must not be paused: IsPaused would make it count as unfinished
        // again and keep it in the device's list.
        if (IsPaused || IsFinished)
        {
            return;
        }
        IsPaused = true;
        played.Stop();
        if (isStream)
        {
            Rl.PauseMusicStream(music);
        }
        else
        {
            Rl.PauseSound(sound);
        }
    }

    public void Resume()
    {
        if (!IsPaused || stopped || released)
        {
            return;
        }
        IsPaused = false;
        played.Start();
        if (isStream)
        {
            Rl.ResumeMusicStream(music);
        }
        else
        {
            Rl.ResumeSound(sound);
        }
    }

    public void Stop()
    {
        if (stopped || released || isSilent)
        {
            stopped = true;
            return;
        }
        stopped = true;
        if (isStream)
        {
            Rl.StopMusicStream(music);
        }
        else
        {
            Rl.StopSound(sound);
        }
    }

    /// <summary>Feeds a stream; restarts a sound whose loop was switched on after it started.</summary>
    public void Update()
    {
        if (released || stopped || IsPaused || isSilent)
        {
            return;
        }
        if (isStream)
        {
            Rl.UpdateMusicStream(music);
        }
        else if (loop && !Rl.IsSoundPlaying(sound))
        {
            Rl.PlaySound(sound);
            played.Restart();
        }
    }

    public void Release()
    {
        if (released)
        {
            return;
        }
        // Stop has to run before released is set, because it returns early on a released voice and
        // the handle would be unloaded while still playing.
        Stop();
        released = true;
        if (isSilent)
        {
            return;
        }
        if (isStream)
        {
            Rl.UnloadMusicStream(music);
        }
        else
        {
            // Only the alias goes; the samples it shares belong to the device, which unloads them
            // after its voices.
            Rl.UnloadSoundAlias(sound);
        }
    }
}
