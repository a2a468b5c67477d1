using System.Runtime.InteropServices;

namespace Threefold.Engine;

/// <summary>The real disk, through System.IO.</summary>
public sealed class DiskFileSystem : IFileSystem
{
    private readonly INativeDirectory native;

    public DiskFileSystem()
        : this(Libc.Instance)
    {
    }

    internal DiskFileSystem(INativeDirectory native) => this.native = native;

    public static DiskFileSystem Instance { get; } = new();

    public bool Exists(string path) => File.Exists(path);

    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    public Stream Create(string path) => new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);

    public void FlushToDisk(Stream stream)
    {
        if (stream is FileStream fileStream)
        {
            fileStream.Flush(flushToDisk: true);
        }
        else
        {
            stream.Flush();
        }
    }

    public void WriteAllBytes(string path, byte[] data) => File.WriteAllBytes(path, data);

    public void Delete(string path) => File.Delete(path);

    public void Move(string source, string destination, bool overwrite) => File.Move(source, destination, overwrite);

    public string[] List(string directory) => Directory.Exists(directory) ? Directory.GetFiles(directory) : [];

    public void CreateDirectory(string directory) => Directory.CreateDirectory(directory);

    public void SyncDirectory(string directory)
    {
        // Windows journals renames itself and offers no way to open a directory for flushing.
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        int handle;
        try
        {
            handle = native.Open(directory);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without libc the renames are still atomic, only their durability is left to the OS.
            return;
        }
        if (handle < 0)
        {
            return;
        }
        var synced = native.Fsync(handle) == 0;
        var syncError = synced ? 0 : Marshal.GetLastPInvokeError();
        var closed = native.Close(handle) == 0;
        var closeError = closed ? 0 : Marshal.GetLastPInvokeError();
        // A file system that cannot sync folders leaves their durability to the OS, as Windows does.
        if (!synced && syncError != InvalidArgument)
        {
            throw Failure(directory, "fsync", syncError);
        }
        // After an interrupted close the handle is gone all the same.
        if (!closed && closeError != Interrupted)
        {
            throw Failure(directory, "close", closeError);
        }
    }

    private const int Interrupted = 4;
    private const int InvalidArgument = 22;

    // The error number as the HResult, as .NET's own file errors carry it on Unix.
    private static IOException Failure(string directory, string call, int error) =>
        new($"the folder {directory} could not be made durable: {call} failed: {Marshal.GetPInvokeErrorMessage(error)}", error);

    /// <summary>The three libc calls a folder sync makes; tests put failing ones in their place.</summary>
    internal interface INativeDirectory
    {
        /// <summary>A read-only handle of the folder, or -1.</summary>
        int Open(string path);

        /// <summary>0, or -1 with the error number as the last P/Invoke error.</summary>
        int Fsync(int handle);

        /// <summary>0, or -1 with the error number as the last P/Invoke error.</summary>
        int Close(int handle);
    }

    private sealed class Libc : INativeDirectory
    {
        public static readonly Libc Instance = new();

        public int Open(string path) => NativeMethods.open(path, 0);

        public int Fsync(int handle) => NativeMethods.fsync(handle);

        public int Close(int handle) => NativeMethods.close(handle);
    }

    private static class NativeMethods
    {
        [DllImport("libc", SetLastError = true)]
#pragma warning disable SYSLIB1054, CA2101 // plain ASCII-safe path argument, no source generator needed here
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
#pragma warning restore SYSLIB1054, CA2101

        [DllImport("libc", SetLastError = true)]
#pragma warning disable SYSLIB1054
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
#pragma warning restore SYSLIB1054
    }
}
