using System.Globalization;
using System.Reflection;
using Threefold.Engine;
using Threefold.Engine.UI;
using Vorrel.UI;

namespace Threefold;

/// <summary>
/// What the game cannot start without: the levels folder and a level file for every level of the
/// world table, the world table itself, every picture of the shipped tile sets and backgrounds,
/// the bar, and every menu layout with the pictures it names. Checked while the window opens and
/// before anything is built (<see cref="GameStart"/>), so a broken installation ends with a message
/// instead of a blank screen.
/// </summary>
public static class StartUpAssets
{
    /// <summary>Missing files are listed one by one up to this many; beyond, only counted.</summary>
    public const int ListedFiles = 12;

    private static readonly string[] PictureExtension = [".png"];
    private static readonly string[] TextExtensions = [".json", ".txt", ""];

    /// <summary>Every missing or broken file, as its path under the assets folder with what is wrong where it is more than missing.</summary>
    public static List<string> FindProblems()
    {
        // The layouts' reading is the longer half: it runs beside the files' look-up.
        var layouts = Task.Run(LayoutProblems);
        var problems = new List<string>();
        var root = Resources.Root;
        if (!Directory.Exists(Path.Combine(root, Utility.LevelResourcePrefix.TrimEnd('/'))))
        {
            problems.Add(Utility.LevelResourcePrefix + " (the levels folder)");
        }
        else if (ReadTable(problems) is { } table)
        {
            var levels = Math.Min(table.NumberOfLevel.Sum(), Utility.MaxAbsoluteLevel);
            for (var n = 1; n <= levels; n++)
            {
                Need(Utility.LevelResourcePrefix + n.ToString(CultureInfo.InvariantCulture), TextExtensions, ".json", problems);
            }
        }
        else if (problems.Count == 0)
        {
            problems.Add(Utility.CheckPointPath + ".json");
        }

        // A throw-away board only to read how many sets and pictures the scene's board uses.
        var board = new BoardManager();
        for (var theme = 1; theme <= board.totalThemes; theme++)
        {
            for (var number = 1; number <= board.totalSprites; number++)
            {
                Need(BoardManager.TilePicturePath(theme, number), PictureExtension, ".png", problems);
            }
        }
        for (var n = 1; n <= board.totalBG; n++)
        {
            Need(BoardManager.BackgroundPrefix + n.ToString(CultureInfo.InvariantCulture), PictureExtension, ".png", problems);
        }
        Need(GameScene.BarPicturePath, PictureExtension, ".png", problems);
        problems.AddRange(layouts.GetAwaiter().GetResult());
        return problems;
    }

    private static List<string> LayoutProblems()
    {
        var problems = new List<string>();
        foreach (var identifier in MenuIdentifiers())
        {
            var path = GlobalInfor.UIDefaultPath + identifier;
            UiLayout? layout;
            try
            {
                layout = UiLayoutLoader.Load(path);
            }
            catch (Exception ex) when (ex is FormatException or UiLayoutException)
            {
                problems.Add($"{path}.json ({ex.Message})");
                continue;
            }
            if (layout is null)
            {
                problems.Add(path + ".json");
                continue;
            }
            problems.AddRange(UiLayoutLoader.Validate(layout).Select(error => $"{path}.json ({error})"));
        }
        return problems;
    }

    /// <summary>The message a broken installation ends with: the folder looked in and what is missing there.</summary>
    public static string Message(IReadOnlyList<string> problems)
    {
        var listed = problems.Take(ListedFiles).Select(p => "  " + p);
        var more = problems.Count > ListedFiles ? $"\n  … and {problems.Count - ListedFiles} more" : "";
        return $"Threefold cannot start: {problems.Count} file(s) are missing or broken in the assets folder {Resources.Root}\n"
            + string.Join("\n", listed) + more
            + "\nReinstall the game, or point THREEFOLD_ASSETS at a complete assets folder.";
    }

    private static CheckPoint? ReadTable(List<string> problems)
    {
        try
        {
            Utility.WorldLevel = null;
            return Utility.ReadCheckPoint();
        }
        catch (Exception ex) when (ex is FormatException or InvalidOperationException or IOException)
        {
            problems.Add($"{Utility.CheckPointPath}.json ({ex.Message})");
            return null;
        }
    }

    private static void Need(string path, string[] extensions, string shownExtension, List<string> problems)
    {
        if (Resources.FindFile(path, extensions) is null)
        {
            problems.Add(path + shownExtension);
        }
    }

    private static IEnumerable<string> MenuIdentifiers() =>
        typeof(GlobalInfor).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string) && f.Name != nameof(GlobalInfor.UIDefaultPath))
            .Select(f => (string)f.GetRawConstantValue()!);
}
