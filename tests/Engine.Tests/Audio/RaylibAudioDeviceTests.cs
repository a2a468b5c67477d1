/*
 * Drives audio sources through a real raylib device, where sound advances with wall-clock time
 * rather than with simulated frames. The constructor opens the device, makes it current and puts a
 * looping music source and an effects source on one object. Tests start or pause these and use
 * RunUntil to step the scene and update the device until a condition holds or the frames run out.
 */
using Threefold.Engine;
using Threefold.Engine.Raylib;

namespace Engine.Tests.Audio;

/// <summary>The sound card device with the shipped clips: plays end, loops go on, pauses hold.</summary>
[Collection(AudioDeviceCollection.Name)]
public sealed class RaylibAudioDeviceTests : IDisposable
{
    private const int MaxFrames = 600;
    private readonly IAudioDevice previous = AudioDevice.Current;
    private readonly RaylibAudioDevice device;
    private readonly HeadlessHost host = new(new Scene("Sound card"));
    private readonly AudioSource music;
    private readonly AudioSource effects;

    public RaylibAudioDeviceTests()
    {
        // TryOpen gives null when no device can be opened; throwing makes that a clear failure
        // instead of a later null error.
        device = RaylibAudioDevice.TryOpen() ?? throw new InvalidOperationException("The sound card went away.");
        AudioDevice.Current = device;
        var speaker = host.Scene.CreateObject("Speaker");
        music = speaker.AddComponent<AudioSource>(s =>
        {
            s.Clip = Resources.Load<AudioClip>("Audio/music") ?? throw new InvalidOperationException("Audio/music is missing.");
            s.Loop = true;
        });
        effects = speaker.AddComponent<AudioSource>();
    }

    public void Dispose()
    {
        // The earlier device goes back first, so the current device is not left pointing at a
        // disposed one.
        AudioDevice.Current = previous;
        device.Dispose();
    }

    private bool RunUntil(Func<bool> condition)
    {
        // The sleep gives the card time to play. With 600 frames of at least 5 ms, a condition
        // that stays false is given up after three seconds or more.
        for (var i = 0; i < MaxFrames && !condition(); i++)
        {
            host.Step();
            device.Update();
            Thread.Sleep(5);
        }
        return condition();
    }

    [SoundCardFact]
    public void one_shots_end_while_the_loop_goes_on()
    {
        var click = Resources.Load<AudioClip>("Audio/click")!;
        music.Play();
        effects.PlayOneShot(click);
        effects.PlayOneShot(click);

        // A null sound device may swallow a short click at once, so only its end is certain.
        Assert.True(RunUntil(() => !effects.IsPlaying), "the click never ended");
        Assert.True(music.IsPlaying);
    }

    [SoundCardFact]
    public void looped_music_is_streamed_from_its_file_and_only_effects_are_loaded_whole()
    {
        music.Play();
        Assert.True(RunUntil(() => music.Time > 0.05f), "the music never advanced");
        // Zero while the music is already advancing shows that it plays without being loaded; the
        // click then raises the count to 1.
        Assert.Equal(0, device.LoadedClips);

        effects.PlayOneShot(Resources.Load<AudioClip>("Audio/click")!);
        Assert.Equal(1, device.LoadedClips);
    }

    [SoundCardFact]
    public void a_clip_whose_file_is_gone_plays_silent_and_is_reported_once_looped_or_not()
    {
        foreach (var loop in new[] { true, false })
        {
            // A fresh path for each pass keeps the log entries apart. Two plays of one missing
            // file must leave a single error naming it.
            var path = Path.Combine(Path.GetTempPath(), $"gone-{Guid.NewGuid():N}.wav");
            var clip = new AudioClip("gone", path, 2, 44100, 44100);
            var voices = new[] { device.Play(clip, 1f, loop, host.Scene.Clock), device.Play(clip, 1f, loop, host.Scene.Clock) };

            Assert.All(voices, v => Assert.False(v.IsPlaying));
            Assert.Single(EngineLog.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(path, StringComparison.Ordinal));
        }
    }

    [SoundCardFact]
    public void paused_music_resumes_where_it_stopped()
    {
        music.Play();
        Assert.True(RunUntil(() => music.Time > 0.05f), "the music never advanced");

        music.Pause();
        var at = music.Time;
        // The condition is never true, so this simply lets all 600 frames pass while the music is
        // paused.
        RunUntil(() => false);
        Assert.False(music.IsPlaying);
        Assert.Equal(at, music.Time, 2);

        music.UnPause();
        Assert.True(music.IsPlaying);
        Assert.True(RunUntil(() => music.Time > at + 0.05f), "the music did not go on after the pause");
    }
}
