namespace Threefold.LevelLab;

/// <summary>A level text read the way the game reads it: offsets and the slot list in dealing order.</summary>
public sealed class LevelLayout
{
    public LevelLayout(IReadOnlyList<float> levelOffset, IReadOnlyList<IReadOnlyList<float>> layerOffsets, IReadOnlyList<LevelSlot> slots)
    {
        LevelOffset = levelOffset;
        LayerOffsets = layerOffsets;
        Slots = slots;
        HeightRange = slots.Count == 0 ? (0f, 0f) : (slots.Min(s => s.Y), slots.Max(s => s.Y));
    }

    public IReadOnlyList<float> LevelOffset { get; }

    public IReadOnlyList<IReadOnlyList<float>> LayerOffsets { get; }

    public IReadOnlyList<LevelSlot> Slots { get; }

    public int LayerCount => LayerOffsets.Count;

    /// <summary>Lowest and highest scene y of a slot centre.</summary>
    public (float Low, float High) HeightRange { get; }

    /// <summary>The board's base draw order of a layer: −trunc(level depth) − trunc(layer depth).</summary>
    public int LayerBase(int layer) => -(int)LevelOffset[2] - (int)LayerOffsets[layer][2];
}
