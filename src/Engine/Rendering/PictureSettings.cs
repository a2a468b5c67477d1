using System.Text.Json;

namespace Threefold.Engine;

/// <summary>
/// How the drawing backend keeps the pictures of one folder, read from the folder's
/// "pictures.json" (a folder without one gets <see cref="Plain"/>: one texture a picture, a
/// single level, bilinear).
/// </summary>
public sealed record PictureSettings
{
    public const string FileName = "pictures.json";

    /// <summary>Padding beyond this buys nothing: the smallest mip levels are a few pixels.</summary>
    public const int MaxPadding = 128;

    public static readonly PictureSettings Plain = new();

    /// <summary>The folder's pictures share one texture, so what is drawn of them in a row is one batch.</summary>
    public bool Atlas { get; init; }

    /// <summary>Smaller copies of each picture, for pictures drawn scaled down.</summary>
    public bool Mipmaps { get; init; }

    /// <summary>
    /// Pixels of a picture's own edge repeated around it in the atlas. With mipmaps the atlas keeps
    /// only the levels this padding protects: no level samples a neighbour.
    /// </summary>
    public int Padding { get; init; }

    /// <summary>Drawn from a copy made at its size on screen (once a size), not sampled from the large picture every frame.</summary>
    public bool CopyAtDrawnSize { get; init; }

    /// <summary>
    /// For an atlas without mipmaps: the window size at which its pictures are drawn at their own
    /// size, a smaller window drawing them smaller by the lesser of its two ratios to it. There the
    /// atlas is kept halved while it stays as large as drawn, which holds a quarter of the pixels
    /// and is never sampled sparsely.
    /// </summary>
    public (int Width, int Height)? FullSizeAt { get; init; }

    /// <summary>The folder on disk these settings belong to; an atlas holds every picture in it.</summary>
    public string Folder { get; init; } = "";

    /// <summary>The settings in <paramref name="json"/>; anything unreadable is logged and gives <see cref="Plain"/>.</summary>
    public static PictureSettings Parse(string json, string folder)
    {
        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("the settings are not an object");
            }
            var settings = new PictureSettings { Folder = folder };
            foreach (var property in document.RootElement.EnumerateObject())
            {
                settings = property.Name switch
                {
                    "atlas" => settings with { Atlas = property.Value.GetBoolean() },
                    "mipmaps" => settings with { Mipmaps = property.Value.GetBoolean() },
                    "padding" => settings with { Padding = Math.Clamp(property.Value.GetInt32(), 0, MaxPadding) },
                    "copyAtDrawnSize" => settings with { CopyAtDrawnSize = property.Value.GetBoolean() },
                    "fullSizeAt" => settings with { FullSizeAt = WindowSize(property.Value) },
                    _ => throw new JsonException($"unknown key \"{property.Name}\""),
                };
            }
            return settings;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            EngineLog.Error($"The picture settings of {folder} cannot be read ({e.Message}); its pictures are drawn plainly.");
            return Plain with { Folder = folder };
        }
    }

    private static (int Width, int Height) WindowSize(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 2)
        {
            throw new JsonException("a window size is [width, height]");
        }
        var (width, height) = (value[0].GetInt32(), value[1].GetInt32());
        return width > 0 && height > 0 ? (width, height) : throw new JsonException("a window size is positive");
    }

    /// <summary>The settings of the folder holding <paramref name="file"/>.</summary>
    public static PictureSettings ForFolder(string folder)
    {
        var file = Path.Combine(folder, FileName);
        return File.Exists(file) ? Parse(File.ReadAllText(file), folder) : Plain with { Folder = folder };
    }

    /// <summary>
    /// Mip levels an atlas with this padding keeps, level 0 included. Level k's bilinear reach past
    /// a picture's edge is half its texel, 2^(k-1) full-size pixels, and trilinear filtering mixes
    /// in the next level: the top level L may reach 2^(L-1) pixels, which the padding must hold.
    /// </summary>
    public int AtlasMipLevels => Mipmaps && Padding > 0 ? System.Numerics.BitOperations.Log2((uint)Padding) + 2 : 1;

    /// <summary>Atlas cells start on multiples of this, so no level's texel straddles two pictures.</summary>
    public int AtlasAlignment => 1 << (AtlasMipLevels - 1);
}
