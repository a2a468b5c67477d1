using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Threefold.Engine.Raylib;

/// <summary>
/// Sound through raylib's sound card. Each clip is loaded once; every play gets a voice of its
/// own (an alias of the loaded sound, or a stream for a looping clip), so plays overlap.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    private readonly List<RaylibAudioVoice> voices = new();
    private readonly List<AudioClip> loadedClips = new();
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private bool disposed;

    private RaylibAudioDevice()
    {
    }

    public bool IsAudible => true;

    /// <summary>Clips whose samples are held in memory, for tests.</summary>
    internal int LoadedClips => loadedClips.Count;

    /// <summary>Whether a sound card can be opened here (it is closed again at once).</summary>
    public static bool IsAvailable()
    {
        AlsaMessages.Silence();
        Rl.InitAudioDevice();
        var ready = (bool)Rl.IsAudioDeviceReady();
        if (ready)
        {
            Rl.CloseAudioDevice();
        }
        return ready;
    }

    /// <summary>Opens the sound card; null (after one log line) when there is none.</summary>
    public static RaylibAudioDevice? TryOpen()
    {
        AlsaMessages.Silence();
        Rl.InitAudioDevice();
        if (!Rl.IsAudioDeviceReady())
        {
            EngineLog.Warning("No sound device found; the game runs silent.");
            return null;
        }
        return new RaylibAudioDevice();
    }

    public IAudioVoice Play(AudioClip clip, float volume, bool loop, GameClock clock)
    {
        RaylibAudioVoice voice;
        if (disposed)
        {
            voice = RaylibAudioVoice.Silent(clip);
        }
        else if (loop)
        {
            // Streamed from the file: the whole clip decoded would cost the start its time and the game megabytes.
            var music = Rl.LoadMusicStream(clip.FilePath);
            if (music.Stream.Buffer == IntPtr.Zero)
            {
                ReportUnloadable(clip);
                voice = RaylibAudioVoice.Silent(clip);
            }
            else
            {
                voice = RaylibAudioVoice.ForMusic(clip, music);
            }
        }
        else
        {
            voice = TryGetSound(clip, out var sound) ? RaylibAudioVoice.ForSound(clip, Rl.LoadSoundAlias(sound)) : RaylibAudioVoice.Silent(clip);
        }
        voice.Volume = volume;
        voice.Start();
        voices.Add(voice);
        return voice;
    }

    public void Update()
    {
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            var voice = voices[i];
            voice.Update();
            if (voice.IsFinished)
            {
                voice.Release();
                voices.RemoveAt(i);
            }
        }
    }

    /// <summary>Frees every voice and sound, then closes the sound card.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        foreach (var voice in voices)
        {
            voice.Release();
        }
        voices.Clear();
        foreach (var clip in loadedClips)
        {
            if (clip.BackendHandle is SoundHandle handle && handle.Device == this)
            {
                if (handle.Valid)
                {
                    Rl.UnloadSound(handle.Sound);
                }
                clip.BackendHandle = null;
            }
        }
        loadedClips.Clear();
        Rl.CloseAudioDevice();
    }

    private bool TryGetSound(AudioClip clip, out Sound sound)
    {
        if (clip.BackendHandle is not SoundHandle handle || handle.Device != this)
        {
            var loaded = Rl.LoadSound(clip.FilePath);
            var valid = loaded.Stream.Buffer != IntPtr.Zero;
            if (!valid)
            {
                ReportUnloadable(clip);
            }
            handle = new SoundHandle(this, loaded, valid);
            clip.BackendHandle = handle;
            loadedClips.Add(clip);
        }
        sound = handle.Sound;
        return handle.Valid;
    }

    private void ReportUnloadable(AudioClip clip)
    {
        if (reported.Add(clip.FilePath))
        {
            EngineLog.Error($"The sound {clip.FilePath} could not be loaded.");
        }
    }

    private sealed record SoundHandle(RaylibAudioDevice Device, Sound Sound, bool Valid);
}
