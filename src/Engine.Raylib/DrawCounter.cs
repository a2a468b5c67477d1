namespace Threefold.Engine.Raylib;

/// <summary>What one frame gave the GL driver: quads, draw calls (runs of quads from one texture) and batches (buffer uploads).</summary>
public readonly record struct DrawCounts(int Quads, int Draws, int Batches);

/// <summary>
/// Follows raylib's batching beside the calls that feed it, without asking the driver: a quad
/// from another texture than the one before starts a draw call, and a clip, a blend mode, a
/// target, a full batch or the frame's end sends the batch. A software driver pays per draw
/// call and per batch, whatever the quads, so a change to the drawing is checked by these.
/// </summary>
public sealed class DrawCounter
{
    // raylib's own limits of one batch.
    private const int MaxDrawsPerBatch = 256;
    private const int MaxQuadsPerBatch = 8192;

    private uint texture;
    private int runQuads;
    private int batchDraws;
    private int batchQuads;
    private int quads;
    private int draws;
    private int batches;

    /// <summary>The counts of the last frame ended.</summary>
    public DrawCounts Last { get; private set; }

    /// <summary><paramref name="count"/> quads from the texture <paramref name="id"/>.</summary>
    public void Quads(uint id, int count = 1)
    {
        if (count <= 0)
        {
            return;
        }
        if (id != texture)
        {
            if (runQuads > 0)
            {
                batchDraws++;
                runQuads = 0;
                if (batchDraws + 1 >= MaxDrawsPerBatch)
                {
                    Flush();
                }
            }
            texture = id;
        }
        runQuads += count;
        batchQuads += count;
        quads += count;
        if (batchQuads >= MaxQuadsPerBatch)
        {
            var kept = texture;
            Flush();
            texture = kept;
        }
    }

    /// <summary>The batch is sent as it is (raylib does so before a clip, a blend mode or a target changes).</summary>
    public void Flush()
    {
        if (runQuads > 0)
        {
            batchDraws++;
        }
        if (batchDraws > 0)
        {
            batches++;
            draws += batchDraws;
        }
        texture = 0;
        runQuads = batchDraws = batchQuads = 0;
    }

    /// <summary>The frame's last batch is sent; its counts become <see cref="Last"/>.</summary>
    public void EndFrame()
    {
        Flush();
        Last = new DrawCounts(quads, draws, batches);
        quads = draws = batches = 0;
    }
}
