namespace Threefold.LevelGen;

/// <summary>The kinds of layout a level can take.</summary>
public enum ShapeFamily
{
    /// <summary>Each layer a smaller copy of the one below.</summary>
    Pyramid,

    /// <summary>A mirror-symmetric figure repeated on every layer, half a tile off each time.</summary>
    Figure,

    /// <summary>Rings of alternating size, stacked into a wall.</summary>
    Rings,

    /// <summary>Blocks that climb one half tile per layer, mirrored left and right.</summary>
    Stairs,

    /// <summary>Towers of different heights scattered in mirrored pairs.</summary>
    Stacks,
}
