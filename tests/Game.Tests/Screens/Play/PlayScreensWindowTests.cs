using Game.Tests.Scenes;
using Game.Tests.Window;
using Threefold;
using Threefold.Engine.Raylib;
using Threefold.Engine.UI;
using Threefold.TestSupport;
using Vorrel.UI;

namespace Game.Tests.Screens.Play;

/// <summary>
/// The level loop screens drawn in the real window, each saved as a picture, kept in
/// THREEFOLD_SCREENSHOTS when that names a folder, for people to look at.
/// </summary>
[Collection(GameSceneCollection.Name)]
public class PlayScreensWindowTests() : WindowTest("screens", GameWindowTest.ScreenshotFolderVariable)
{
    [WindowFact]
    public void every_screen_of_the_level_loop_is_drawn_with_its_buttons()
    {
        using var game = new ScreenHost();
        using var window = new RaylibHost(game.Scene, new RaylibHostOptions { Width = 540, Height = 960 });
        window.Open();

        game.Click("FrontMenu/Panel/StartGame");
        game.WaitForInput();
        Shoot(window, game, "play", "GamePlayMenu/Top/Boosters/Hint", (r, g, b) => r > g && r > b);
        foreach (var (width, height) in new[] { (900, 640), (480, 1040) })
        {
            window.SetWindowSize(width, height);
            Shoot(window, game, $"play_{width}x{height}", "GamePlayMenu/Top/Boosters/Hint", (r, g, b) => r > g && r > b);
        }
        window.SetWindowSize(540, 960);

        game.Click("GamePlayMenu/Top/Pause");
        game.WaitForInput();
        Shoot(window, game, "pause", "PauseMenu/BG/Continue", (r, g, b) => g > r && g > b);
        game.Click("PauseMenu/BG/Continue");

        game.WinByTapping();
        game.WaitForInput();
        Shoot(window, game, "win", "WinMenu/BG/Next", (r, g, b) => g > r && g > b);
        game.Click("WinMenu/BG/Back");

        // A bigger level, opened as the level select does, to fill the bar without a triple.
        game.Board.world = 4;
        game.Board.level = 10;
        CanvasManager.Pop(GlobalInfor.FrontMenu);
        CanvasManager.Push(GlobalInfor.GamePlayMenu, new object[] { 61 });
        game.LoseByTapping();
        game.WaitForInput();
        Shoot(window, game, "lose", "LoseMenu/BG/Revive", (r, g, b) => r > g && g > b);
        game.Click("LoseMenu/BG/Back");

        game.Click("FrontMenu/Top/Setting");
        game.WaitForInput();
        game.Click("SettingMenu/BG/Sound");
        Shoot(window, game, "settings", "SettingMenu/BG/Skin", (r, g, b) => b > r && b > g);
    }

    /// <summary>Draws a few frames, saves the picture, and checks the colour in the middle of a button.</summary>
    private void Shoot(RaylibHost window, ScreenHost game, string name, string button, Func<int, int, int, bool> colourOk)
    {
        for (var i = 0; i < 3; i++)
        {
            window.RunFrame();
        }
        window.SaveScreenshot(Path.Combine(Folder, name + ".png"));
        var pixels = window.CaptureScreen();
        // Beside the icons and labels: near the right end, on the middle line.
        var rect = game.Scene.FindElement(ScreenHost.MenuLayer + button).GetScreenRect();
        var (r, g, b, _) = pixels[(int)(rect.XMax - rect.Width * 0.05f), (int)rect.Center.Y];
        Assert.True(colourOk(r, g, b), $"{name}: {button} drawn as ({r}, {g}, {b})");
    }
}
