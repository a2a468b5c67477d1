using Threefold.Engine;
using Threefold.Engine.UI;
using Vorrel.Analytics;
using Vorrel.UI;

namespace Framework.Tests.UI;

/// <summary>
/// A scene with a UI canvas carrying the menu stack, menus built in code from a table of
/// identifiers, and a tracker that records the reported active times.
/// </summary>
internal sealed class MenuStackScene : IDisposable
{
    private readonly Dictionary<string, CodeMenuResource> resources = new();

    /// <summary>Without <paramref name="withCanvas"/> the scene has no canvas: the first push must make one.</summary>
    public MenuStackScene(float frameTime = 1f / 60f, bool withCanvas = true)
    {
        StaticState.ResetAll();
        CanvasManager.ResourceLoader = path => resources.TryGetValue(path, out var resource) ? resource : null;
        Scene = new Scene("MenuStack");
        Host = new HeadlessHost(Scene, 540, 960) { FrameTime = frameTime };
        if (withCanvas)
        {
            Canvas = UiElements.CreateCanvas(Scene, "Canvas", 10);
            Manager = Canvas.Owner.AddComponent<CanvasManager>();
        }
        Tracker = Scene.CreateObject("Tracking").AddComponent<RecordingTracker>();
        CanvasManager.DefaultDataPath = "UI/";
        Define(GlobalInfor.EmptyMenu, eUILayer.AlwaysOnTop);
    }

    public Scene Scene { get; }

    public HeadlessHost Host { get; }

    public Canvas Canvas { get; } = null!;

    public CanvasManager Manager { get; } = null!;

    public RecordingTracker Tracker { get; }

    /// <summary>Menus built for each identifier, in creation order.</summary>
    public List<TestMenu> Built { get; } = new();

    public void Define(string identifier, eUILayer layer) =>
        resources["UI/" + identifier] = new CodeMenuResource(identifier, layer, this);

    public void Dispose()
    {
        StaticState.ResetAll();
    }

    private sealed class CodeMenuResource : IMenuResource
    {
        private readonly string name;
        private readonly MenuStackScene owner;

        public CodeMenuResource(string name, eUILayer layer, MenuStackScene owner)
        {
            this.name = name;
            Layer = layer;
            this.owner = owner;
        }

        public eUILayer Layer { get; }

        public BaseUIMenu Build(SceneObject parent)
        {
            var rect = UiElements.Create(parent.Scene, name, parent);
            rect.SetFullScreen();
            var panel = UiElements.Create(parent.Scene, "BG", rect.Owner);
            var menu = rect.Owner.AddComponent<TestMenu>(m =>
            {
                m._UILayer = Layer;
                m.BG = panel;
            });
            owner.Built.Add(menu);
            return menu;
        }
    }
}

/// <summary>A menu that counts what the stack does to it.</summary>
internal sealed class TestMenu : BaseUIMenu
{
    public RectTransform? BG;

    public int AwakeCount { get; private set; }

    public int InitCount { get; private set; }

    public object[]? LastParams { get; private set; }

    public List<double> SafeChoiceTimes { get; } = new();

    public int Counter;

    protected internal override void Awake() => AwakeCount++;

    public override void Init(object[]? initParams)
    {
        InitCount++;
        LastParams = initParams;
    }

    public override void HandleSafeChoice() => SafeChoiceTimes.Add(Clock.RealTime);
}

/// <summary>Keeps the menu times that the stack reports instead of sending them anywhere.</summary>
internal sealed class RecordingTracker : TrackingManager
{
    public List<(string Name, float Time)> MenuTimes { get; } = new();

    public override void TrackMenuActiveTime(string menuName, float time, Dictionary<string, object>? additionalParams) =>
        MenuTimes.Add((menuName, time));
}
