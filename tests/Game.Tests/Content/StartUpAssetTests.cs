/*
 * Runs the start-up asset check over the real assets and over overlays with one or two files
 * removed or rewritten. Two tests call StartUpAssets.FindProblems in process; the last starts the
 * desktop program as a child process and reads its exit code and console. An overlay redirects the
 * static Resources.Root until disposed, and Utility.WorldLevel is static too, so each in-process
 * test clears the latter before it checks.
 */
using System.Diagnostics;
using Threefold;
using Threefold.Engine;
using Threefold.TestSupport;

namespace Game.Tests.Content;

/// <summary>
/// Start-up checks the files it cannot go without: a complete installation passes, and each broken
/// one ends with a message naming the folder looked in and what is missing, and a non-zero code.
/// </summary>
[Collection(Game.Tests.Scenes.GameSceneCollection.Name)]
public class StartUpAssetTests
{
    [Fact]
    public void the_shipped_assets_lack_nothing_start_up_needs()
    {
        // The world table is static and outlives a test, so one left by an earlier test is dropped
        // first.
        Utility.WorldLevel = null;
        // Joining the problems makes a failure print them all; an empty list joins to "".
        Assert.Equal("", string.Join("\n", StartUpAssets.FindProblems()));
    }

    /// <summary>What is taken away or broken, and what the problem list must then name.</summary>
    public static TheoryData<string, Action<AssetOverlay>, string> Breakages => new()
    {
        { "the levels folder", a => a.Remove("MapConfigs"), "MapConfigs/ (the levels folder)" },
        { "one level file", a => a.Remove("MapConfigs/37.json"), "MapConfigs/37.json" },
        { "the world table", a => a.Remove("CheckPoint/CheckPointData.json"), "CheckPoint/CheckPointData.json" },
        { "a world of 0 levels", a => a.Write("CheckPoint/CheckPointData.json", """{"NumberOfLevel":[10,0],"NumberOfCoin":[1,2],"Names":["A","Hollow"]}"""), "world 2 (\"Hollow\") 0 levels" },
        { "a tile picture of another set", a => a.Remove("Sprites/temp/tiles/tile04/17.png"), "Sprites/temp/tiles/tile04/17.png" },
        { "a background", a => a.Remove("Bundle/Game/BG/20.png"), "Bundle/Game/BG/20.png" },
        { "a menu layout", a => a.Remove("UI/FrontMenu.json"), "UI/FrontMenu.json" },
        { "a broken menu layout", a => a.Write("UI/WinMenu.json", "{\"root\":"), "UI/WinMenu.json (" },
        { "a picture a layout names", a => a.Remove("Sprites/ui/settings.png"), "Sprites/ui/settings" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void a_missing_or_broken_file_is_named(string what, Action<AssetOverlay> breakIt, string named)
    {
        using var assets = new AssetOverlay();
        breakIt(assets);
        Utility.WorldLevel = null;

        var problems = StartUpAssets.FindProblems();

        // One break may cause further problems, so any entry may hold the expected words.
        Assert.True(problems.Any(p => p.Contains(named)), $"{what}: {string.Join("; ", problems)}");
        var message = StartUpAssets.Message(problems);
        Assert.Contains(assets.Root, message);
        Utility.WorldLevel = null;
    }

    [Fact]
    public void the_program_on_an_incomplete_assets_folder_ends_with_the_message_and_a_non_zero_code()
    {
        using var assets = new AssetOverlay();
        // Two files of different kinds show that the program reports past the first problem.
        assets.Remove("Sprites/temp/tiles/tile02/3.png").Remove("UI/PauseMenu.json");
        var data = Directory.CreateTempSubdirectory("threefold-assets-check-").FullName;
        try
        {
            // Redirected streams and a changed environment both require UseShellExecute to be
            // false.
            var start = new ProcessStartInfo(DotnetHost.Path) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            start.ArgumentList.Add(typeof(Threefold.Desktop.Program).Assembly.Location);
            // Resources.Root set in this process does not reach the child, so the overlay is
            // handed over through the environment.
            start.Environment["THREEFOLD_ASSETS"] = assets.Root;
            start.Environment[PlatformServices.DataDirectoryVariable] = data;
            var (code, console) = DotnetHost.RunToEnd(start);

            Assert.Equal(Threefold.Desktop.Program.MissingAssetsExitCode, code);
            Assert.Contains("assets folder " + assets.Root, console);
            Assert.Contains("Sprites/temp/tiles/tile02/3.png", console);
            Assert.Contains("UI/PauseMenu.json", console);
            // The child was given an empty data folder, so a save found there could only come from
            // this run.
            Assert.False(File.Exists(Path.Combine(data, Vorrel.SaveGameManager.MANDATORY_SAVE_NAME)), "a save was written");
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }
}
