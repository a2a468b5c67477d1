/*
 * Gives a test its own data folder, Scene and HeadlessHost, and resets static state both on
 * creation and on disposal.
 */
using Threefold.Engine;

namespace Framework.Tests.Services;

/// <summary>A scene of its own on the headless host, with the network and data directory fixed.</summary>
public sealed class ServiceScene : IDisposable
{
    public ServiceScene(InternetReachability reachability = InternetReachability.ReachableViaLocalAreaNetwork)
    {
        DataDirectory = Path.Combine(Path.GetTempPath(), "threefold-services-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        // The reset comes first so that it cannot undo the overrides set below.
        StaticState.ResetAll();
        PlatformServices.PersistentDataPathOverride = DataDirectory;
        PlatformServices.InternetReachabilityOverride = reachability;
        Scene = new Scene("Services");
        Host = new HeadlessHost(Scene);
    }

    public Scene Scene { get; }

    public HeadlessHost Host { get; }

    public string DataDirectory { get; }

    public float Time => (float)Scene.Clock.Time;

    public void Dispose()
    {
        StaticState.ResetAll();
        // Another scene may have become current since, and that one is left in place.
        if (Scene.Current == Scene)
        {
            Scene.Current = null;
        }
        // A file still in use can block the delete; a leftover temporary folder should not fail
        // the test.
        try
        {
            Directory.Delete(DataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
