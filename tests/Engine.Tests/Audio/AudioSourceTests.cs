/*
 * Exercises an audio source against a headless device, so playback is driven by simulated frames
 * and needs no sound card. xUnit builds a new instance for each test: the constructor installs the
 * device, creates a speaker object with a source and steps one frame, and Dispose puts the earlier
 * device back. Tests then start clips, advance time through the host and read the source's state
 * or the device's lists. Played keeps what was started, while Playing holds the voices still
 * sounding.
 */
using Threefold.Engine;

namespace Engine.Tests.Audio;

[Collection(AudioDeviceCollection.Name)]
public sealed class AudioSourceTests : IDisposable
{
    private readonly HeadlessAudioDevice device = new();
    /// <summary>
    /// Read by the field initializer, before the constructor body replaces the current device, so
    /// Dispose has the right one to restore.
    /// </summary>
    private readonly IAudioDevice previous = AudioDevice.Current;
    private readonly HeadlessHost host = new(new Scene("Audio"));
    private readonly AudioSource source;

    public AudioSourceTests()
    {
        AudioDevice.Current = device;
        source = host.Scene.CreateObject("Speaker").AddComponent<AudioSource>();
        host.Step();
    }

    public void Dispose()
    {
        AudioDevice.Current = previous;
        StaticState.ResetAll();
    }

