/*
 * Lets a test compare two moments: Awake notes whether the fields were already filled, and later
 * the handlers append their name and any argument to Calls in the order they run.
 */
using Threefold.Engine;
using Threefold.Engine.UI;

namespace Engine.Tests.UI;

internal enum SampleLayer
{
    Background,
    Menu,
    Popup,
}

/// <summary>A menu class for layout tests: fields of every bindable kind and button handlers that write down their calls.</summary>
internal class SampleMenuBase : Component
{
    public SampleLayer _UILayer = SampleLayer.Menu;
}

internal sealed class SampleMenu : SampleMenuBase
{
    public Button _Play = null!;
    private Text _Title = null!;
    public SceneObject badge = null!;
    public List<Image> Stars = new();
    public Template itemPrefab = null!;
    public int Level = 1;

    public List<string> Calls { get; } = new();

    public bool BoundAtAwake { get; private set; }

    public Text Title => _Title;

    /// <summary>
    /// True when both references are set and Stars holds exactly three images, so the layout used
    /// must supply three; binding after Awake leaves it false.
    /// </summary>
    protected internal override void Awake() => BoundAtAwake = _Play is not null && _Title is not null && Stars.Count == 3;

    private void Play() => Calls.Add("Play");

    public int Choose(int number)
    {
        Calls.Add("Choose " + number);
        return 0;
    }

    public void Say(string word) => Calls.Add("Say " + word);

    public void Tab(int id) => Calls.Add("Tab " + id);
}
