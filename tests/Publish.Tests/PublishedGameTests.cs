/*
 * Checks a packaged game build by inspecting its unpacked folder, two recorded starts, a
 * screenshot, and the save and log those starts left behind. Each test class gets one fixture
 * instance shared by its tests, and the tests read that fixture's result rather than each making a
 * build. The screenshot check and the save-and-log check are static methods taking the fixture, so
 * the native and the ReadyToRun builds go through identical assertions. Both classes belong to one
 * xUnit collection, so they do not run in parallel; this matters because the layout helper resets
 * and uses process-wide static state.
 */
using Threefold;
using Threefold.Engine;
using Threefold.Engine.UI;
using Vorrel;
using Vorrel.UI;
using Rl = Raylib_cs.Raylib;

namespace Publish.Tests;

/// <summary>
/// The archive a Linux player downloads: what it holds, and what the game in it does when started
/// outside the repository (see <see cref="PublishedGame"/>).
/// </summary>
[Collection(PublishedBuilds.Name)]
public sealed class PublishedGameTests : IClassFixture<PublishedGame>
{
    private readonly PublishedGame game;

    public PublishedGameTests(PublishedGame game) => this.game = game;

    [PublishedGameFact]
    public void the_archive_is_named_with_the_version_and_holds_the_game_beside_its_assets_and_no_debug_files()
    {
        var runs = game.Result;
        var name = $"Threefold-{PlatformServices.Version}-{PublishedGame.Rid}";

        Assert.Equal(name + ".tar.gz", Path.GetFileName(runs.Archive));
        Assert.Equal(name, Path.GetFileName(runs.Folder));
        var executable = Path.Combine(runs.Folder, "Threefold");
        // The platform test comes first because reading a Unix file mode throws on Windows. Only
        // the owner's execute bit is looked at.
        Assert.True(OperatingSystem.IsLinux() && File.GetUnixFileMode(executable).HasFlag(UnixFileMode.UserExecute), "the executable keeps its execute bit");
        foreach (var asset in new[] { "assets/UI/FrontMenu.json", "assets/MapConfigs/1.json", "assets/Icon/threefold.png", "libraylib.so" })
        {
            Assert.True(File.Exists(Path.Combine(runs.Folder, asset)), asset + " is in the archive");
        }
        Assert.DoesNotContain(runs.FolderBefore.Keys, path => path.EndsWith(".pdb", StringComparison.Ordinal));
        Assert.StartsWith($"Threefold {PlatformServices.Version} for Linux", File.ReadAllText(Path.Combine(runs.Folder, "README.txt")));
    }

    [PublishedGameFact]
    public void started_from_another_folder_the_published_game_draws_the_front_screen() => DrawsTheFrontScreen(game);

    [PublishedGameFact]
    public void the_published_game_keeps_its_save_and_log_in_the_data_directory_the_readme_names_and_reads_them_back() => KeepsItsSaveAndLog(game);

    [PublishedGameFact]
    public void the_linux_game_is_one_native_program_that_compiles_nothing_as_it_runs()
    {
        var runs = game.Result;
        // Both exits are checked before the absences below, since a game that died early would
        // also leave no start-up record and pass for the wrong reason.
        Assert.True(runs.First.ExitCode == 0 && runs.Second.ExitCode == 0, runs.First.Describe() + runs.Second.Describe());
        // Compiled ahead: no intermediate-language assemblies, no JIT, so no record of what a start compiled.
        Assert.DoesNotContain(runs.FolderBefore.Keys, path => path.EndsWith(".dll", StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(runs.Folder, "libclrjit.so")), "the folder carries no JIT");
        Assert.False(File.Exists(Path.Combine(game.DataDirectory, StartUpProfile.FileName)), "a native start leaves no start-up record");
    }

    [PublishedGameFact]
    public void the_published_game_writes_nothing_beside_itself_nor_in_the_folder_it_was_started_from()
    {
        var runs = game.Result;
        Assert.True(runs.First.ExitCode == 0 && runs.Second.ExitCode == 0, runs.First.Describe() + runs.Second.Describe());

        // Sorting both listings by path makes the comparison independent of enumeration order. A
        // path added, removed, or recorded with a different value between the two listings fails.
        Assert.Equal(runs.FolderBefore.OrderBy(e => e.Key, StringComparer.Ordinal), runs.FolderAfter.OrderBy(e => e.Key, StringComparer.Ordinal));
        Assert.Empty(runs.WrittenInWorkingFolders);
    }

