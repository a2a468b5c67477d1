using System.Globalization;

namespace Threefold;

/// <summary>How the screens write numbers: plain digits, whatever the player's culture.</summary>
public static class ScreenText
{
    public static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Percent(int value) => Number(value) + "%";

    /// <summary>A level's place as the captions show it: "world - level".</summary>
    public static string WorldAndLevel(int world, int level) => Number(world) + " - " + Number(level);
}
