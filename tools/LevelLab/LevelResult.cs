namespace Threefold.LevelLab;

/// <summary>One line of the lab's report.</summary>
public sealed record LevelResult(int Level, int Tiles, int Layers, int Pictures, int Wins, int Deals, double Milliseconds)
{
    public double WinRate => Deals == 0 ? 0 : (double)Wins / Deals;
}
