namespace Threefold.LevelLab;

/// <summary>One tile place of a level as the game's loader produces it.</summary>
/// <param name="X">Scene x of the centre.</param>
/// <param name="Y">Scene y of the centre.</param>
/// <param name="Z">Draw order before truncation.</param>
/// <param name="Layer">Index of the layer in file order.</param>
public readonly record struct LevelSlot(float X, float Y, float Z, int Layer)
{
    /// <summary>The board's integer draw order: z truncated toward zero.</summary>
    public int DrawOrder => (int)Z;
}
