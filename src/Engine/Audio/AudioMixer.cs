namespace Threefold.Engine;

/// <summary>
/// The volume of each <see cref="AudioChannel"/>, from 0 to 1, over the volume of every source on
/// it. A change reaches sounds already playing (the music loop above all).
/// </summary>
public static class AudioMixer
{
    private static readonly HashSet<AudioSource> sources = new();
    private static float music = 1f;
    private static float effects = 1f;

    static AudioMixer() => StaticState.Register(Reset);

    public static float MusicVolume
    {
        get => music;
        set => Set(ref music, value);
    }

    public static float EffectsVolume
    {
        get => effects;
        set => Set(ref effects, value);
    }

    public static float VolumeOf(AudioChannel channel) => channel == AudioChannel.Music ? music : effects;

    internal static void Add(AudioSource source) => sources.Add(source);

    internal static void Remove(AudioSource source) => sources.Remove(source);

    private static void Set(ref float field, float value)
    {
        value = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
        if (field == value)
        {
            return;
        }
        field = value;
        foreach (var source in sources)
        {
            source.ApplyVolume();
        }
    }

    private static void Reset()
    {
        sources.Clear();
        music = 1f;
        effects = 1f;
    }
}
