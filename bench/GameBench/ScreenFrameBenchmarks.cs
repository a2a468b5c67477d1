/*
 * Measures one headless frame of the screen named by the Screen parameter. Open points the game at
 * a fresh data folder, builds the whole scene, walks from the front menu to the screen and steps
 * until it is still. Frame then steps and renders that standing scene, and Close resets the
 * statics and deletes the folder.
 */
using BenchmarkDotNet.Attributes;
using Threefold;
using Threefold.Engine;
using Threefold.Testing;
using Vorrel.UI;

namespace GameBench;

/// <summary>
/// One frame (step and draw list) of each screen of the whole game at rest, menus included:
/// the allocated column says what a still screen leaves for the collector.
/// </summary>
[MemoryDiagnoser]
public class ScreenFrameBenchmarks
{
    private HeadlessHost host = null!;
    private string data = "";

    [Params("front", "map", "level select", "play", "play, keyboard", "pause", "store", "settings", "skins")]
    public string Screen { get; set; } = "front";

    [GlobalSetup]
    public void Open()
    {
        EngineLog.EchoToStandardError = false;
        StaticState.ResetAll();
        data = Directory.CreateTempSubdirectory("threefold-bench-").FullName;
        // Set before GameScene.Build, so code that reads the variable during the build sees the
        // empty folder.
        Environment.SetEnvironmentVariable("THREEFOLD_DATA_DIR", data);
        host = new HeadlessHost(GameScene.Build()) { FrameTime = 1f / 60f };
        host.Step(5);
        var front = (FrontMenu)CanvasManager.IsSpecificUIShown(GlobalInfor.FrontMenu)!;
        switch (Screen)
        {
            case "map":
                front.GotoMap();
                break;
            case "level select":
                front.GotoMap();
                // One simulated second (60 frames of 1/60 s) passes before the map menu is looked
                // up, as the cast below needs it to be shown.
                host.Step(60);
                ((MapMenu)CanvasManager.IsSpecificUIShown(GlobalInfor.MapMenu)!).GotoActionPhase(1);
                break;
            case "play":
            case "play, keyboard":
            case "pause":
                CanvasManager.Pop(GlobalInfor.FrontMenu);
                CanvasManager.Push(GlobalInfor.GamePlayMenu, new object[] { Levels.Largest });
                // Four simulated seconds let the level start, so the pause menu opens over a board
                // in play.
                host.Step(240);
                if (Screen == "pause")
                {
                    CanvasManager.Push(GlobalInfor.PauseMenu, new object[] { Levels.Largest });
                }
                break;
            case "store":
                front.GoToShop();
                break;
            case "settings":
                front.GoToSetting();
                break;
            case "skins":
                CanvasManager.Push(GlobalInfor.SkinMenu, null);
                break;
        }
        // Past every pop animation and the first adverts.
        host.Step(240);
        if (Screen == "play, keyboard")
        {
            // The ring on a tile, drawn every frame.
            host.PressKey(Key.Right);
            // The keys come after the long wait, so the measured frames start with the ring in
            // place.
            host.PressKey(Key.Right);
        }
    }

    [Benchmark]
    public int Frame()
    {
        host.Step();
        host.Render();
        // Returning the count hands BenchmarkDotNet a result to consume, so the work cannot be
        // optimised away.
        return host.Frame.Count;
    }

    [GlobalCleanup]
    public void Close()
    {
        StaticState.ResetAll();
        Directory.Delete(data, true);
    }
}
