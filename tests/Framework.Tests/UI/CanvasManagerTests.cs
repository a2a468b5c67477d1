/*
 * Tests the static CanvasManager, which opens menus by identifier on four layers, keeps closed
 * instances for reuse and routes the back key. The constructor defines which identifiers exist and
 * on which layer; Push then opens them, and Pop or PopSelf closes them into UICached. Checks read
 * the layer stacks, the cache, the scene tree and the stack's Tracker, which records active times
 * of closed menus. Time passes only when the host steps, so the times follow from the frame length
 * and the number of steps.
 */
using Threefold.Engine;
using Vorrel.UI;

namespace Framework.Tests.UI;

[Collection(MenuStackCollection.Name)]
public sealed class CanvasManagerTests : IDisposable
{
    private readonly MenuStackScene stack = new();

    public CanvasManagerTests()
    {
        stack.Define("Front", eUILayer.Menu);
        stack.Define("Map", eUILayer.Menu);
        stack.Define("Store", eUILayer.Popup);
        stack.Define("Notice", eUILayer.Popup);
        stack.Define("Toast", eUILayer.AlwaysOnTop);
        stack.Define("Back", eUILayer.Background);
    }

    public void Dispose() => stack.Dispose();

    /// <summary>
    /// Turns an empty parameter list into null, as a caller without parameters would pass.
    /// Push("Front", 7) hands over an array holding 7. The cast relies on the defined menus being
    /// TestMenu instances.
    /// </summary>
    private static TestMenu Push(string identifier, params object[] initParams) =>
        (TestMenu)CanvasManager.Push(identifier, initParams.Length == 0 ? null : initParams);

    [Fact]
    public void canvas_gets_the_containers_in_layer_order()
    {
        var canvas = stack.Canvas.Owner;
        Assert.Equal(new[] { "UI", "Ads" }, canvas.Children.Select(c => c.Name));
        Assert.Equal(new[] { "Background", "Menu", "Popup", "AlwaysOnTop" }, canvas.Children[0].Children.Select(c => c.Name));
        Assert.Equal(4, CanvasManager.OpenedUIStack.Count);
        Assert.Same(stack.Canvas, CanvasManager.UICanvas);
        // The float literals matter: 1920f / 1080f is about 1.7778, whereas integer division would
        // give 1.
        Assert.Equal(1920f / 1080f, CanvasManager.ScreenScale, 4);
    }

    [Fact]
    public void a_push_before_any_canvas_exists_makes_the_canvas_and_opens_the_menu_on_it()
    {
        // A scene of its own, with nothing of the menu stack in it.
        using var bare = new MenuStackScene(withCanvas: false);
        bare.Define("Front", eUILayer.Menu);

        var menu = (TestMenu)CanvasManager.Push("Front", new object[] { 4 });

        Assert.Same(menu, CanvasManager.GetCurrentMenuByLayer(eUILayer.Menu));
        Assert.Equal(new object[] { 4 }, menu.LastParams);
        Assert.NotNull(CanvasManager.UICanvas);
        Assert.Same(bare.Scene, menu.Scene);
        Assert.Equal("Menu", menu.Owner.Parent!.Name);
        // The menu hangs under its layer's container, and that container under the UI rectangle,
        // so the canvas was made complete before the menu opened.
        Assert.Same(CanvasManager.UIRectTransform!.Owner, menu.Owner.Parent.Parent);
        Assert.True(CanvasManager.Pop("Front"));
        Assert.Same(menu, CanvasManager.Push("Front", null));
        // The second Push took the closed instance from the cache, so just one was ever built.
        Assert.Single(bare.Built);
    }

