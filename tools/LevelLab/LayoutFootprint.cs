using System.Globalization;

namespace Threefold.LevelLab;

/// <summary>
/// A level's slots with the layout's centre moved to the origin: two levels with the same footprint look
/// the same on the board wherever they were drawn.
/// </summary>
public static class LayoutFootprint
{
    /// <summary>Levels this close together must not share a layout (any 20 in a row are all different).</summary>
    public const int Distance = 19;

    public static string Of(LevelLayout layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        if (layout.Slots.Count == 0)
        {
            return "";
        }

        var cx = (layout.Slots.Min(s => s.X) + layout.Slots.Max(s => s.X)) / 2;
        var cy = (layout.Slots.Min(s => s.Y) + layout.Slots.Max(s => s.Y)) / 2;
        return string.Join(';', layout.Slots
            .Select(s => (X: (int)MathF.Round((s.X - cx) * 100), Y: (int)MathF.Round((s.Y - cy) * 100), s.DrawOrder))
            .Order()
            .Select(s => string.Create(CultureInfo.InvariantCulture, $"{s.X},{s.Y},{s.DrawOrder}")));
    }

    /// <summary>True when one of the <see cref="Distance"/> levels before <paramref name="level"/> has the same footprint.</summary>
    public static bool RepeatsWithin(int level, string text, Func<int, string?> textOf)
    {
        ArgumentNullException.ThrowIfNull(textOf);
        var own = Of(LevelTextReader.Read(text));
        for (var before = level - 1; before >= level - Distance && before >= 1; before--)
        {
            if (textOf(before) is { } other && Of(LevelTextReader.Read(other)) == own)
            {
                return true;
            }
        }

        return false;
    }
}
