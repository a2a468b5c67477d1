namespace Threefold.Engine;

/// <summary>What one frame shows, back to front. Reused from frame to frame to avoid garbage.</summary>
public sealed class RenderFrame
{
    private DrawItem[] items = new DrawItem[256];

    public int Count { get; private set; }

    public Color Background { get; set; } = Color.Black;

    public ReadOnlySpan<DrawItem> Items => items.AsSpan(0, Count);

    public void Clear() => Count = 0;

    /// <summary>Whether <paramref name="other"/> looks as this frame does (<see cref="DrawItem.LooksLike"/>).</summary>
    public bool LooksLike(RenderFrame other)
    {
        if (Count != other.Count || Background != other.Background)
        {
            return false;
        }
        for (var i = 0; i < Count; i++)
        {
            if (!items[i].LooksLike(other.items[i]))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Makes this frame a copy of <paramref name="other"/>, reusing its own storage.</summary>
    public void CopyFrom(RenderFrame other)
    {
        if (items.Length < other.Count)
        {
            items = new DrawItem[other.items.Length];
        }
        Array.Copy(other.items, items, other.Count);
        Array.Clear(items, other.Count, Count > other.Count ? Count - other.Count : 0);
        Count = other.Count;
        Background = other.Background;
    }

    public void Add(in DrawItem item)
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }
        items[Count++] = item;
    }
}
