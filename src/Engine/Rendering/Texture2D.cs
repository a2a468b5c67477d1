namespace Threefold.Engine;

/// <summary>
/// A picture file known by its resource path and pixel size. The pixels are loaded by the drawing
/// backend, which keeps its own handle here; the headless host never loads them.
/// </summary>
public sealed class Texture2D
{
    public Texture2D(string resourcePath, string filePath, int width, int height)
    {
        ResourcePath = resourcePath;
        FilePath = filePath;
        Width = width;
        Height = height;
    }

    public string ResourcePath { get; }

    public string FilePath { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>How the backend keeps it: alone or in its folder's atlas, with or without mipmaps.</summary>
    public PictureSettings Settings { get; init; } = PictureSettings.Plain;

    /// <summary>Set by the drawing backend once it has uploaded the pixels.</summary>
    public object? BackendHandle { get; set; }
}