    [Fact]
    public void push_opens_the_menu_on_top_of_its_layer_and_calls_init_with_the_parameters()
    {
        var back = Push("Back");
        var front = Push("Front", 7);
        var map = Push("Map");
        Assert.Equal(7, front.LastParams![0]);
        Assert.Equal("Front", front.UIIdentifier);
        Assert.Same(stack.Scene.Find("Canvas/UI/Menu/Map"), map.Owner);
        Assert.Equal(new[] { "Front", "Map" }, stack.Scene.Find("Canvas/UI/Menu")!.Children.Select(c => c.Name));
        Assert.Same(back, CanvasManager.GetCurrentMenuByLayer(eUILayer.Background));
        // Nothing is open on AlwaysOnTop or Popup, so the search goes down from the given layer
        // and finds Map. GetCurrentMenuByLayer looks at one layer alone.
        Assert.Same(map, CanvasManager.GetCurrentMenu(eUILayer.AlwaysOnTop));
        Assert.Same(back, CanvasManager.GetCurrentMenu(eUILayer.Background));
        Assert.True(front.Owner.ActiveSelf);
    }

    [Fact]
    public void pushing_an_open_identifier_makes_a_second_instance_and_pop_closes_the_older_first()
    {
        var first = Push("Front");
        var second = Push("Front");
        Assert.NotSame(first, second);
        Assert.Equal(2, CanvasManager.GetUIStackCount(eUILayer.Menu));
        // With two open instances of one identifier, Pop takes the one opened first, even though
        // the other lies above it.
        Assert.True(CanvasManager.Pop("Front"));
        Assert.False(first.Owner.ActiveSelf);
        Assert.True(second.Owner.ActiveSelf);
        Assert.Same(second, CanvasManager.IsSpecificUIShown("Front"));
        Assert.True(CanvasManager.Pop("Front"));
        // A third Pop finds no open instance and answers false, while both closed ones wait in the
        // cache.
        Assert.False(CanvasManager.Pop("Front"));
        Assert.Equal(2, CanvasManager.UICached["Front"].Count);
    }

    [Fact]
    public void a_menu_layer_push_closes_every_popup_top_first_and_reports_nothing_for_them()
    {
        Push("Front");
        var store = Push("Store");
        var notice = Push("Notice");
        var closed = new List<BaseUIMenu>();
        CanvasManager.EventOnMenuPopped = closed.Add;
        // Opening on the Menu layer closes the popups, the last opened first, but leaves Front
        // open beneath, which makes the count 2.
        Push("Map");
        Assert.Equal(new BaseUIMenu[] { notice, store }, closed);
        Assert.False(CanvasManager.IsPopupShown());
        Assert.Same(store, CanvasManager.UICached["Store"].Peek());
        // Active time is reported only for menus of the Menu layer, so the two closed popups leave
        // no entry.
        Assert.Empty(stack.Tracker.MenuTimes);
        Assert.Equal(2, CanvasManager.GetUIStackCount(eUILayer.Menu));
    }

    /// <summary>
    /// One case lands on the Popup layer itself and one above it; neither closes the popup or the
    /// menu already open.
    /// </summary>
    [Theory]
    [InlineData("Notice")]
    [InlineData("Toast")]
    public void pushing_above_the_menu_layer_closes_nothing(string identifier)
    {
        Push("Front");
        Push("Store");
        Push(identifier);
        Assert.Equal(1, CanvasManager.GetUIStackCount(eUILayer.Menu));
        Assert.NotNull(CanvasManager.IsSpecificUIShown("Store"));
    }

    [Fact]
    public void a_reopened_menu_is_the_same_instance_with_its_state_and_runs_init_again()
    {
        var front = Push("Front");
        front.Counter = 42;
        stack.Host.Run(1f);
        Assert.True(front.MenuActiveTime > 0f);
        front.Pop();
        // The closed instance comes back with its Counter intact. Awake does not run again, but
        // Init does, with the new parameters, and the active time restarts at zero.
        var again = Push("Front", "second");
        Assert.Same(front, again);
        Assert.Equal(42, again.Counter);
        Assert.Equal(2, again.InitCount);
        Assert.Equal(1, again.AwakeCount);
        Assert.Equal("second", again.LastParams![0]);
        Assert.Equal(0f, again.MenuActiveTime);
        Assert.Single(stack.Built);
    }

