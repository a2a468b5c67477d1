/*
 * Recolours a copy of an RGBA buffer: each colour byte is decoded to linear light through a lookup
 * table, mixed by a 3x3 matrix and encoded back to an sRGB byte.
 */
namespace Threefold.AssetGen;

/// <summary>Simulated deuteranopia (Machado, Oliveira and Fernandes 2009, severity 1.0) in linear RGB.</summary>
internal static class ColorVision
{
    /// <summary>
    /// Row-major, one row per output channel. Each row sums to 1 within rounding, so greys stay
    /// grey.
    /// </summary>
    private static readonly float[] Deuteranopia =
    [
        0.367322f, 0.860646f, -0.227968f,
        0.280085f, 0.672501f, 0.047413f,
        -0.011820f, 0.042940f, 0.968881f,
    ];

    private static readonly float[] ToLinear = Enumerable.Range(0, 256).Select(i =>
    {
        var c = i / 255f;
        return c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
    }).ToArray();

    public static byte[] SimulateDeuteranopia(byte[] rgba)
    {
        // The loop writes three bytes of every four, so alpha survives from the clone.
        var output = (byte[])rgba.Clone();
        var m = Deuteranopia;
        for (var i = 0; i < rgba.Length; i += 4)
        {
            var r = ToLinear[rgba[i]];
            var g = ToLinear[rgba[i + 1]];
            var b = ToLinear[rgba[i + 2]];
            output[i] = ToSrgb(m[0] * r + m[1] * g + m[2] * b);
            output[i + 1] = ToSrgb(m[3] * r + m[4] * g + m[5] * b);
            output[i + 2] = ToSrgb(m[6] * r + m[7] * g + m[8] * b);
        }

        return output;
    }

    private static byte ToSrgb(float linear)
    {
        // Mixing can leave the range: full yellow gives red 0.367 + 0.861 = 1.228.
        var c = Math.Clamp(linear, 0f, 1f);
        var s = c <= 0.0031308f ? c * 12.92f : 1.055f * MathF.Pow(c, 1f / 2.4f) - 0.055f;
        return (byte)Math.Round(s * 255f);
    }
}
