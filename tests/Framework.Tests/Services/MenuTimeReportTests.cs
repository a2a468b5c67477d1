/*
 * Follows a menu's open time from CanvasManager to the file that FileTrackingManager writes. The
 * constructor swaps the menu loader for one that builds StoreMenu in code; the test pushes that
 * menu, runs two seconds, pops it and parses the line left in the data directory.
 */
using System.Globalization;
using Threefold.Engine;
using Threefold.Engine.UI;
using Vorrel;
using Vorrel.Analytics;
using Vorrel.UI;

namespace Framework.Tests.Services;

[Collection(ServicesCollection.Name)]
public sealed class MenuTimeReportTests : IDisposable
{
    private readonly ServiceScene world = new();

    public MenuTimeReportTests()
    {
        // The manager asks for DefaultDataPath plus the menu name, so "UI/" and "StoreMenu" must
        // add up to this path; other paths give null.
        CanvasManager.ResourceLoader = path => path == "UI/StoreMenu" ? new StoreMenuResource() : null;
        CanvasManager.DefaultDataPath = "UI/";
    }

    public void Dispose()
    {
        world.Dispose();
    }

    [Fact]
    public void a_closed_full_screen_menu_reaches_the_event_file()
    {
        var files = world.Scene.CreateObject("Tracking").AddComponent<FileTrackingManager>();
        var canvas = UiElements.CreateCanvas(world.Scene, "Canvas", 10);
        canvas.Owner.AddComponent<CanvasManager>();
        world.Host.Step();

        CanvasManager.Push("StoreMenu", null);
        world.Host.Run(2f);
        Assert.True(CanvasManager.Pop("StoreMenu"));

        // Single also demands that opening the menu wrote no line of its own.
        var line = File.ReadAllLines(Path.Combine(world.DataDirectory, files.EventsFileName)).Single();
        var entry = (Dictionary<string, object?>)Json.Deserialize(line)!;
        var parameters = (Dictionary<string, object?>)entry["params"]!;
        Assert.Equal("MENU", entry["event"]);
        Assert.Equal("StoreMenu", parameters["name"]);
        Assert.InRange(Convert.ToDouble(parameters["time"], CultureInfo.InvariantCulture), 1.9, 2.1);
    }

    private sealed class StoreMenuResource : IMenuResource
    {
        public BaseUIMenu Build(SceneObject inactiveParent)
        {
            var rect = UiElements.Create(inactiveParent.Scene, "StoreMenu", inactiveParent);
            return rect.Owner.AddComponent<StoreMenu>(m => m._UILayer = eUILayer.Menu);
        }
    }

    private sealed class StoreMenu : BaseUIMenu
    {
    }
}
