namespace Threefold.Engine;

/// <summary>A note of one play on the headless device: which clip, how, and at what real time.</summary>
public readonly record struct PlayedSound(string Clip, float Volume, bool Loop, double RealTime);
