using System.Numerics;
using Threefold.Engine;
using Threefold.Platform.Ads;
using Threefold.Engine.Raylib;
using Threefold.Engine.UI;
using Vorrel.UI;

namespace Threefold.Screenshots;

/// <summary>
/// Plays the game in the real window as a person would: presses go into the scene's input queue
/// at the centre of what is pressed, and frames run in real time until the screen settles.
/// </summary>
internal sealed class GameWindowDriver
{
    private const int MaxFramesToWait = 900;

    private readonly RaylibHost host;
    private readonly string folder;

    public GameWindowDriver(RaylibHost host, string folder)
    {
        this.host = host;
        this.folder = folder;
        Directory.CreateDirectory(folder);
        foreach (var old in Directory.GetFiles(folder, "*.png"))
        {
            File.Delete(old);
        }
    }

    public Scene Scene => host.Scene;

    public RaylibHost Host => host;

    /// <summary>What <see cref="LayoutAudit"/> found on each picture, by picture name.</summary>
    public List<(string Shot, List<string> Findings)> Findings { get; } = new();

    /// <summary>Every picture taken so far, with its caption, in order.</summary>
    public List<(string File, string Caption)> Shots { get; } = new();

    public AdLayer Adverts => AdLayer.For(Scene);

    public static bool IsOpen(string identifier) => CanvasManager.IsSpecificUIShown(identifier) is not null;

    public static T Menu<T>(string identifier)
        where T : BaseUIMenu =>
        CanvasManager.IsSpecificUIShown(identifier) as T
        ?? throw new InvalidOperationException($"The menu {identifier} is not open.");

    /// <summary>The scene path of an element of an open menu.</summary>
    public static string PathIn(string identifier, string elementPath)
    {
        var menu = CanvasManager.IsSpecificUIShown(identifier)
            ?? throw new InvalidOperationException($"The menu {identifier} is not open, so {elementPath} cannot be pressed.");
        return menu.Owner.Path + "/" + elementPath;
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            if (!host.RunFrame())
            {
                throw new InvalidOperationException("The window was closed.");
            }
        }
    }

    public void WaitUntil(Func<bool> condition, string what, int maxFrames = MaxFramesToWait)
    {
        for (var i = 0; i < maxFrames && !condition(); i++)
        {
            Frames(1);
        }
        if (!condition())
        {
            throw new TimeoutException($"Gave up waiting: {what}.");
        }
    }

    /// <summary>Until no pop animation holds the blocker, no advert covers the window and no tile is flying.</summary>
    public void Settle()
    {
        Frames(2);
        WaitUntil(() => !IsOpen(GlobalInfor.EmptyMenu) && Adverts.Showing is null && !TilesMoving(), "the screen to settle");
        Frames(12);
    }

    /// <summary>Presses an element of an open menu: pointer down and up at its centre, a frame apart.</summary>
    public void Press(string identifier, string elementPath)
    {
        Settle();
        PressPath(PathIn(identifier, elementPath));
    }

    /// <summary>Presses an element by its scene path, without waiting for the screen to settle.</summary>
    public void PressPath(string scenePath) => PressAt(Scene.FindElement(scenePath).GetScreenRect().Center);

    public void PressAt(Vector2 screenPoint)
    {
        Scene.Input.Queue(new PointerEvent(PointerEventKind.Move, screenPoint));
        Scene.Input.Queue(new PointerEvent(PointerEventKind.Down, screenPoint));
        Frames(1);
        Scene.Input.Queue(new PointerEvent(PointerEventKind.Up, screenPoint));
        Frames(1);
    }

    /// <summary>Rests the pointer on an element of an open menu, as a player about to click it.</summary>
    public void Hover(string identifier, string elementPath)
    {
        Settle();
        Scene.Input.Queue(new PointerEvent(PointerEventKind.Move, Scene.FindElement(PathIn(identifier, elementPath)).GetScreenRect().Center));
        Frames(2);
    }

    /// <summary>A key pressed and let go between two frames, as a quick tap is.</summary>
    public void PressKey(Key key)
    {
        Settle();
        Scene.Input.SetKey(key, true);
        Scene.Input.SetKey(key, false);
        Frames(2);
    }

    public void Resize(int width, int height)
    {
        host.SetWindowSize(width, height);
        Frames(3);
        Settle();
    }

    /// <summary>Saves the window as it is now.</summary>
    public void Shoot(string name, string caption)
    {
        Frames(3);
        var file = Path.Combine(folder, name + ".png");
        host.SaveScreenshot(file);
        Shots.Add((file, caption));
        Console.WriteLine($"{name,-22} {Scene.Screen.Width}x{Scene.Screen.Height}  {caption}");
        var findings = LayoutAudit.Check(Scene);
        Findings.Add((name, findings));
        foreach (var finding in findings)
        {
            Console.WriteLine("    " + finding);
        }
    }

    /// <summary>The audit's findings as text, one picture after another.</summary>
    public void WriteFindings(string file)
    {
        var lines = new List<string>();
        foreach (var (shot, findings) in Findings)
        {
            lines.Add(shot + (findings.Count == 0 ? ": nothing found" : ":"));
            lines.AddRange(findings.Select(f => "  " + f));
        }
        File.WriteAllLines(file, lines);
    }

    private static bool TilesMoving()
    {
        var board = BoardManager.instance;
        if (board?.gameTiles is null)
        {
            return false;
        }
        foreach (var tile in board.gameTiles)
        {
            if (SceneObject.Exists(tile) && tile.GetComponent<TileInGame>() is { } piece && (piece.isMoving || piece.undoMoving))
            {
                return true;
            }
        }
        return false;
    }
}
