using System.Globalization;
using System.Text;

namespace Content.Tests.Levels;

/// <summary>Small level texts for the rules tests, written in the shipped format.</summary>
public static class LevelTexts
{
    /// <summary>A level whose layers are (x, y, depth, tiles as x, y, z in hundredths).</summary>
    public static string Level((float X, float Y, float Z) offset, params (float X, float Y, float Z, (float X, float Y, float Z)[] Tiles)[] layers)
    {
        var text = new StringBuilder("{\"p\":[").Append(Triple(offset)).Append("],\"l\":[");
        text.AppendJoin(',', layers.Select(l => "{\"p\":[" + Triple((l.X, l.Y, l.Z)) + "],\"t\":[[" + string.Join("],[", l.Tiles.Select(Triple)) + "]]}"));
        return text.Append("]}").ToString();
    }

    /// <summary>One layer at the origin with the given tile centres (hundredths), all z 0.</summary>
    public static string Flat(params (float X, float Y)[] tiles)
        => Level((0, 0, 0), (0, 0, 0, tiles.Select(t => (t.X, t.Y, 0f)).ToArray()));

    /// <summary>Free tiles one scene unit apart in rows of seven (the board's width), slot i the i-th of them.</summary>
    public static string Row(int count) => Flat(Enumerable.Range(0, count).Select(i => ((i % 7 * 100f) - 300f, i / 7 * -100f)).ToArray());

    private static string Triple((float X, float Y, float Z) t)
        => string.Join(',', new[] { t.X, t.Y, t.Z }.Select(v => v.ToString("0.0###", CultureInfo.InvariantCulture)));
}
