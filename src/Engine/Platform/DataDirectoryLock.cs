using System.Globalization;
using System.Text;

namespace Threefold.Engine;

/// <summary>
/// One running copy of the game per data directory: an exclusive lock on a small file in it, held
/// while the game runs and let go by the system when the process ends, however it ends. A second
/// copy on the same directory would overwrite the first one's progress.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    public const string FileName = "threefold.lock";

    // What the system answers when another process holds the lock (Unix: EWOULDBLOCK; Windows: sharing or lock violation).
    private const int UnixWouldBlock = 11;
    private const int WindowsSharingViolation = 32;
    private const int WindowsLockViolation = 33;

    private readonly FileStream stream;

    private DataDirectoryLock(FileStream stream, string path)
    {
        this.stream = stream;
        Path = path;
    }

    public string Path { get; }

    public enum Outcome
    {
        /// <summary>This process holds the directory.</summary>
        Held,

        /// <summary>Another process holds it: this one must leave the saves alone.</summary>
        HeldElsewhere,

        /// <summary>No lock could be made (the folder cannot be written); the game runs without one.</summary>
        Unavailable,
    }

    /// <summary>Tries to take the lock on <paramref name="directory"/>, creating it where it is missing.</summary>
    public static Outcome TryAcquire(string directory, out DataDirectoryLock? held, out string problem)
    {
        held = null;
        problem = "";
        var path = System.IO.Path.Combine(directory, FileName);
        try
        {
            Directory.CreateDirectory(directory);
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            // Who holds it, for a person looking at the folder; nothing reads it back.
            stream.SetLength(0);
            stream.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            stream.Flush();
            held = new DataDirectoryLock(stream, path);
            return Outcome.Held;
        }
        catch (IOException ex) when (IsHeldElsewhere(ex))
        {
            problem = ex.Message;
            return Outcome.HeldElsewhere;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            return Outcome.Unavailable;
        }
    }

    private static bool IsHeldElsewhere(IOException error)
    {
        var code = error.HResult;
        var windows = unchecked((uint)code) >> 16 == 0x8007;
        var low = code & 0xFFFF;
        return windows ? low is WindowsSharingViolation or WindowsLockViolation : code == UnixWouldBlock;
    }

    public void Dispose() => stream.Dispose();
}