    [PublishedGameFact]
    public void the_readme_lines_put_the_menu_entry_and_its_icon_where_the_desktop_finds_them()
    {
        var runs = game.Result;
        var readme = File.ReadAllLines(Path.Combine(runs.Folder, "README.txt"));
        // Takes the first run of lines indented by four spaces after the heading. A heading, a
        // sentence, two indented commands and a blank line yield two commands, because the blank
        // line ends the run; a command placed after it would not be tested.
        var commands = readme.SkipWhile(line => !line.StartsWith("Add it to the applications menu", StringComparison.Ordinal))
            .SkipWhile(line => !line.StartsWith("    ", StringComparison.Ordinal))
            .TakeWhile(line => line.StartsWith("    ", StringComparison.Ordinal))
            .Select(line => line.Trim())
            .ToArray();
        // A reworded heading or changed indentation leaves this empty, and bash would accept an
        // empty script with exit code 0.
        Assert.NotEmpty(commands);
        var home = Directory.CreateTempSubdirectory("threefold-menu-home-").FullName;
        try
        {
            var environment = ChildProcess.CurrentEnvironment();
            // Points the README's commands at a throwaway home, so the user's own menu entries and
            // icons stay untouched.
            environment["HOME"] = home;
            // The lines run as one script, so a variable set in one is visible in the next. With
            // -e the first failing command ends it, and with -u an unset variable is an error, so
            // the exit code speaks for more than the last line.
            var result = ChildProcess.Run("bash", ["-euc", string.Join('\n', commands)], runs.Folder, environment, TimeSpan.FromMinutes(1));
            Assert.True(result.ExitCode == 0, result.Describe());

            var entry = File.ReadAllLines(Path.Combine(home, ".local/share/applications/threefold.desktop"));
            // Fails when the key is missing or appears twice. The slice drops the key and its
            // equals sign: "Type=Application" loses five characters and gives "Application".
            string Key(string key) => Assert.Single(entry, line => line.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..];
            Assert.Equal("[Desktop Entry]", entry[0]);
            Assert.Equal("Application", Key("Type"));
            // The quotes are part of the expected value; they keep a folder path containing spaces
            // together as one program name.
            Assert.Equal("\"" + Path.Combine(runs.Folder, "Threefold") + "\"", Key("Exec"));
            // The window's class, so the desktop puts the running window under this entry and its icon.
            Assert.Equal("Threefold", Key("StartupWMClass"));
            var icon = Path.Combine(home, ".local/share/icons/hicolor/256x256/apps", Key("Icon") + ".png");
            Assert.Equal((256, 256), PngInfo.ReadSize(icon));
            Assert.Equal(File.ReadAllBytes(Path.Combine(runs.Folder, "assets", GameScene.WindowIconPath + ".png")), File.ReadAllBytes(icon));
        }
        finally
        {
            Directory.Delete(home, true);
        }
    }

    internal static void DrawsTheFrontScreen(PublishedGame game)
    {
        var runs = game.Result;
        Assert.True(runs.First.ExitCode == 0, runs.First.Describe());
        // Worked out before the image is loaded, so a failure in the layout run leaves no native
        // image memory to release.
        var expected = FrontScreenElements(game);

        var shot = Rl.LoadImage(game.FirstScreenshot);
        try
        {
            // The rectangles are in pixels of a window this size, so a screenshot of another size
            // would be sampled in the wrong places.
            Assert.Equal((PublishedGame.ScreenshotWidth, PublishedGame.ScreenshotHeight), (shot.Width, shot.Height));
            (int R, int G, int B) At(Rect rect, float across)
            {
                // Reads a single pixel at half height: a rectangle at X 100 with width 200 and
                // across 0.95 gives column 290.
                var c = Rl.GetImageColor(shot, (int)(rect.X + (rect.Width * across)), (int)rect.Center.Y);
                return (c.R, c.G, c.B);
            }
            var play = At(expected["Panel/StartGame"], 0.95f);
            // Colours are judged by margins between channels, not exact values: (80, 200, 90)
            // passes as green, while any grey fails because its channels are equal.
            Assert.True(play.G > play.R + 30 && play.G > play.B + 30, $"the Play button is drawn green, not {play}");
            var map = At(expected["Bottom/ToMap"], 0.95f);
            Assert.True(map.B > map.R + 60 && map.B > map.G + 20, $"the Map button is drawn blue, not {map}");
            var shop = At(expected["Bottom/Shop"], 0.95f);
            // The two steps rule out neighbouring hues: yellow (240, 230, 40) fails the first and
            // red (240, 20, 20) the second.
            Assert.True(shop.R > shop.G + 30 && shop.G > shop.B + 30, $"the Shop button is drawn orange, not {shop}");

            // The level caption is text: some of its pixels are dark ink on the light panel.
            var caption = expected["Panel/Process"];
            var ink = 0;
            for (var x = (int)caption.X; x < (int)caption.XMax; x++)
            {
                var c = Rl.GetImageColor(shot, x, (int)caption.Center.Y);
                // Counts a pixel as ink when its channels sum to less than 300 of 765, so grey 90
                // (270) counts and grey 100 (300) does not. Only the caption's middle row is
                // scanned.
                ink += c.R + c.G + c.B < 300 ? 1 : 0;
            }
            Assert.True(ink > 5, $"the level caption shows text ({ink} dark pixels across it)");
        }
        finally
        {
            Rl.UnloadImage(shot);
        }
    }

