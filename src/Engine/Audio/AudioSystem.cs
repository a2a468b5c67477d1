using System.Runtime.CompilerServices;

namespace Threefold.Engine;

/// <summary>Teaches <see cref="Resources"/> to load sounds. Runs by itself when the engine assembly loads.</summary>
public static class AudioSystem
{
    private static readonly object gate = new();
    private static readonly string[] SoundExtensions = { ".wav" };
    private static bool initialized;

    /// <summary>Registers the ".wav" loader for <see cref="AudioClip"/>; calling it again does nothing.</summary>
    public static void Initialize()
    {
        lock (gate)
        {
            if (initialized)
            {
                return;
            }
            initialized = true;
        }
        Resources.RegisterLoader(SoundExtensions, (path, file) => AudioClip.FromFile(NameOf(path), file));
    }

#pragma warning disable CA2255 // The loader must exist before anyone asks for a clip, with or without a host.
    [ModuleInitializer]
    internal static void InitializeOnLoad() => Initialize();
#pragma warning restore CA2255

    private static string NameOf(string path)
    {
        var slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }
}
