namespace Threefold.Engine;

/// <summary>
/// A sound file known by its resource path and its format, read from the WAV header. The
/// samples are loaded by the sound device, which keeps its own handle here; the headless
/// device never loads them.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, string filePath, int channels, int frequency, long samples)
    {
        Name = name;
        FilePath = filePath;
        Channels = channels;
        Frequency = frequency;
        Samples = samples;
    }

    /// <summary>The resource's own name: the last part of its path.</summary>
    public string Name { get; }

    /// <summary>Absolute path of the WAV file.</summary>
    public string FilePath { get; }

    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Sample frames (one per channel group).</summary>
    public long Samples { get; }

    /// <summary>Seconds of sound.</summary>
    public float Length => Frequency <= 0 ? 0f : (float)((double)Samples / Frequency);

    /// <summary>Set by the sound device once it has loaded the samples.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>Reads a clip's format from a WAV file; throws <see cref="InvalidDataException"/> for anything else.</summary>
    public static AudioClip FromFile(string name, string filePath)
    {
        var format = WavFormat.Read(filePath);
        return new AudioClip(name, filePath, format.Channels, format.Frequency, format.Samples);
    }

    public override string ToString() => Name;
}
