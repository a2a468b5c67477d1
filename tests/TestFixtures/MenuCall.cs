namespace Threefold.Testing;

/// <summary>A push or pop that went through the menu seam, with the scene time it happened.</summary>
public readonly record struct MenuCall(bool IsPush, string Menu, object[]? Args, double Time);
