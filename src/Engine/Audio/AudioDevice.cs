namespace Threefold.Engine;

/// <summary>The device every sound source plays on; silent until a host installs a real one.</summary>
public static class AudioDevice
{
    private static IAudioDevice current = new HeadlessAudioDevice();

    static AudioDevice() => StaticState.Register(() => current = new HeadlessAudioDevice());

    public static IAudioDevice Current
    {
        get => current;
        set => current = value ?? throw new ArgumentNullException(nameof(value));
    }
}
