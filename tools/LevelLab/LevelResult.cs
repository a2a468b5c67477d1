namespace Threefold.LevelLab;

/// <summary>One line of the lab's report: a level, what the curve asks of it, and what both bots won.</summary>
public sealed record LevelResult(int Level, int Tiles, int Layers, int Pictures, int Deals, int StrongWins, int CasualWins, LevelTarget? Target = null, double Milliseconds = 0)
{
    public double StrongRate => Deals == 0 ? 0 : (double)StrongWins / Deals;

    public double CasualRate => Deals == 0 ? 0 : (double)CasualWins / Deals;

    public LevelRole Role => Target?.Role ?? LevelRole.Normal;
}
