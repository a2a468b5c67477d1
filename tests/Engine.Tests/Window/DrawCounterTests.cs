using Threefold.Engine.Raylib;

namespace Engine.Tests.Window;

/// <summary>raylib's batching as the counter follows it: a draw call per run of one texture, a batch per flush or full batch.</summary>
public sealed class DrawCounterTests
{
    public static TheoryData<string, int, int, int> Sequences => new()
    {
        // Textures by letter, a flush as "|": quads, draw calls, batches.
        { "aaa", 3, 1, 1 },
        { "aba", 3, 3, 1 },
        { "aabbaa", 6, 3, 1 },
        { "a|a", 2, 2, 2 },
        { "||a||", 1, 1, 1 },
        { "", 0, 0, 0 },
        // raylib sends a batch before its 256th draw call.
        { string.Concat(Enumerable.Repeat("ab", 150)), 300, 300, 2 },
        // And when its 8192 quads are full, keeping the texture for the next.
        { new string('a', 8193), 8193, 2, 2 },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void a_frame_counts_one_draw_call_a_run_of_one_texture_and_one_batch_a_flush_that_sends_quads(string sequence, int quads, int draws, int batches)
    {
        var counter = new DrawCounter();
        foreach (var step in sequence)
        {
            if (step == '|')
            {
                counter.Flush();
            }
            else
            {
                counter.Quads((uint)step);
            }
        }
        counter.EndFrame();
        Assert.Equal(new DrawCounts(quads, draws, batches), counter.Last);
        counter.EndFrame();
        Assert.Equal(default, counter.Last);
    }

    [Fact]
    public void quads_given_together_count_as_those_given_one_by_one()
    {
        var together = new DrawCounter();
        together.Quads(1, 5);
        together.Quads(2, 0);
        together.Quads(1, 3);
        together.EndFrame();
        Assert.Equal(new DrawCounts(8, 1, 1), together.Last);
    }
}
