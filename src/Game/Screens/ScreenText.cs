using System.Globalization;

namespace Threefold;

/// <summary>How the screens write numbers: plain digits, whatever the player's culture.</summary>
public static class ScreenText
{
    public static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>A level's place as the captions show it: "world - level".</summary>
    public static string Percent(int value) => Decimal(value) + "%";

    public static string WorldAndLevel(int world, int level) => Decimal(world) + " - " + Decimal(level);
}
