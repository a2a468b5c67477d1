using System.Numerics;
using Threefold.Engine;
using Threefold.Engine.UI;
using Vorrel.Analytics;

namespace Vorrel.UI;

/// <summary>
/// The menu stack: opens (pushes) and closes (pops) menus by identifier, in four layers, creating
/// each instance on first use and keeping closed ones for reuse. All state is static; the one
/// component on the UI canvas builds the layer containers at creation and, each frame, counts the
/// top full-screen menu's time and relays the back key.
/// </summary>
public partial class CanvasManager : SingletonMono<CanvasManager>
{
    public const float BackKeyRepeatSeconds = 0.15f;

    public const float ReferenceHeight = 1080f;

    private static Canvas? _UICanvas;
    private static RectTransform? _UIRectTrans;
    private static RectTransform? _AdsRectTrans;
    private static SceneObject? sSystemLoadingPopup;
    private static Camera? renderCamera;

    public static string DefaultDataPath = "";

    public static Dictionary<string, Stack<BaseUIMenu>> UICached = new();

    public static List<List<BaseUIMenu>> OpenedUIStack = NewLayerLists();

    public static Action<BaseUIMenu>? EventOnMenuPushed;

    public static Action<BaseUIMenu>? EventOnMenuPopped;

    /// <summary>Where menu resources come from; the layout loader unless a test swaps it.</summary>
    internal static Func<string, IMenuResource?> ResourceLoader = LayoutMenuResource.Load;

    private float mLastBackeyTime = -1f;
    private bool hasFocus = true;
    private Threefold.Platform.Ads.AdLayer? adLayer;

    public static Canvas? UICanvas => _UICanvas;

    public static float ScreenScale { get; set; }

    public static RectTransform? UIRectTransform => _UIRectTrans;

    public static RectTransform? AdsRectTransform => _AdsRectTrans;

    /// <summary>The camera set for the UI; the canvas draws over the screen whatever it is.</summary>
    public static Camera? RenderCamera => renderCamera;

    static CanvasManager() => StaticState.Register(ResetStatics);

    /// <summary>Forgets every menu, container and hook.</summary>
    private static void ResetStatics()
    {
        _UICanvas = null;
        _UIRectTrans = null;
        _AdsRectTrans = null;
        sSystemLoadingPopup = null;
        renderCamera = null;
        DefaultDataPath = "";
        UICached = new Dictionary<string, Stack<BaseUIMenu>>();
        OpenedUIStack = NewLayerLists();
        EventOnMenuPushed = null;
        EventOnMenuPopped = null;
        ScreenScale = 0f;
        ResourceLoader = LayoutMenuResource.Load;
    }

    protected override void Awake()
    {
        // A new canvas starts a new stack: menus of an earlier canvas are not its menus. The cache
        // entries stay, so a push that made this canvas finds the entry it has just made.
        foreach (var cache in UICached.Values)
        {
            cache.Clear();
        }
        OpenedUIStack = new List<List<BaseUIMenu>>();
        sSystemLoadingPopup = null;

        _UICanvas = GetComponent<Canvas>() ?? AddComponent<Canvas>();
        var ui = UiElements.Create(Scene, "UI", Owner);
        ui.SetFullScreen();
        _UIRectTrans = ui;
        var ads = UiElements.Create(Scene, "Ads", Owner);
        ads.SetFullScreen();
        _AdsRectTrans = ads;
        foreach (var layer in Enum.GetValues<eUILayer>())
        {
            UiElements.Create(Scene, layer.ToString(), ui.Owner).SetFullScreen();
            OpenedUIStack.Add(new List<BaseUIMenu>());
        }
        ScreenScale = _UICanvas.Size.Y / ReferenceHeight;
    }

    protected override void OnApplicationFocus(bool focused) => hasFocus = focused;

    protected override void Update()
    {
        var top = GetCurrentMenuByLayer(eUILayer.Menu);
        top?.UpdateActiveTime(Clock.UnscaledDeltaTime);
        if (IsSystemLoadingScreenShowing())
        {
            return;
        }
        // One press, one step back: a held key does not repeat, or Esc on the play screen would
        // open the pause screen and continue again while it stays down.
        var now = (float)Clock.RealTime;
        if (Scene.Input.GetKeyDown(Key.Escape) && now > mLastBackeyTime && TakesKeys())
        {
            mLastBackeyTime = now + BackKeyRepeatSeconds;
            GetCurrentMenu(eUILayer.AlwaysOnTop)?.HandleSafeChoice();
        }
    }

