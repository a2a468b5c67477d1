namespace Threefold.TestSupport;

/// <summary>
/// One real window at a time on the machine's display: test assemblies run side by side, and two
/// windows of the same title, or two tests moving the one X pointer, would disturb each other.
/// </summary>
internal static class WindowTestLock
{
    private static readonly string LockFile = Path.Combine(Path.GetTempPath(), "threefold-window-tests.lock");

    public static IDisposable Acquire()
    {
        var deadline = DateTime.UtcNow.AddMinutes(5);
        while (true)
        {
            try
            {
                return new FileStream(LockFile, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (DateTime.UtcNow < deadline)
            {
                Thread.Sleep(100);
            }
        }
    }
}
