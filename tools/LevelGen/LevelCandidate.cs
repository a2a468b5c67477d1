namespace Threefold.LevelGen;

/// <summary>A generated level text with the bot's estimate of how often it can be won.</summary>
public sealed record LevelCandidate(LevelPlan Plan, string Text, int Tiles, int Layers, double WinRate, int Attempt);
