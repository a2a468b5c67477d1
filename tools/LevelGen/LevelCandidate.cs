namespace Threefold.LevelGen;

/// <summary>A generated level text with both bots' trial rates (casual NaN when not asked).</summary>
public sealed record LevelCandidate(Threefold.LevelLab.LevelTarget Target, ShapeFamily Family, string Text, int Tiles, int Layers, int Rung, double StrongRate, double CasualRate, int Attempt)
{
    public int Level => Target.Level;
}