    /// <summary>
    /// Mono at 1000 samples a second, so one second is 1000 samples and the length follows from the
    /// arguments alone. The path is only a label here, as the headless device plays without the
    /// file.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, "/none/" + name + ".wav", 1, 1000, (long)(seconds * 1000));

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(3f)]
    public void clip_that_does_not_loop_ends_after_its_length_in_real_time(float timeScale)
    {
        // Scales of 0 and 3 must give the same result as 1: the clip runs 0.5 + 0.55 = 1.05 s of
        // real time, just past its one second.
        host.Scene.Clock.TimeScale = timeScale;
        source.Clip = Clip("chime", 1f);
        source.Play();

        host.Run(0.5f);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0.45f, 0.55f);

        host.Run(0.55f);
        Assert.False(source.IsPlaying);
        Assert.Empty(device.Playing);
    }

    [Fact]
    public void looping_clip_wraps_and_keeps_playing()
    {
        source.Clip = Clip("music", 1f);
        source.Loop = true;
        source.Play();

        // Two full rounds and half of a third: 2.5 s wraps to a position near 0.5 s.
        host.Run(2.5f);

        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0.45f, 0.55f);
    }

    [Fact]
    public void turning_loop_off_lets_the_current_round_finish()
    {
        source.Clip = Clip("music", 1f);
        source.Loop = true;
        source.Play();
        host.Run(2.5f);

        // The third round stands at 0.5 s. After 0.3 s it is at 0.8 and still sounds; after
        // another 0.3 s it would be at 1.1, so it has ended.
        source.Loop = false;
        host.Run(0.3f);
        Assert.True(source.IsPlaying);
        host.Run(0.3f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void one_shots_overlap_each_other_and_the_sources_own_clip()
    {
        source.Clip = Clip("music", 10f);
        source.Loop = true;
        source.Play();
        var pop = Clip("pop", 0.3f);

        source.PlayOneShot(pop);
        source.PlayOneShot(pop);
        // The step puts the third pop a frame behind the first two, so overlap is tried both
        // within a frame and across frames.
        host.Step();
        source.PlayOneShot(pop);

        Assert.Equal(new[] { "music", "pop", "pop", "pop" }, device.Played.Select(p => p.Clip));
        Assert.Equal(new[] { "music", "pop", "pop", "pop" }, device.Playing.Select(v => v.Clip.Name));

        host.Run(0.35f);
        Assert.Equal(new[] { "music" }, device.Playing.Select(v => v.Clip.Name));
    }

    [Fact]
    public void one_shot_alone_keeps_the_source_playing_until_it_ends()
    {
        // No Clip is set, so IsPlaying can only be true because of the one-shot voice.
        source.PlayOneShot(Clip("click", 0.2f));
        Assert.True(source.IsPlaying);

        host.Run(0.25f);

        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void pause_holds_the_position_and_un_pause_carries_on_from_it()
    {
        source.Clip = Clip("music", 1f);
        source.Play();
        host.Run(0.4f);

        source.Pause();
        // Five seconds is far longer than the clip, so a pause that let time run on would end it.
        // From 0.4 s, the later runs reach 0.9 (playing) and 1.05 (ended).
        host.Run(5f);
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.InRange(source.Time, 0.35f, 0.45f);

        source.UnPause();
        Assert.True(source.IsPlaying);
        host.Run(0.5f);
        Assert.True(source.IsPlaying);
        host.Run(0.15f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void play_again_restarts_from_the_beginning()
    {
        source.Clip = Clip("music", 1f);
        source.Play();
        host.Run(0.8f);

        // Without a restart the position would be 0.8 + 0.5 = 1.3 s and the clip would be over.
        source.Play();
        host.Run(0.5f);

        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0.45f, 0.55f);
    }

    [Fact]
    public void mute_silences_without_stopping_and_volume_reaches_playing_voices()
    {
        source.Clip = Clip("music", 5f);
        source.Volume = 0.5f;
        source.Play();
        source.PlayOneShot(Clip("pop", 5f), 0.5f);

        source.Mute = true;
        Assert.True(source.IsPlaying);
        Assert.All(device.Playing, v => Assert.Equal(0f, v.Volume));

        source.Mute = false;
        source.Volume = 0.8f;
        // Each voice keeps its own scale: the clip follows the source at 0.8, the one-shot gets
        // 0.8 * 0.5 = 0.4.
        Assert.Equal(new[] { 0.8f, 0.4f }, device.Playing.Select(v => v.Volume));
    }

    [Fact]
    public void deactivating_or_destroying_the_object_stops_its_sound()
    {
        source.Clip = Clip("music", 5f);
        source.Play();
        source.PlayOneShot(Clip("pop", 5f));

        source.Owner.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.Empty(device.Playing);

        source.Owner.SetActive(true);
        source.Play();
        host.Scene.Destroy(source.Owner);
        // Destruction takes effect at the end of a frame, so a step is needed here, while
        // deactivation above silences at once.
        host.Step();
        Assert.Empty(device.Playing);
    }

    [Fact]
    public void play_without_clip_plays_nothing()
    {
        source.Play();
        source.PlayOneShot(null);

        Assert.False(source.IsPlaying);
        Assert.Empty(device.Played);
    }

    /// <summary>
    /// Expected is 0.5 times the volume of the source's own channel: 0.5 * 0.4 = 0.2, or 0.5 * 1 =
    /// 0.5 in the last row, where only the other channel is silenced.
    /// </summary>
    [Theory]
    [InlineData(AudioChannel.Music, 0.4f, 1f, 0.2f)]
    [InlineData(AudioChannel.Effects, 1f, 0.4f, 0.2f)]
    [InlineData(AudioChannel.Effects, 0f, 1f, 0.5f)]
    public void a_channel_volume_multiplies_the_source_volume_at_the_start_and_of_what_already_plays(AudioChannel channel, float music, float effects, float expected)
    {
        source.Channel = channel;
        source.Volume = 0.5f;
        source.Clip = Clip("music", 10f);
        source.Loop = true;
        source.Play();
        var other = host.Scene.CreateObject("Other").AddComponent<AudioSource>();
        // A second source on the opposite channel shows that each mixer volume reaches its own
        // channel only.
        other.Channel = channel == AudioChannel.Music ? AudioChannel.Effects : AudioChannel.Music;
        other.Clip = Clip("other", 10f);
        other.Play();

        AudioMixer.MusicVolume = music;
        AudioMixer.EffectsVolume = effects;
        // Started after the mixer changed, so the volume recorded at its start must already
        // include the channel: 0.2 * 0.5 = 0.1 in the first row.
        source.PlayOneShot(Clip("click", 1f), 0.5f);

        Assert.Equal(expected, device.Playing[0].Volume, 4);
        Assert.Equal(channel == AudioChannel.Music ? effects : music, device.Playing[1].Volume, 4);
        Assert.Equal(expected * 0.5f, device.Played[^1].Volume, 4);
        Assert.Equal(expected * 0.5f, device.Playing[2].Volume, 4);
    }

    [Fact]
    public void a_source_switched_off_and_on_again_still_follows_the_mixer()
    {
        source.Clip = Clip("music", 10f);
        source.Loop = true;
        // Toggled before Play, so the voice starts on a source that has been through a disable and
        // enable; the mixer change must still reach it.
        source.Enabled = false;
        source.Enabled = true;
        source.Play();

        AudioMixer.EffectsVolume = 0.25f;

        Assert.Equal(0.25f, device.Playing[0].Volume, 4);
    }
}
