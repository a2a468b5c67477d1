using System.Runtime.InteropServices;

namespace Threefold.Engine.Raylib;

/// <summary>
/// Keeps the Linux sound library from printing its own error lines when there is no sound card:
/// the game already says so in one log line, and a dozen lines of library noise look like a crash.
/// </summary>
internal static unsafe class AlsaMessages
{
    private const string LibraryName = "libasound.so.2";
    private const string SetHandlerExport = "snd_lib_error_set_handler";

    private static bool silenced;

    /// <summary>Installs a handler that drops the library's messages; harmless where it is absent.</summary>
    public static void Silence()
    {
        if (silenced || !OperatingSystem.IsLinux())
        {
            return;
        }
        silenced = true;
        // The sound backend opens the same library by the same name, so it sees this handler;
        // the library stays loaded for the life of the process.
        if (!NativeLibrary.TryLoad(LibraryName, out var library)
            || !NativeLibrary.TryGetExport(library, SetHandlerExport, out var setHandler))
        {
            return;
        }
        var install = (delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)setHandler;
        install(&Ignore);
    }

    // The library's handler also takes printf arguments after the format; they are never read here.
    [UnmanagedCallersOnly]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
