using Threefold.Engine;

namespace Threefold;

/// <summary>The two volume sliders, in percent; the on/off switches beside them are not kept between runs.</summary>
public sealed class SoundSettings : ISettingsSection
{
    public const int MaxVolume = 100;

    public int MusicVolume = MaxVolume;

    public int EffectsVolume = MaxVolume;

    public void Sanitize()
    {
        MusicVolume = Math.Clamp(MusicVolume, 0, MaxVolume);
        EffectsVolume = Math.Clamp(EffectsVolume, 0, MaxVolume);
    }

    public void Apply()
    {
        AudioMixer.MusicVolume = MusicVolume / (float)MaxVolume;
        AudioMixer.EffectsVolume = EffectsVolume / (float)MaxVolume;
    }
}