    /// <summary>
    /// Whether the menus may answer the keyboard now: the window has focus, and neither the
    /// loading overlay nor a full-screen advert covers them.
    /// </summary>
    public static bool MenusTakeKeys() => I.TakesKeys();

    private bool TakesKeys() => hasFocus && !IsSystemLoadingScreenShowing() && !IsFullScreenAdvertShowing();

    /// <summary>A full-screen advert covers the menus, so the back key must not reach them.</summary>
    private bool IsFullScreenAdvertShowing()
    {
        // Looked up once: the keyboard asks every frame while its ring shows.
        if (adLayer is null || adLayer.IsDestroyed)
        {
            adLayer = Scene.FindObjectOfType<Threefold.Platform.Ads.AdLayer>();
        }
        return adLayer?.Showing is not null;
    }

    public static BaseUIMenu Init(string dataPath, string defaultMenuIdentifier)
    {
        DefaultDataPath = dataPath;
        return Push(defaultMenuIdentifier, null);
    }

    public static BaseUIMenu Push(string identifier, object[]? initParams)
    {
        TryCacheUI(identifier);
        var menu = UICached[identifier].Pop();
        if (menu._UILayer == eUILayer.Menu && OpenedUIStack[(int)eUILayer.Popup].Count > 0)
        {
            PopAllLayer(eUILayer.Popup);
        }
        menu.Owner.SetActive(true);
        OpenedUIStack[(int)menu._UILayer].Add(menu);
        menu.Init(initParams);
        menu.MenuActiveTime = 0f;
        menu.Owner.SetAsLastSibling();
        EventOnMenuPushed?.Invoke(menu);
        return menu;
    }

    public static bool Pop(string identifier)
    {
        var found = IsSpecificUIShown(identifier);
        return found is not null && PopSelf(found, false);
    }

    public static bool PopSelf(BaseUIMenu menu, bool destroy)
    {
        var list = OpenedUIStack[(int)menu._UILayer];
        if (list.Count == 0)
        {
            return true;
        }
        var index = list.IndexOf(menu);
        if (index < 0)
        {
            return false;
        }
        if (menu._UILayer == eUILayer.Menu)
        {
            TrackingManager.I.TrackMenuActiveTime(menu.UIIdentifier ?? menu.Owner.Name, menu.MenuActiveTime, null);
        }
        list.RemoveAt(index);
        if (destroy)
        {
            menu.Scene.Destroy(menu.Owner);
        }
        else
        {
            menu.Owner.SetActive(false);
            CacheOf(menu.UIIdentifier ?? menu.Owner.Name).Push(menu);
        }
        EventOnMenuPopped?.Invoke(menu);
        return true;
    }

    public static void PopTop(eUILayer layer) => GetCurrentMenuByLayer(layer)?.Pop();

    public static void PopAllLayer(eUILayer layer)
    {
        var list = OpenedUIStack[(int)layer];
        while (list.Count > 0)
        {
            var before = list.Count;
            PopTop(layer);
            if (list.Count >= before)
            {
                // A menu whose Pop does not close it would keep this loop going for ever.
                throw new InvalidOperationException($"The menu \"{list[^1].UIIdentifier}\" did not close.");
            }
        }
    }

    /// <summary>
    /// Reads a menu's resource on a worker thread, so the push that needs it later finds it read
    /// (and its reader compiled). A failure is left for that push to report.
    /// </summary>
    public static Task Prefetch(string path)
    {
        var loader = ResourceLoader;
        return Task.Run(() =>
        {
            try
            {
                loader(path);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // The push reads it again and says what is wrong.
            }
        });
    }

