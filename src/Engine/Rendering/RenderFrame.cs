namespace Threefold.Engine;

/// <summary>What one frame shows, back to front. Reused from frame to frame to avoid garbage.</summary>
public sealed class RenderFrame
{
    private DrawItem[] items = new DrawItem[256];

    public int Count { get; private set; }

    public Color Background { get; set; } = Color.black;

    public ReadOnlySpan<DrawItem> Items => items.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public void Add(in DrawItem item)
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }
        items[Count++] = item;
    }
}
