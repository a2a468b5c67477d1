namespace Threefold.AssetGen;

/// <summary>One interface picture with its nine-slice borders (0 for plain pictures).</summary>
internal sealed record UiPicture(string Name, Raster Picture, int Left = 0, int Top = 0, int Right = 0, int Bottom = 0, string Kind = "picture", bool Tintable = false);