    public static BaseUIMenu? TryCacheUI(string identifier)
    {
        if (!UICached.TryGetValue(identifier, out var cache))
        {
            cache = new Stack<BaseUIMenu>();
            UICached[identifier] = cache;
        }
        else if (cache.Count > 0)
        {
            return null;
        }
        var path = DefaultDataPath + identifier;
        var resource = ResourceLoader(path);
        if (resource is null)
        {
            var message = $"No menu resource \"{path}\".";
            EngineLog.Error(message);
            throw new InvalidOperationException(message);
        }
        // The layer is a setting of the menu itself: build it out of sight, then move it in place.
        EnsureContainers();
        var staging = _UIRectTrans!.Scene.CreateObject("[MenuStaging]");
        staging.SetActive(false);
        BaseUIMenu menu;
        try
        {
            menu = resource.Build(staging);
            menu.UIIdentifier = identifier;
            menu.Owner.SetParent(LayerContainer(menu._UILayer));
        }
        finally
        {
            staging.Scene.Destroy(staging);
        }
        cache.Push(menu);
        return menu;
    }

    public static BaseUIMenu? GetMenu(string identifier, bool autoCreated)
    {
        var open = IsSpecificUIShown(identifier);
        if (open is not null)
        {
            return open;
        }
        if (UICached.TryGetValue(identifier, out var cache) && cache.Count > 0)
        {
            return cache.Peek();
        }
        return autoCreated ? TryCacheUI(identifier) : null;
    }

    public static BaseUIMenu? IsSpecificUIShown(string identifier)
    {
        foreach (var list in OpenedUIStack)
        {
            foreach (var menu in list)
            {
                if (menu.UIIdentifier == identifier)
                {
                    return menu;
                }
            }
        }
        return null;
    }

    public static bool IsPopupShown() => OpenedUIStack[(int)eUILayer.Popup].Count > 0;

    public static BaseUIMenu? GetCurrentMenu(eUILayer topLayer)
    {
        for (var layer = (int)topLayer; layer >= 0; layer--)
        {
            var list = OpenedUIStack[layer];
            if (list.Count > 0)
            {
                return list[^1];
            }
        }
        return null;
    }

    public static BaseUIMenu? GetCurrentMenuByLayer(eUILayer layer)
    {
        var list = OpenedUIStack[(int)layer];
        return list.Count > 0 ? list[^1] : null;
    }

    public static int GetUIStackCount(eUILayer layer) => OpenedUIStack[(int)layer].Count;

    public static void AddUIToCache(BaseUIMenu menu)
    {
        menu.UIIdentifier ??= menu.Owner.Name;
        CacheOf(menu.UIIdentifier).Push(menu);
        menu.Owner.SetActive(false);
    }

    public static void DestroyAllUICanDestroy()
    {
        var emptied = new List<string>();
        foreach (var (identifier, cache) in UICached)
        {
            var kept = new List<BaseUIMenu>();
            var destroyedAny = false;
            while (cache.Count > 0)
            {
                var menu = cache.Pop();
                if (menu._canDestroy && !OpenedUIStack[(int)menu._UILayer].Contains(menu))
                {
                    menu.Scene.Destroy(menu.Owner);
                    destroyedAny = true;
                }
                else
                {
                    EngineLog.Info("Kept menu " + menu.UIIdentifier);
                    kept.Add(menu);
                }
            }
            foreach (var menu in kept)
            {
                cache.Push(menu);
            }
            if (destroyedAny && cache.Count == 0)
            {
                emptied.Add(identifier);
            }
        }
        foreach (var identifier in emptied)
        {
            UICached.Remove(identifier);
        }
    }

    public static void SetRenderCamera(Camera? newCamera) => renderCamera = newCamera;

    private static Stack<BaseUIMenu> CacheOf(string identifier)
    {
        if (!UICached.TryGetValue(identifier, out var cache))
        {
            cache = new Stack<BaseUIMenu>();
            UICached[identifier] = cache;
        }
        return cache;
    }

    private static SceneObject LayerContainer(eUILayer layer)
    {
        EnsureContainers();
        return _UIRectTrans!.Owner.Children[(int)layer];
    }

    private static void EnsureContainers()
    {
        if (_UIRectTrans is null || _UIRectTrans.IsDestroyed)
        {
            // The component builds the containers when it is made.
            _ = I;
        }
    }

    private static List<List<BaseUIMenu>> NewLayerLists()
    {
        var lists = new List<List<BaseUIMenu>>();
        foreach (var _ in Enum.GetValues<eUILayer>())
        {
            lists.Add(new List<BaseUIMenu>());
        }
        return lists;
    }
}
