using System.Runtime.InteropServices;
using Threefold.Engine.Raylib;

namespace Engine.Tests.Window;

/// <summary>The C heap as the host steers it. In the window collection: no other test allocates pictures or trims the heap meanwhile.</summary>
[Collection(WindowCollection.Name)]
public sealed partial class NativeHeapTests
{
    /// <summary>What the software renderer takes in small blocks for a frame, and gives back at its end.</summary>
    private const long Frame = 1024 * 1024;

    private const int Block = 4096;

    private const int TrimThreshold = -1;
    private const int DefaultTrimThreshold = 128 * 1024;

    [Fact]
    public void a_frames_worth_of_small_blocks_freed_stays_with_the_heap_for_the_next_frame()
    {
        // Only glibc's heap is steered; elsewhere there is nothing to see.
        if (!NativeHeap.Steers)
        {
            return;
        }
        // As a fresh process starts: earlier tests may have let glibc raise its threshold itself.
        _ = SetOption(TrimThreshold, DefaultTrimThreshold);
        NativeHeap.KeepLargeBlocksApart();
        var start = (long)Info().Arena;
        var blocks = new List<nint>();
        while ((long)Info().Arena - start < Frame && blocks.Count < 10_000)
        {
            blocks.Add(Marshal.AllocHGlobal(Block));
        }
        var grown = (long)Info().Arena;
        Assert.True(grown - start >= Frame, "The blocks did not grow the heap.");
        // Newest first, so the top of the heap comes free as one piece at the end.
        for (var i = blocks.Count - 1; i >= 0; i--)
        {
            Marshal.FreeHGlobal(blocks[i]);
        }
        // Another thread may take or free a little meanwhile; shrinking would give back most of the frame.
        Assert.True((long)Info().Arena > grown - (Frame / 2), $"The heap shrank from {grown} to {Info().Arena} bytes.");
    }

    [DllImport("libc.so.6", EntryPoint = "mallopt")]
    private static extern int SetOption(int option, int value);

    [DllImport("libc.so.6", EntryPoint = "mallinfo2")]
    private static extern MallocInfo Info();

    /// <summary>glibc's struct mallinfo2.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private readonly struct MallocInfo
    {
        public readonly nuint Arena;
        public readonly nuint OrdinaryBlocks;
        public readonly nuint FastBlocks;
        public readonly nuint MappedBlocks;
        public readonly nuint MappedBytes;
        public readonly nuint Unused;
        public readonly nuint FastFreeBytes;
        public readonly nuint UsedBytes;
        public readonly nuint FreeBytes;
        public readonly nuint KeepCost;
    }
}
