using Threefold.Engine;

namespace Engine.Tests.Window;

/// <summary>Draw items a window test puts in the frame as they are, in front of the scene's sprites.</summary>
internal sealed class ListSource : IRenderSource
{
    public List<DrawItem> Items { get; } = new();

    public int SortOrder => 0;

    public void Collect(RenderFrame frame)
    {
        foreach (var item in Items)
        {
            frame.Add(item);
        }
    }
}
