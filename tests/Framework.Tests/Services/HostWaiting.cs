using Threefold.Engine;

namespace Framework.Tests.Services;

public static class HostWaiting
{
    /// <summary>
    /// Steps frames until the condition holds, letting real time pass between frames for transfers
    /// that run off the main thread. False when it did not hold within the wall-clock limit.
    /// </summary>
    public static bool StepUntil(this HeadlessHost host, Func<bool> condition, double wallSeconds = 15)
    {
        var end = DateTime.UtcNow.AddSeconds(wallSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > end)
            {
                return false;
            }
            host.Step();
            Thread.Sleep(1);
        }
        return true;
    }
}
