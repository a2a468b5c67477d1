using System.Globalization;

namespace Threefold.LevelLab;

/// <summary>Where a level sits in its world's sawtooth.</summary>
public enum LevelRole
{
    Normal,

    /// <summary>Every fifth level of a world.</summary>
    Hard,

    /// <summary>The level after a hard one.</summary>
    Breather,
}

/// <summary>
/// One band of the curve: the strong bot's target win rate for its normal, hard and breather levels, and the
/// least the casual bot must win of its normal and breather levels and of its hard ones (0 asks nothing).
/// </summary>
public sealed record CurveBand(int First, int Last, double Normal, double Hard, double Breather, double Casual, double CasualHard)
{
    public double StrongTarget(LevelRole role) => role switch
    {
        LevelRole.Hard => Hard,
        LevelRole.Breather => Breather,
        _ => Normal,
    };

    public double CasualFloor(LevelRole role) => role == LevelRole.Hard ? CasualHard : Casual;
}

/// <summary>What the curve asks of one level.</summary>
public readonly record struct LevelTarget(int Level, LevelRole Role, double Strong, double Casual);

/// <summary>
/// The designed difficulty: a table of bands read from text (tools/LevelGen/curve.csv), laid over the
/// worlds of the world table. Lines: first,last,normal,hard,breather,casual,casual_hard; '#' starts a
/// comment; the header line and blank lines are skipped. Bands run on from level 1 without gaps.
/// </summary>
public sealed class DifficultyCurve
{
    /// <summary>Every this many levels of a world is a hard one.</summary>
    public const int HardEvery = 5;

    public const string Header = "first,last,normal,hard,breather,casual,casual_hard";

    private DifficultyCurve(IReadOnlyList<CurveBand> bands) => Bands = bands;

    public IReadOnlyList<CurveBand> Bands { get; }

    public int LastLevel => Bands[^1].Last;

    public static string FilePath(string repoRoot) => Path.Combine(repoRoot, "tools", "LevelGen", "curve.csv");

    public static DifficultyCurve Load(string repoRoot) => Parse(File.ReadAllText(FilePath(repoRoot)));

    /// <exception cref="FormatException">The text is not a table of bands running on from level 1.</exception>
    public static DifficultyCurve Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var bands = new List<CurveBand>();
        var lineNumber = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNumber++;
            var hash = raw.IndexOf('#', StringComparison.Ordinal);
            var line = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (line.Length == 0 || line == Header)
            {
                continue;
            }

            var cells = line.Split(',');
            if (cells.Length != 7)
            {
                throw new FormatException($"line {lineNumber}: {cells.Length} cells, expected 7 ({Header})");
            }

            var first = Whole(cells[0], lineNumber);
            var last = Whole(cells[1], lineNumber);
            var expected = bands.Count == 0 ? 1 : bands[^1].Last + 1;
            if (first != expected || last < first)
            {
                throw new FormatException($"line {lineNumber}: band {first}-{last} does not run on from level {expected}");
            }

            bands.Add(new CurveBand(first, last, Rate(cells[2], lineNumber), Rate(cells[3], lineNumber), Rate(cells[4], lineNumber), Rate(cells[5], lineNumber), Rate(cells[6], lineNumber)));
        }

        if (bands.Count == 0)
        {
            throw new FormatException("no band");
        }

        return new DifficultyCurve(bands);
    }

    /// <summary>The band holding <paramref name="level"/>, or null past the table.</summary>
    public CurveBand? BandOf(int level)
    {
        foreach (var band in Bands)
        {
            if (level >= band.First && level <= band.Last)
            {
                return band;
            }
        }

        return null;
    }

    /// <summary>
    /// The role of a level in the sawtooth of the worlds of <paramref name="worldSizes"/>: hard at every
    /// fifth place of its world, breather right after a hard level (across a world's end too).
    /// </summary>
    public static LevelRole RoleOf(int level, IReadOnlyList<int> worldSizes)
    {
        ArgumentNullException.ThrowIfNull(worldSizes);
        if (IsHard(level, worldSizes))
        {
            return LevelRole.Hard;
        }

        return level > 1 && IsHard(level - 1, worldSizes) ? LevelRole.Breather : LevelRole.Normal;
    }

    /// <summary>What the curve asks of <paramref name="level"/>, or null past the table.</summary>
    public LevelTarget? TargetOf(int level, IReadOnlyList<int> worldSizes)
    {
        var band = BandOf(level);
        if (band is null)
        {
            return null;
        }

        var role = RoleOf(level, worldSizes);
        return new LevelTarget(level, role, band.StrongTarget(role), band.CasualFloor(role));
    }

    private static bool IsHard(int level, IReadOnlyList<int> worldSizes)
    {
        var start = 1;
        foreach (var size in worldSizes)
        {
            if (level < start + size)
            {
                return level >= start && (level - start + 1) % HardEvery == 0;
            }

            start += size;
        }

        // Past the table every level is a world of its own run of fives.
        return level >= start && (level - start + 1) % HardEvery == 0;
    }

    private static int Whole(string cell, int line) =>
        int.TryParse(cell.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value >= 1
            ? value
            : throw new FormatException($"line {line}: '{cell}' is not a level number");

    private static double Rate(string cell, int line) =>
        double.TryParse(cell.Trim(), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var value) && value <= 1
            ? value
            : throw new FormatException($"line {line}: '{cell}' is not a rate from 0 to 1");
}
