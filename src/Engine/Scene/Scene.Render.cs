/*
 * Builds the list of what one frame shows, reading the state the last step left. Collect sorts the
 * render sources in place, then walks them with a single index that pauses at the first
 * non-negative sort order so the sprites land in between. Only the order of the sprites is cached,
 * and enabling or disabling a renderer marks it stale; positions, colours and sizes are read again
 * on each call.
 */
using System.Numerics;

namespace Threefold.Engine;

public sealed partial class Scene
{
    /// <summary>
    /// Only the first sortedCount entries count; the array may be longer.
    /// </summary>
    private SpriteRenderer[] sorted = Array.Empty<SpriteRenderer>();
    private int sortedCount;

    /// <summary>Set when a renderer comes, goes or changes its draw order: the next frame sorts again.</summary>
    internal bool SpriteOrderChanged { get; set; } = true;

    /// <summary>
    /// Fills <paramref name="frame"/> with what the frame shows, back to front: render sources
    /// with a negative sort order, the sprites by draw order, then the other sources.
    /// </summary>
    public void Collect(RenderFrame frame)
    {
        frame.Clear();
        var camera = MainCamera;
        frame.Background = camera?.BackgroundColor ?? Color.Black;
        SortSourcesStably();
        var source = 0;
        while (source < renderSources.Count && renderSources[source].SortOrder < 0)
        {
            renderSources[source++].Collect(frame);
        }
        // Without a camera the sprites are left out, yet the sources on both sides still draw.
        if (camera is not null)
        {
            CollectSprites(frame, camera);
        }
        while (source < renderSources.Count)
        {
            renderSources[source++].Collect(frame);
        }
    }

    /// <summary>By sort order; equal orders keep the order they were added in, as presses see them.</summary>
    private void SortSourcesStably()
    {
        for (var i = 1; i < renderSources.Count; i++)
        {
            var source = renderSources[i];
            var j = i - 1;
            // The strict comparison never moves a source past its equal: orders 0 (A), -1 (B), 0
            // (C) become B, A, C.
            while (j >= 0 && renderSources[j].SortOrder > source.SortOrder)
            {
                renderSources[j + 1] = renderSources[j];
                j--;
            }
            renderSources[j + 1] = source;
        }
    }

    private void CollectSprites(RenderFrame frame, Camera camera)
    {
        if (SpriteOrderChanged)
        {
            SpriteOrderChanged = false;
            // Drops old references, so a shrinking list does not keep removed renderers alive in
            // the tail.
            Array.Clear(sorted, 0, sortedCount);
            sortedCount = renderers.Count;
            if (sorted.Length < sortedCount)
            {
                sorted = new SpriteRenderer[Math.Max(sortedCount, sorted.Length * 2)];
            }
            renderers.CopyTo(sorted);
            // Array.Sort is not stable, so the comparer must settle ties itself.
            Array.Sort(sorted, 0, sortedCount, RendererOrder.Instance);
        }
        var ppu = camera.PixelsPerUnit;
        for (var i = 0; i < sortedCount; i++)
        {
            var renderer = sorted[i];
            var sprite = renderer.Sprite;
            if (sprite is null || renderer.Color.A <= 0f)
            {
                continue;
            }
            var scale = renderer.Transform.LossyScale;
            var size = sprite.Size * new Vector2(scale.X, scale.Y) * ppu;
            if (size.X == 0f || size.Y == 0f)
            {
                continue;
            }
            var position = renderer.Transform.Position;
            var center = camera.WorldToScreen(new Vector2(position.X, position.Y) + renderer.DrawOffset);
            // The corner uses the absolute size but the extent keeps its sign, so a mirrored
            // sprite stays centred: centre 100 and width -40 give left 80, width -40.
            frame.Add(new DrawItem
            {
                Kind = DrawKind.Picture,
                Texture = sprite.Texture,
                Destination = new Vector4(center.X - MathF.Abs(size.X) / 2f, center.Y - MathF.Abs(size.Y) / 2f, size.X, size.Y),
                Color = renderer.Color,
            });
        }
    }

    private sealed class RendererOrder : IComparer<SpriteRenderer>
    {
        public static readonly RendererOrder Instance = new();

        public int Compare(SpriteRenderer? a, SpriteRenderer? b)
        {
            // On equal Order the lower Sequence comes first and is drawn beneath.
            var byOrder = a!.Order.CompareTo(b!.Order);
            return byOrder != 0 ? byOrder : a.Sequence.CompareTo(b.Sequence);
        }
    }
}
