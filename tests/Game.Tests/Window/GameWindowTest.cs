using Threefold;
using Threefold.Engine;
using Threefold.Engine.Raylib;
using Threefold.TestSupport;

namespace Game.Tests.Window;

/// <summary>
/// A window test of the whole game: besides the window and the picture folder, a data directory
/// of its own, and every static reset before and after.
/// </summary>
public abstract class GameWindowTest : WindowTest
{
    /// <summary>Names a folder that keeps the game's window pictures for looking at.</summary>
    public const string ScreenshotFolderVariable = "THREEFOLD_SCREENSHOTS";

    private readonly string? previousDataDirectory = Environment.GetEnvironmentVariable(PlatformServices.DataDirectoryVariable);

    protected GameWindowTest(string name)
        : base(name, ScreenshotFolderVariable)
    {
        DataDirectory = Directory.CreateTempSubdirectory("threefold-" + name + "-data-").FullName;
        Environment.SetEnvironmentVariable(PlatformServices.DataDirectoryVariable, DataDirectory);
        StaticState.ResetAll();
    }

    protected string DataDirectory { get; }

    /// <summary>
    /// The whole game opened in a 540×960 window without sound, with the window's id; the pointer
    /// rests inside it, away from every button, so keys go to it and nothing shows a hover tint.
    /// </summary>
    protected static RaylibHost OpenGame(string title, out string window)
    {
        var host = new RaylibHost(GameScene.Build(new Scene("Game")), new RaylibHostOptions
        {
            Title = title,
            Width = 540,
            Height = 960,
            EnableAudio = false,
            FitToMonitor = false,
        });
        host.Open();
        window = FindWindow(title);
        MovePointer(window, 5, 300);
        return host;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            StaticState.ResetAll();
            Environment.SetEnvironmentVariable(PlatformServices.DataDirectoryVariable, previousDataDirectory);
            try
            {
                Directory.Delete(DataDirectory, true);
            }
            catch (IOException)
            {
                // The log file may still be open; the folder is in the temporary directory anyway.
            }
        }
        base.Dispose(disposing);
    }
}
