using System.Runtime;

namespace Threefold.Engine;

/// <summary>
/// The runtime's record of the methods a start compiled, kept in the data folder: the next start
/// compiles them ahead on spare cores while the window opens, instead of each thread compiling
/// its own as it first calls them. A missing, damaged or outdated record, or a folder where it
/// cannot be written, only costs that start its head start: the runtime then compiles as usual.
/// A program compiled ahead to native code compiles nothing as it runs, and keeps no record.
/// </summary>
public static class StartUpProfile
{
    public const string FileName = "startup.jitprofile";

    /// <summary>Plays back the last start's record and records this one; first thing in a process.</summary>
    public static void Start(string dataFolder)
    {
        ProfileOptimization.SetProfileRoot(dataFolder);
        ProfileOptimization.StartProfile(FileName);
    }

    /// <summary>Ends the record and writes it, once the first frame is on screen: what later play compiles is no part of the start.</summary>
    public static void Stop() => ProfileOptimization.StartProfile(null);
}
