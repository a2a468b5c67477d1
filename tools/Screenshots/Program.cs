using Threefold.Engine;
using Threefold.Engine.Raylib;

namespace Threefold.Screenshots;

/// <summary>
/// Plays a fresh game in the real window and saves a picture of every screen, plus a contact sheet.
/// Usage: <c>xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run --project tools/Screenshots [-- OUTPUT_FOLDER]</c>
/// (default tools/out, and then the sheet is also copied to docs/contact-sheet.png).
/// </summary>
public static class Program
{
    private const int TourSeed = 1;

    /// <summary>Arguments: an output folder (default tools/out), <c>--seed N</c> for another deal of the pictures, <c>--text-size 125|150</c> for a player who chose larger text.</summary>
    public static int Main(string[] args)
    {
        if (RaylibHost.DisplayProblem() is { } problem)
        {
            Console.Error.WriteLine("The screenshot tour needs a window: " + problem);
            return 1;
        }
        var repository = RepositoryRoot();
        var seed = TourSeed;
        var textSize = 100;
        string? chosenOutput = null;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--seed" && i + 1 < args.Length && int.TryParse(args[i + 1], out var value))
            {
                seed = value;
                i++;
            }
            else if (args[i] == "--text-size" && i + 1 < args.Length && int.TryParse(args[i + 1], out var percent) && AccessibilitySettings.TextSizes.Contains(percent))
            {
                textSize = percent;
                i++;
            }
            else
            {
                chosenOutput = args[i];
            }
        }
        var output = Path.GetFullPath(chosenOutput ?? Path.Combine(repository, "tools", "out"));
        var screens = Path.Combine(output, "screens");
        var sheet = Path.Combine(output, "contact-sheet.png");
        // A fresh player: the save files go to a folder of this run only.
        var data = Directory.CreateTempSubdirectory("threefold-screenshots-").FullName;
        Environment.SetEnvironmentVariable(PlatformServices.DataDirectoryVariable, data);
        if (textSize != 100)
        {
            // A player who chose larger text before this run.
            var settings = new DesktopSettings();
            settings.Accessibility.TextSize = textSize;
            settings.Save(Path.Combine(data, DesktopSettings.FileName));
        }
        var failed = false;
        try
        {
            // The same deal every run, so the pictures can be compared from one run to the next.
            GameRandom.Seed(seed);
            var options = new RaylibHostOptions { Title = "Threefold screenshots", FitToMonitor = false, EnableAudio = false };
            using var host = new RaylibHost(GameScene.Build(), options);
            host.Open();
            var driver = new GameWindowDriver(host, screens);
            try
            {
                new ScreenTour(driver).Run();
            }
            catch (Exception e) when (e is InvalidOperationException or TimeoutException)
            {
                failed = true;
                Console.Error.WriteLine("The tour stopped: " + e.Message);
                driver.Shoot("zz-stopped-here", "Where the tour stopped");
            }
            ContactSheet.Compose(driver.Shots, sheet);
            driver.WriteFindings(Path.Combine(output, "layout-audit.txt"));
        }
        finally
        {
            Directory.Delete(data, true);
        }
        Console.WriteLine(sheet);
        if (!failed && chosenOutput is null && textSize == 100)
        {
            var docs = Path.Combine(repository, "docs", "contact-sheet.png");
            Directory.CreateDirectory(Path.GetDirectoryName(docs)!);
            File.Copy(sheet, docs, true);
            Console.WriteLine(docs);
        }
        return failed ? 1 : 0;
    }

    private static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Threefold.slnx")))
            {
                return folder.FullName;
            }
        }
        return Directory.GetCurrentDirectory();
    }
}
