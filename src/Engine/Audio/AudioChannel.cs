namespace Threefold.Engine;

/// <summary>Which volume slider a sound source follows.</summary>
public enum AudioChannel
{
    Effects,
    Music,
}
