using Threefold.Engine.Raylib;

namespace Engine.Tests.Audio;

/// <summary>A test that needs a sound card that raylib can open (on a machine without one, ALSA's null device will do).</summary>
public sealed class SoundCardFactAttribute : FactAttribute
{
    private static readonly Lazy<bool> available = new(RaylibAudioDevice.IsAvailable);

    public SoundCardFactAttribute()
    {
        if (!available.Value)
        {
            Skip = "No sound device (on Linux, ALSA_CONFIG_PATH may name a config whose default pcm is of type null).";
        }
    }
}
