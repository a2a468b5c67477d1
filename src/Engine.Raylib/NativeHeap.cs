using System.Runtime.InteropServices;

namespace Threefold.Engine.Raylib;

/// <summary>
/// Keeps the C heap from holding on to pictures the game has let go. The software renderer and
/// the picture decoder take a block of megabytes for every picture; glibc's allocator, once such
/// a block is freed, raises its threshold for giving blocks their own mapping, so the next
/// pictures land in the heap and their memory stays with the process after they are unloaded.
/// A fixed threshold keeps every large block its own mapping (returned when freed), and what
/// small blocks leave free is given back after textures are unloaded. Only glibc is asked; other
/// C libraries keep their own ways.
/// <para>
/// Fixing that threshold also fixes glibc's threshold for shrinking the heap at 128 KiB, below
/// what the software renderer takes in small blocks for every frame (about a megabyte): each
/// frame would grow the heap, fault its fresh pages in and shrink it again, stopping every
/// renderer thread to flush its address cache. The heap is shrunk only past
/// <see cref="KeptFree"/>, and by <see cref="GiveBackFreed"/>.
/// </para>
/// </summary>
internal static unsafe class NativeHeap
{
    private const int TrimThreshold = -1;
    private const int MmapThreshold = -3;
    private const int LargeBlock = 128 * 1024;

    /// <summary>Free heap kept for the next frame: several frames' blocks at 1080x1920.</summary>
    public const int KeptFree = 8 * 1024 * 1024;

    private static readonly delegate* unmanaged<int, int, int> mallopt;
    private static readonly delegate* unmanaged<nuint, int> trim;

    static NativeHeap()
    {
        if (OperatingSystem.IsLinux()
            && NativeLibrary.TryLoad("libc.so.6", out var libc)
            && NativeLibrary.TryGetExport(libc, "gnu_get_libc_version", out _)
            && NativeLibrary.TryGetExport(libc, "mallopt", out var option)
            && NativeLibrary.TryGetExport(libc, "malloc_trim", out var release))
        {
            mallopt = (delegate* unmanaged<int, int, int>)option;
            trim = (delegate* unmanaged<nuint, int>)release;
        }
    }

    /// <summary>Whether the C library is glibc, whose heap this steers.</summary>
    public static bool Steers => mallopt != null;

    /// <summary>Every block of a picture's size gets a mapping of its own from now on, and the heap keeps a frame's blocks.</summary>
    public static void KeepLargeBlocksApart()
    {
        if (mallopt != null)
        {
            mallopt(MmapThreshold, LargeBlock);
            mallopt(TrimThreshold, KeptFree);
        }
    }

    /// <summary>Free pages of the heap go back to the system.</summary>
    public static void GiveBackFreed()
    {
        if (trim != null)
        {
            trim(0);
        }
    }
}
