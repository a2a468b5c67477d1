/*
 * Keeps shared colours as read-only SKColor values and derives further shades from them on demand.
 * Mix does the arithmetic, one channel at a time; Lighten and Darken only choose the colour it
 * blends towards. Nothing here changes after start-up, so a result depends on its arguments alone.
 */
using SkiaSharp;

namespace Threefold.AssetGen;

/// <summary>The colours every picture shares, and small colour arithmetic.</summary>
internal static class Palette
{
    public static readonly SKColor Ink = new(0x3B, 0x2E, 0x4A);
    public static readonly SKColor Cream = new(0xFF, 0xF8, 0xEC);
    public static readonly SKColor Paper = new(0xFF, 0xFD, 0xF8);
    public static readonly SKColor TileEdge = new(0xE2, 0xCF, 0xB4);
    public static readonly SKColor TileSide = new(0xC9, 0xAE, 0x8C);

    public static readonly SKColor Red = new(0xE8, 0x4A, 0x4A);
    public static readonly SKColor Orange = new(0xF5, 0x8E, 0x2E);
    public static readonly SKColor Yellow = new(0xFF, 0xCE, 0x3A);
    public static readonly SKColor Lime = new(0x9C, 0xD3, 0x3C);
    public static readonly SKColor Green = new(0x3D, 0xB0, 0x5A);
    public static readonly SKColor Teal = new(0x2E, 0xB8, 0xA8);
    public static readonly SKColor Sky = new(0x4C, 0xB4, 0xF0);
    public static readonly SKColor Blue = new(0x3F, 0x70, 0xE0);
    public static readonly SKColor Purple = new(0x8E, 0x5C, 0xD8);
    public static readonly SKColor Pink = new(0xF2, 0x7C, 0xB8);
    public static readonly SKColor Brown = new(0xA8, 0x6A, 0x3C);
    public static readonly SKColor Tan = new(0xE0, 0xB0, 0x78);
    public static readonly SKColor Grey = new(0x9A, 0xA3, 0xB0);
    public static readonly SKColor White = new(0xFF, 0xFF, 0xFF);
    /// <summary>
    /// A dark violet-grey rather than 0, 0, 0, so it differs from SKColors.Black.
    /// </summary>
    public static readonly SKColor Black = new(0x33, 0x2B, 0x3C);

    // Buttons and panels.
    public static readonly SKColor ButtonGreen = new(0x4C, 0xC2, 0x5C);
    public static readonly SKColor ButtonBlue = new(0x3E, 0x9B, 0xF0);
    public static readonly SKColor ButtonOrange = new(0xFF, 0x9A, 0x2E);
    public static readonly SKColor ButtonRed = new(0xEE, 0x5A, 0x5A);
    public static readonly SKColor ButtonGrey = new(0xA9, 0xAF, 0xBC);
    public static readonly SKColor PanelDark = new(0x4A, 0x3B, 0x6B);
    public static readonly SKColor Gold = new(0xFF, 0xC8, 0x2E);

    /// <summary>The one corner radius of the interface, in reference-canvas pixels.</summary>
    public const float CornerRadius = 36f;

    /// <summary>
    /// Moves each channel the fraction t of the way from a to b: t = 0 gives a, t = 1 gives b.
    /// Going from red 242 to 255 with t = 0.3 gives 245.9, rounded to 246. Keep t within 0 to 1,
    /// since the byte casts do not clamp.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)Math.Round(a.Red + (b.Red - a.Red) * t),
        (byte)Math.Round(a.Green + (b.Green - a.Green) * t),
        (byte)Math.Round(a.Blue + (b.Blue - a.Blue) * t),
        (byte)Math.Round(a.Alpha + (b.Alpha - a.Alpha) * t));

    /// <summary>
    /// White takes the alpha of c first, so the blend leaves transparency as it was.
    /// </summary>
    public static SKColor Lighten(SKColor c, float t) => Mix(c, SKColors.White.WithAlpha(c.Alpha), t);

    /// <summary>
    /// Blends towards a deep violet, not black, so t = 1 ends at that violet with the alpha of c.
    /// </summary>
    public static SKColor Darken(SKColor c, float t) => Mix(c, new SKColor(0x2A, 0x1E, 0x36, c.Alpha), t);
}