    [Fact]
    public void active_time_counts_only_while_the_menu_is_on_top_of_the_menu_layer()
    {
        // An eighth of a second is exact in binary, so the sums can be compared without a
        // tolerance.
        stack.Host.FrameTime = 0.125f;
        var front = Push("Front");
        stack.Host.Step(8);
        var map = Push("Map");
        Push("Store");
        stack.Host.Step(4);
        CanvasManager.Pop("Store");
        map.Pop();
        stack.Host.Step(2);
        front.Pop();
        // Front counts 8 steps, then 2 more after Map has closed: 10 * 0.125 = 1.25. Map counts 4
        // steps, 0.5, even with the Store popup above it. Map comes first because it closed first.
        Assert.Equal(new[] { ("Map", 0.5f), ("Front", 1.25f) }, stack.Tracker.MenuTimes);
    }

    [Fact]
    public void closing_a_menu_of_another_layer_reports_nothing()
    {
        Push("Front");
        Push("Toast");
        Push("Back");
        stack.Host.Step(3);
        CanvasManager.Pop("Toast");
        CanvasManager.Pop("Back");
        Assert.Empty(stack.Tracker.MenuTimes);
    }

    [Fact]
    public void pop_self_of_an_instance_that_is_not_open_changes_nothing()
    {
        var first = Push("Front");
        Push("Map");
        first.Pop();
        // The instance is already closed while Map is open, so the call answers false. It must not
        // be cached twice or reported again.
        Assert.False(CanvasManager.PopSelf(first, false));
        Assert.Single(CanvasManager.UICached["Front"]);
        Assert.Single(stack.Tracker.MenuTimes);
        // Closing Map empties the layer, which leads to the other answer below.
        CanvasManager.Pop("Map");
        // An empty layer answers true and does nothing.
        Assert.True(CanvasManager.PopSelf(first, false));
        Assert.Single(CanvasManager.UICached["Front"]);
    }

    [Fact]
    public void pop_self_with_destroy_does_not_keep_the_instance()
    {
        var front = Push("Front");
        Assert.True(CanvasManager.PopSelf(front, true));
        // Destruction takes effect on the next step, so IsDestroyed is read only after it.
        stack.Host.Step();
        Assert.True(front.IsDestroyed);
        Assert.Empty(CanvasManager.UICached["Front"]);
        Assert.NotSame(front, Push("Front"));
    }

    [Fact]
    public void an_identifier_without_resource_fails_before_opening_anything()
    {
        Push("Front");
        Assert.Throws<InvalidOperationException>(() => CanvasManager.Push("Nowhere", null));
        // The failed lookup still leaves an entry for the identifier in the cache, but an empty
        // one. Front stays open.
        Assert.Empty(CanvasManager.UICached["Nowhere"]);
        Assert.Equal(1, CanvasManager.GetUIStackCount(eUILayer.Menu));
    }

    [Fact]
    public void get_menu_never_opens_and_creates_only_when_asked()
    {
        Assert.Null(CanvasManager.GetMenu("Map", false));
        var made = CanvasManager.GetMenu("Map", true);
        Assert.NotNull(made);
        // The instance made on request is kept in the cache, so later calls and the Push below get
        // the same one, and nothing opens until that Push.
        Assert.Same(made, CanvasManager.GetMenu("Map", false));
        Assert.Equal(0, CanvasManager.GetUIStackCount(eUILayer.Menu));
        Assert.Same(made, CanvasManager.Push("Map", null));
        Assert.Same(made, CanvasManager.GetMenu("Map", true));
    }