    internal static void KeepsItsSaveAndLog(PublishedGame game)
    {
        var runs = game.Result;
        Assert.True(runs.First.ExitCode == 0, runs.First.Describe());
        Assert.True(runs.Second.ExitCode == 0, runs.Second.Describe());

        Assert.True(File.Exists(Path.Combine(game.DataDirectory, SaveGameManager.MANDATORY_SAVE_NAME)), "the save is in " + game.DataDirectory);
        var log = File.ReadAllLines(Path.Combine(game.DataDirectory, EngineLog.LogFileName));
        // Holds the index of each start's opening line, which later splits the log into one part
        // per start.
        var starts = log.Select((line, i) => (line, i)).Where(x => x.line.Contains("[Info] Threefold ", StringComparison.Ordinal)).Select(x => x.i).ToArray();
        // Two openings in one file show that the second start appended to the log instead of
        // replacing it.
        Assert.Equal(2, starts.Length);
        Assert.Equal(0, starts[0]);
        Assert.All(starts, i => Assert.Contains($"[Info] Threefold {PlatformServices.Version} ({PublishedGame.Rid}, .NET ", log[i]));
        // A new player first; the second start found the saved progress (written and read by the JSON records).
        Assert.Contains(log[..starts[1]], line => line.EndsWith("[Info] First time", StringComparison.Ordinal));
        // The "[Info] " prefix matters in both checks: "!First time" also ends with "First time",
        // so without the prefix the first check would accept either message.
        Assert.Contains(log[starts[1]..], line => line.EndsWith("[Info] !First time", StringComparison.Ordinal));
        Assert.DoesNotContain(log, line => line.Contains("[Error]", StringComparison.Ordinal));
    }

    /// <summary>Where the front screen's buttons lie in a 540 × 960 window: the game itself, run headless, says.</summary>
    private static Dictionary<string, Rect> FrontScreenElements(PublishedGame game)
    {
        // A folder of its own keeps what this in-process game writes away from the published
        // game's save and log.
        var data = Directory.CreateDirectory(Path.Combine(game.Work, "layout-data")).FullName;
        StaticState.ResetAll();
        // Set after the reset, so the reset cannot clear it, and before the scene is built, so the
        // game starts with this folder.
        PlatformServices.PersistentDataPathOverride = data;
        try
        {
            var host = new HeadlessHost(GameScene.Build(), PublishedGame.ScreenshotWidth, PublishedGame.ScreenshotHeight);
            // Waits for the front menu to be shown and the empty menu to be gone; 10 bounds the
            // wait, so a stuck start fails instead of hanging.
            Assert.True(host.RunUntil(() => CanvasManager.IsSpecificUIShown(GlobalInfor.FrontMenu) is not null
                && CanvasManager.IsSpecificUIShown(GlobalInfor.EmptyMenu) is null, 10f), "the front screen never settled");
            // Runs on past the moment the condition first holds, so positions are not read on the
            // very frame the menus change over.
            host.Run(0.5f);
            var front = CanvasManager.IsSpecificUIShown(GlobalInfor.FrontMenu)!;
            // Keys are paths relative to the menu, the same strings the screenshot check looks up.
            // The dictionary is filled here, before the finally block resets the state the
            // elements live in.
            return new[] { "Panel/StartGame", "Panel/Process", "Bottom/ToMap", "Bottom/Shop" }
                .ToDictionary(path => path, path => host.Scene.FindElement(front.Owner.Path + "/" + path).GetScreenRect());
        }
        finally
        {
            StaticState.ResetAll();
        }
    }
}

/// <summary>
/// The build Windows and macOS players get, ReadyToRun and trimmed, which cannot be started here:
/// the same profile for Linux with native compilation overruled, started the same way.
/// </summary>
[Collection(PublishedBuilds.Name)]
public sealed class ReadyToRunGameTests : IClassFixture<ReadyToRunGame>
{
    private readonly PublishedGame game;

    /// <summary>
    /// Unwraps the inner game, giving the shared checks the type they take.
    /// </summary>
    public ReadyToRunGameTests(ReadyToRunGame fixture) => game = fixture.Game;

    [PublishedGameFact]
    public void the_ready_to_run_game_draws_the_front_screen() => PublishedGameTests.DrawsTheFrontScreen(game);

    [PublishedGameFact]
    public void the_ready_to_run_game_keeps_its_save_and_log_and_reads_them_back() => PublishedGameTests.KeepsItsSaveAndLog(game);

    [PublishedGameFact]
    public void the_ready_to_run_game_leaves_the_record_of_its_start_up_for_the_next_start_to_compile_ahead()
    {
        var runs = game.Result;
        Assert.True(runs.First.ExitCode == 0 && runs.Second.ExitCode == 0, runs.First.Describe() + runs.Second.Describe());
        // The reverse of the native build's check, which allows no .dll; it shows that this
        // fixture really overruled native compilation.
        Assert.True(File.Exists(Path.Combine(runs.Folder, "Threefold.dll")), "the game is compiled ReadyToRun, beside the runtime");
        var record = new FileInfo(Path.Combine(game.DataDirectory, StartUpProfile.FileName));
        // Existence is asserted first because reading the length of a missing file throws, which
        // would hide this message.
        Assert.True(record.Exists, "the start-up record is in " + game.DataDirectory);
        Assert.True(record.Length > 0, "the start-up record lists the methods compiled");
    }
}
