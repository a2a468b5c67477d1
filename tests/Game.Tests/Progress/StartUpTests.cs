/*
 * Starts the game without a window against a private temporary data directory and checks what the
 * first frame leaves behind: save files, log lines, loaded player data and the front screen. The
 * constructor points the data-directory environment variable at a new folder and begins collecting
 * log messages, and Dispose undoes both. Start stands for one launch of the game, so a typical
 * test calls it, changes and saves progress, then calls it again to see what came back from disk.
 * The singletons it inspects are static, so they are reset before a launch and again when the test
 * ends.
 */
using Threefold;
using Threefold.Engine;
using Threefold.Engine.UI;
using Vorrel;
using Vorrel.UI;

namespace Game.Tests.Progress;

/// <summary>Start-up on its own scene (menu canvas, player data, start-up component) with a data directory of its own.</summary>
[Collection(Game.Tests.Scenes.GameSceneCollection.Name)]
public sealed class StartUpTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the random suffix gives each one an empty
    /// folder and no save leaks from one test into another.
    /// </summary>
    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "threefold-startup-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the value from before the
    /// override. Null means the variable was not set, and writing null back removes it again.
    /// </summary>
    private readonly string? previousDataDirectory = Environment.GetEnvironmentVariable(PlatformServices.DataDirectoryVariable);
    private readonly List<string> log = new();

    public StartUpTests()
    {
        Directory.CreateDirectory(dataDirectory);
        Environment.SetEnvironmentVariable(PlatformServices.DataDirectoryVariable, dataDirectory);
        EngineLog.Logged += Collect;
    }

    public void Dispose()
    {
        // The event is static and would otherwise keep this instance alive and go on filling its
        // list during later tests.
        EngineLog.Logged -= Collect;
        StaticState.ResetAll();
        Environment.SetEnvironmentVariable(PlatformServices.DataDirectoryVariable, previousDataDirectory);
        try
        {
            Directory.Delete(dataDirectory, true);
        }
        catch (IOException)
        {
            // The log file may still be open; the folder is in the temporary directory anyway.
        }
    }

    private string MainFile => Path.Combine(dataDirectory, SaveGameManager.MANDATORY_SAVE_NAME);

    /// <summary>
    /// The backup sits beside the main file under the same name with an underscore in front. It is
    /// absent after the first save and appears once a later save finds a main file already there.
    /// </summary>
    private string BackupFile => Path.Combine(dataDirectory, "_" + SaveGameManager.MANDATORY_SAVE_NAME);

    private void Collect(LogEntry entry)
    {
        // Start takes the same lock to clear the list, so a message logged from another thread
        // cannot collide with the clearing.
        lock (log)
        {
            log.Add(entry.Message);
        }
    }

    /// <summary>A new process, as far as the game can tell: fresh statics and scene, then the first frame.</summary>
    private HeadlessHost Start(bool withGameData = true)
    {
        // Only the files in dataDirectory carry over from one call to the next. The log is cleared
        // after the reset, so the lines a test reads belong to this launch alone.
        StaticState.ResetAll();
        lock (log)
        {
            log.Clear();
        }
        var scene = new Scene("StartUp");
        var host = new HeadlessHost(scene, 540, 960);
        if (withGameData)
        {
            FrameworkSceneObjects.AddTo(scene);
        }
        else
        {
            // Builds just the canvas and the game manager, leaving out the GameData component, so
            // start-up has to cope without one in the scene.
            var canvas = UiElements.CreateCanvas(scene, FrameworkSceneObjects.MenuCanvasName, FrameworkSceneObjects.MenuCanvasSortOrder);
            canvas.Owner.AddComponent<CanvasManager>();
            scene.CreateObject(nameof(GameManager)).AddComponent<GameManager>();
        }
        // One frame is enough to run start-up, so callers can assert on files, log and menus as
        // soon as Start returns.
        host.Step();
        return host;
    }

    /// <summary>
    /// Opens nothing itself: it asks the canvas manager for the menu that is already shown and
    /// fails the test on null or another type. A bare call is therefore an assertion.
    /// </summary>
    private static FrontMenu OpenFrontMenu()
    {
        var menu = CanvasManager.IsSpecificUIShown(GlobalInfor.FrontMenu);
        Assert.NotNull(menu);
        return Assert.IsType<FrontMenu>(menu);
    }

    /// <summary>
    /// Running number of level 1 in world 2: if world 1 had 20 levels this would be 21.
    /// </summary>
    private static int FirstLevelOfWorld2 => Threefold.Utility.ReadCheckPoint().NumberOfLevel[0] + 1;

    /// <summary>Wins every level up to (world, level) as the win screen records them.</summary>
    private static void ReachLevel(int world, int level, int stars)
    {
        // Each round records one win: the frontier moves to the next pair, then the stars are
        // added. With 20 levels in world 1, (1, 19) goes to (1, 20) and that goes to (2, 1). The
        // loop stops on reaching the target, so the target level itself is not won, and a player
        // already there is left unchanged.
        var data = GameData.I;
        var target = Threefold.Utility.CalculateRelativeLevel(world, level);
        while (Threefold.Utility.CalculateRelativeLevel(data.GetWorld(), data.GetLevel()) < target)
        {
            // Worlds count from 1 but the list counts from 0, hence the minus one.
            var count = Threefold.Utility.ReadCheckPoint().NumberOfLevel[data.GetWorld() - 1];
            data.LevelUp(data.GetLevel() == count ? data.GetWorld() + 1 : data.GetWorld(), data.GetLevel() == count ? 1 : data.GetLevel() + 1);
            data.AddStar(stars);
        }
    }

    private string[] StartLines() => log.Where(l => l is "First time" or "!First time" || l.StartsWith("World: ", StringComparison.Ordinal) || l.StartsWith("Level: ", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void a_fresh_installation_starts_a_new_player_saves_it_and_opens_the_front_screen()
    {
        Start();
        Assert.Equal(new[] { "First time" }, StartLines());
        var record = GameData.I.mSaveData!;
        Assert.Equal((1, 1, 0, 3, 3, 3), (record.level, record.world, record.coin, record.undo, record.shuffle, record.hint));
        Assert.True(File.Exists(MainFile));
        // The first save has no earlier main file to set aside, so no backup may exist yet.
        Assert.False(File.Exists(BackupFile));
        var front = OpenFrontMenu();
        Assert.Equal("1 - 1", front.Process!.Value);
        Assert.Equal("0", front.Coins!.Value);
        Assert.Equal(Threefold.Utility.ReadCheckPoint().Names[0], front.World!.Value);
        Assert.Equal("Canvas/UI/Menu/FrontMenu", front.Owner.Path);
    }

    [Fact]
    public void a_second_start_knows_the_player()
    {
        Start();
        var written = File.ReadAllBytes(MainFile);
        Start();
        Assert.Equal(new[] { "!First time", "World: 1", "Level: 1" }, StartLines());
        // Equal bytes and a missing backup together show that merely starting again does not write
        // the player's record a second time.
        Assert.Equal(written, File.ReadAllBytes(MainFile));
        Assert.False(File.Exists(BackupFile));
    }

    [Fact]
    public void progress_survives_a_restart_and_shows_on_the_front_screen()
    {
        Start();
        GameData.I.AddCoin(40);
        ReachLevel(2, 3, stars: 2);
        Assert.True(SaveGameManager.I.Save(true, true, true));
        Start();
        Assert.Equal(new[] { "!First time", "World: 2", "Level: 3" }, StartLines());
        // Reaching (2, 3) wins all of world 1 plus levels 1 and 2 of world 2, which is
        // FirstLevelOfWorld2 + 1 wins of two stars. The closing 0 belongs to the frontier level,
        // not yet won. With 20 levels in world 1 that makes 22 twos and a zero.
        Assert.Equal(Enumerable.Repeat(2, FirstLevelOfWorld2 + 1).Append(0), GameData.I.GetStar());
        var front = OpenFrontMenu();
        Assert.Equal("2 - 3", front.Process!.Value);
        Assert.Equal("40", front.Coins!.Value);
        Assert.Equal(Threefold.Utility.ReadCheckPoint().Names[1], front.World!.Value);
    }

    [Fact]
    public void deleting_both_save_files_makes_the_next_start_a_first_run()
    {
        Start();
        GameData.I.AddCoin(5);
        SaveGameManager.I.Save(true, true, true);
        // File.Delete is silent about a missing file, so this check makes sure there really was a
        // backup to remove.
        Assert.True(File.Exists(BackupFile));
        File.Delete(MainFile);
        File.Delete(BackupFile);
        Start();
        Assert.Equal(new[] { "First time" }, StartLines());
        Assert.Equal(0, GameData.I.GetCoin());
    }

    [Fact]
    public void the_game_scene_comes_up_on_the_front_screen()
    {
        // This test builds the complete game scene instead of calling Start, so it has to reset
        // the statics itself.
        StaticState.ResetAll();
        var host = new HeadlessHost(GameScene.Build(new Scene("Game")), 540, 960);
        host.Step();
        Assert.Equal(new[] { "First time" }, StartLines());
        Assert.True(File.Exists(MainFile));
        var front = OpenFrontMenu();
        Assert.Same(front, CanvasManager.GetCurrentMenu(eUILayer.AlwaysOnTop));
        Assert.True(host.Scene.FindElement("Canvas/UI/Menu/FrontMenu/Panel/StartGame").Owner.ActiveInHierarchy);
    }

    [Fact]
    public void without_a_game_data_component_the_holder_object_is_made_and_start_up_goes_on()
    {
        var host = Start(withGameData: false);
        var holder = host.Scene.Find("[@GameData]");
        Assert.NotNull(holder);
        // The singleton must be the very component on the new holder object, not a second instance
        // beside it.
        Assert.Same(holder!.GetComponent<GameData>(), GameData.I);
        Assert.Equal(new[] { "First time" }, StartLines());
        OpenFrontMenu();
    }

    [Fact]
    public void a_damaged_record_in_the_main_file_is_kept_aside_and_the_front_screen_shows_the_backup()
    {
        Start();
        GameData.I.AddCoin(25);
        ReachLevel(2, 2, stars: 3);
        Assert.True(SaveGameManager.I.Save(true, true, true));
        // The next save holds values no game makes: the frontier "2 - -5".
        GameData.I.mSaveData!.level = -5;
        // Start-up must not mix the two records: the main file now holds 26 coins and level -5,
        // while the backup keeps the good save with 25 coins at 2 - 2.
        GameData.I.AddCoin(1);
        // Saving accepts the bad level and returns true, so it is the next start that has to
        // notice it.
        Assert.True(SaveGameManager.I.Save(true, true, true));
        // Both files are copied before the restart, because start-up sets the damaged one aside
        // under another name.
        var damaged = File.ReadAllBytes(MainFile);
        var backup = File.ReadAllBytes(BackupFile);

        var host = Start();

        var front = OpenFrontMenu();
        Assert.Equal("2 - 2", front.Process!.Value);
        Assert.Equal("25", front.Coins!.Value);
        Assert.DoesNotContain(host.DescribeUi(), e => e.Text != null && e.Text.Contains("-5"));
        // The kept copy may have a companion ending in .sum, which is left out so that exactly one
        // file has to match.
        var kept = Assert.Single(Directory.GetFiles(dataDirectory), f => f.Contains(SaveGameManager.CorruptMarker) && !f.EndsWith(".sum", StringComparison.Ordinal));
        Assert.Equal(damaged, File.ReadAllBytes(kept));
        Assert.Equal(backup, File.ReadAllBytes(BackupFile));
        Assert.Contains(log, l => l.Contains("level -5") && l.Contains(MainFile));
    }

    [Fact]
    public void a_save_that_fails_is_told_once_on_screen_with_its_cause_and_the_game_goes_on()
    {
        // The data folder's path holds a file: nothing can be saved in it.
        Directory.Delete(dataDirectory, true);
        File.WriteAllText(dataDirectory, "not a folder");

        var host = Start();
        host.Step();
        var told = "Progress could not be saved: the data folder is a file";
        Assert.Equal(told, ScreenNotice.I.Message);
        Assert.Contains(host.DescribeUi(), e => e.Text == told);
        Assert.Contains(log, l => l.Contains("progress could not be saved to " + dataDirectory));
        OpenFrontMenu();

        GameData.I.AddCoin(3);
        Assert.False(SaveGameManager.I.Save(true, true, true));
        // Runs one second past the display time, so the first notice has gone before the next save
        // fails and a repeated one would be visible.
        host.Run(ScreenNotice.ShowSeconds + 1f);
        GameData.I.AddCoin(3);
        Assert.False(SaveGameManager.I.Save(true, true, true));
        host.Step();
        Assert.False(ScreenNotice.I.IsShowing);
        // Saving failed at start-up and twice more here, yet only one notice may have been logged.
        Assert.Single(log, l => l.StartsWith("Notice: ", StringComparison.Ordinal));
        Assert.Equal("not a folder", File.ReadAllText(dataDirectory));
        // Dispose removes a directory, not a file, so the file goes here. Dispose then finds
        // nothing at the path, and the resulting DirectoryNotFoundException is an IOException,
        // which it catches.
        File.Delete(dataDirectory);
    }

    [Fact]
    public void the_desktop_settings_of_a_data_folder_that_is_a_file_are_the_defaults_and_a_save_of_them_says_false()
    {
        Directory.Delete(dataDirectory, true);
        File.WriteAllText(dataDirectory, "not a folder");
        // Drops the settings held in memory, so that Current is worked out while a file blocks the
        // folder's path.
        DesktopSettings.Forget();

        var settings = DesktopSettings.Current;

        Assert.Equal(100, settings.Accessibility.TextSize);
        // The failure comes back as a return value and a log line, not as an exception.
        Assert.False(settings.Save());
        Assert.Contains(log, l => l.Contains("settings could not be written"));
        Assert.Equal("not a folder", File.ReadAllText(dataDirectory));
        File.Delete(dataDirectory);
    }
}