    [Fact]
    public void destroy_all_ui_can_destroy_removes_only_closed_destroyable_instances()
    {
        // The three cover the combinations: keep is closed but may not be destroyed, open may be
        // destroyed but is in use, and gone is both closed and destroyable.
        var keep = Push("Front");
        var open = Push("Map");
        var gone = Push("Map");
        keep._canDestroy = false;
        open._canDestroy = true;
        gone._canDestroy = true;
        keep.Pop();
        // Pop("Map") would close the older instance, which is the one meant to stay open, so this
        // names the instance itself.
        CanvasManager.PopSelf(gone, false);
        CanvasManager.DestroyAllUICanDestroy();
        stack.Host.Step();
        Assert.True(gone.IsDestroyed);
        Assert.False(open.IsDestroyed);
        // Once its last closed instance is gone, the identifier's entry is removed as well; the
        // open Map is not in the cache.
        Assert.False(CanvasManager.UICached.ContainsKey("Map"));
        Assert.Same(keep, CanvasManager.UICached["Front"].Peek());
    }

    [Fact]
    public void each_press_of_the_back_key_asks_the_current_menu_once_however_long_it_is_held()
    {
        stack.Host.FrameTime = 0.05f;
        Push("Front");
        // The toast lies on the highest layer, so it is the current menu and gets the back key
        // instead of Front.
        var toast = Push("Toast");
        stack.Scene.Input.SetKey(Key.Escape, true);
        stack.Host.Step(12);
        stack.Scene.Input.SetKey(Key.Escape, false);
        stack.Host.Step(6);
        stack.Host.PressKey(Key.Escape);
        // A second press within the guard time after the last one is taken as a bounce.
        stack.Host.PressKey(Key.Escape);
        stack.Host.Step(6);
        // The key goes down in the first frame, at 0.05, and the 12 held frames add nothing. After
        // 18 frames, 0.9 seconds, the next press counts at 0.95, and the one right after it is
        // ignored.
        Assert.Equal(new[] { 0.05, 0.95 }, toast.SafeChoiceTimes.Select(t => Math.Round(t, 3)));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void the_back_key_is_ignored_under_the_overlay_or_without_focus(bool overlay, bool focusLost)
    {
        var front = Push("Front");
        if (overlay)
        {
            CanvasManager.ShowSystemLoadingPopup(true);
        }
        if (focusLost)
        {
            stack.Scene.SendApplicationFocus(false);
        }
        stack.Scene.Input.SetKey(Key.Escape, true);
        stack.Host.Step(20);
        Assert.Empty(front.SafeChoiceTimes);
        // The growing active time shows that the menu kept running, so the key was ignored for the
        // overlay or the lost focus and not because nothing was updated.
        Assert.True(front.MenuActiveTime > 0f);
    }

    [Fact]
    public void banner_strip_is_given_up_by_the_menus_and_covered_by_ads()
    {
        CanvasManager.SetAdsBannerSize(false, 150);
        var ui = CanvasManager.UIRectTransform!;
        var ads = CanvasManager.AdsRectTransform!;
        var canvasHeight = stack.Canvas.Size.Y;
        Assert.Equal(canvasHeight - 150f, ui.Rect.Height, 3);
        Assert.Equal(150f, ads.Rect.Height, 3);
        // The two areas meet without gap or overlap. With false the ads begin where the menus end;
        // with true the order is reversed.
        Assert.Equal(ui.GetScreenRect().YMax, ads.GetScreenRect().YMin, 2);

        CanvasManager.SetAdsBannerSize(true, 90);
        // The second call replaces the first strip instead of adding to it: the menus lose 90, not
        // 240.
        Assert.Equal(canvasHeight - 90f, ui.Rect.Height, 3);
        Assert.Equal(90f, ads.Rect.Height, 3);
        Assert.Equal(ads.GetScreenRect().YMax, ui.GetScreenRect().YMin, 2);
    }

    [Fact]
    public void banner_strip_by_ratio_rounds_up_the_width()
    {
        CanvasManager.SetAdsBannerSizeByRatio(false, 0.1f);
        var width = CanvasManager.AdsRectTransform!.Rect.Width;
        // The strip's height is a share of its width, rounded up to a whole unit: a width of 1085
        // at 0.1 would give 108.5 and so 109.
        Assert.Equal(MathF.Ceiling(width * 0.1f), CanvasManager.AdsRectTransform.Rect.Height, 3);
    }
}
