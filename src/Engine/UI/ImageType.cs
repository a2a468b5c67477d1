namespace Threefold.Engine.UI;

/// <summary>How an <see cref="Image"/> covers its rectangle.</summary>
public enum ImageType
{
    /// <summary>The whole picture stretched over the rectangle.</summary>
    Simple,
    /// <summary>Nine slices: corners kept, edges and centre stretched.</summary>
    Sliced,
    /// <summary>Only the left part, <see cref="Image.FillAmount"/> of the width, is shown.</summary>
    Filled,
}
