/*
 * Puts a button on the Menu layer and another on the Popup layer of a headless scene, pushes the
 * empty menu over them, and checks that taps reach neither until it is popped. The canvas and its
 * CanvasManager have to exist before the push, and static state is reset before and after the test
 * because the menu stack is reached through static members.
 */
using Threefold.Engine;
using Threefold.Engine.UI;
using Vorrel.UI;

namespace Game.Tests.Progress;

[Collection(Game.Tests.Scenes.GameSceneCollection.Name)]
public sealed class MenuLayoutTests : IDisposable
{
    public MenuLayoutTests() => StaticState.ResetAll();

    public void Dispose() => StaticState.ResetAll();

    [Fact]
    public void empty_menu_covers_every_menu_and_keeps_taps_from_them()
    {
        var scene = new Scene("Blocker");
        var host = new HeadlessHost(scene, 540, 960);
        var canvas = UiElements.CreateCanvas(scene, "Canvas", 10);
        canvas.Owner.AddComponent<CanvasManager>();
        CanvasManager.DefaultDataPath = GlobalInfor.UIDefaultPath;
        var clicks = 0;
        foreach (var layer in new[] { "Menu", "Popup" })
        {
            var target = UiElements.Create(scene, "Target", scene.Find("Canvas/UI/" + layer));
            target.SizeDelta = new System.Numerics.Vector2(300f, 300f);
            target.Owner.AddComponent<Image>();
            target.Owner.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        }
        host.Step();

        var blocker = CanvasManager.Push(GlobalInfor.EmptyMenu, null);
        Assert.IsType<EmptyMenu>(blocker);
        Assert.True(blocker.UILayer >= eUILayer.Popup);
        host.Click("Canvas/UI/Menu/Target");
        host.Click("Canvas/UI/Popup/Target");
        // Both buttons share one counter, so zero proves that neither was reached.
        Assert.Equal(0, clicks);

        Assert.True(CanvasManager.Pop(GlobalInfor.EmptyMenu));
        host.Click("Canvas/UI/Popup/Target");
        // Shows that the popup button can be clicked at all, so the earlier zero was the blocker's
        // doing and not a misplaced target.
        Assert.Equal(1, clicks);
    }
}
