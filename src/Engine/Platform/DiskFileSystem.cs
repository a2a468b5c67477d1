using System.Runtime.InteropServices;

namespace Threefold.Engine;

/// <summary>The real disk, through System.IO.</summary>
public sealed class DiskFileSystem : IFileSystem
{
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
        try
        {
            var handle = NativeMethods.open(directory, 0);
            if (handle < 0)
            {
                return;
            }
            NativeMethods.fsync(handle);
            NativeMethods.close(handle);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without libc the renames are still atomic, only their durability is left to the OS.
        }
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
