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
/// </summary>
internal static unsafe class NativeHeap
{
    private const int MmapThreshold = -3;
    private const int LargeBlock = 128 * 1024;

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

    /// <summary>Every block of a picture's size gets a mapping of its own from now on.</summary>
    public static void KeepLargeBlocksApart()
    {
        if (mallopt != null)
        {
            mallopt(MmapThreshold, LargeBlock);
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
