using Threefold.Engine;

namespace Threefold;

/// <summary>
/// The switchboard of a running level. Each event is a multicast delegate, so a raise calls the
/// list as it stood when the raise began (delegates never change in place): handlers may add or
/// remove handlers, on this event or others, and raises may nest. "+=" appends, "-=" takes out the
/// most recent registration of the same object and method, and does nothing if there is none.
/// </summary>
public class GameEventSystem : Component
{
    /// <summary>The hub of the scene, set when it is created.</summary>
    public static GameEventSystem current = null!;

    static GameEventSystem() => StaticState.Register(() => current = null!);

    public Func<SceneObject, int, int>? onSelectedTileMove;
    public Func<SceneObject, int>? onMatch_Destroy;
    public Func<SceneObject, int, int>? onDestroy_RearrangeBar;
    public Func<int, int>? onLevelClear;
    public Func<Record, int>? onUndo;
    public Func<int, int, int>? onRefresh;
    public Func<int, int, int>? onBackFromRefresh;
    public Func<SceneObject, int>? onHint;
    public Func<int, int>? onTimeControl;
    public Func<float, float, float, float, int>? onSetTimeBar;
    public Func<int, int>? onBoosterPurchaseUpdateUI;
    public Func<bool, int>? onStoreCoinControl;
    public Func<bool, int>? onStoreStoreControl;
    public Func<bool, int>? onSkinControl;
    public Func<bool, int>? onThemeControl;

    protected override void Awake() => current = this;

    public int SelectedTileMove(SceneObject id, int pivot) => onSelectedTileMove?.Invoke(id, pivot) ?? 0;

    public int Match_Destroy(SceneObject identity) => onMatch_Destroy?.Invoke(identity) ?? 0;

    public int RearrangeBar(SceneObject identity, int pos) => onDestroy_RearrangeBar?.Invoke(identity, pos) ?? 0;

    public int PopUpWinUI(int something) => onLevelClear?.Invoke(something) ?? 0;

    public int Undo(Record r) => onUndo?.Invoke(r) ?? 0;

    public int Refresh(int layer, int direction) => onRefresh?.Invoke(layer, direction) ?? 0;

    public int BackFromRefresh(int layer, int direction) => onBackFromRefresh?.Invoke(layer, direction) ?? 0;

    public int Hint(SceneObject obj) => onHint?.Invoke(obj) ?? 0;

    public int TimeControl(int action) => onTimeControl?.Invoke(action) ?? 0;

    public int SetTimeBar(float a, float b, float c, float d) => onSetTimeBar?.Invoke(a, b, c, d) ?? 0;

    public int BoosterPurchaseUpdateUI(int choice) => onBoosterPurchaseUpdateUI?.Invoke(choice) ?? 0;

    public int StoreCoinControl(bool popup) => onStoreCoinControl?.Invoke(popup) ?? 0;

    public int StoreStoreControl(bool popup) => onStoreStoreControl?.Invoke(popup) ?? 0;

    public int SkinControl(bool popup) => onSkinControl?.Invoke(popup) ?? 0;

    public int ThemeControl(bool popup) => onThemeControl?.Invoke(popup) ?? 0;
}
