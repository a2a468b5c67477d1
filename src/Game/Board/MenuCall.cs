namespace Threefold;

/// <summary>A push or pop that went through <see cref="MenuSeam"/>, with the scene time it happened.</summary>
public readonly record struct MenuCall(bool IsPush, string Menu, object[]? Args, double Time);
