using Threefold.TestSupport;
using Game.Tests.Scenes;
using Threefold;
using Threefold.Engine;
using Threefold.Engine.Raylib;
using Threefold.Engine.UI;
using Vorrel.UI;

namespace Game.Tests.Window;

/// <summary>
/// The real window with the real X keyboard (xdotool), on a player's settings file kept from an
/// earlier run: the options come back at start-up, the ring is drawn where the keys put it, and
/// the keys open a level and take a tile.
/// </summary>
[Collection(GameSceneCollection.Name)]
public sealed class KeyboardAndOptionsWindowTests() : GameWindowTest("keyboard-window")
{
    private const string Title = "Threefold keyboard window test";

    [PointerWindowFact]
    public void the_options_of_the_last_run_come_back_and_the_keys_alone_reach_a_tile_with_the_ring_drawn()
    {
        File.WriteAllText(Path.Combine(DataDirectory, DesktopSettings.FileName),
            """{"Accessibility": {"TextSize": 150, "ReducedMotion": true, "HighContrast": true}, "Sound": {"MusicVolume": 40}}""");
        using var host = OpenGame(Title, out var window);
        host.Run(10);
        Assert.Equal((1.5f, true, true, 0.4f), (Accessibility.TextScale, Accessibility.ReducedMotion, Accessibility.HighContrast, AudioMixer.MusicVolume));
        var navigator = host.Scene.FindObjectOfType<KeyboardNavigator>()!;
        var play = CanvasManager.IsSpecificUIShown(GlobalInfor.FrontMenu)!.Owner.Find("Panel/StartGame")!;
        var caption = CanvasManager.IsSpecificUIShown(GlobalInfor.FrontMenu)!.Owner.Find("Panel/LevelCaption")!.GetComponent<Text>()!;
        Assert.True(caption.DisplayedFontSize > caption.FontSize, "the larger text did not come back");

        Key(host, window, "Return", () => navigator.Focused is not null);
        Assert.Same(play, navigator.Focused!.Owner);
        // The ring's yellow line runs a few pixels inside its top edge, above the button.
        var ring = navigator.RingRect!.Value;
        var pixels = host.CaptureScreen();
        var line = Enumerable.Range(2, 12).Select(dy => pixels[(int)ring.Center.X, (int)ring.Y + dy]).ToList();
        Assert.Contains(line, c => c.R > 200 && c.G > 150 && c.B < 110);
        Assert.Contains(line, c => c.R < 90 && c.G < 80 && c.B < 110);

        Key(host, window, "Return", () => CanvasManager.IsSpecificUIShown(GlobalInfor.GamePlayMenu) is not null);
        Assert.True(RunUntil(host, () => navigator.RingOnField), "the ring did not come to the board");
        Key(host, window, "space", () => BoardManager.instance.bar?.chosenTile.Count == 1);
        Assert.Equal([GlobalInfor.GamePlayMenu], CanvasManager.OpenedUIStack[(int)eUILayer.Menu].Select(m => m.UIIdentifier));
    }

    /// <summary>Types one key into the window, then runs frames until it has acted.</summary>
    private static void Key(RaylibHost host, string window, string key, Func<bool> done)
    {
        Assert.True(RunUntil(host, () => CanvasManager.IsSpecificUIShown(GlobalInfor.EmptyMenu) is null), "the screen stayed blocked");
        host.Run(2);
        Xdotool.Run("key", "--window", window, key);
        Assert.True(RunUntil(host, done), $"the key {key} did nothing");
    }
}
