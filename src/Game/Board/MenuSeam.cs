using Threefold.Engine;
using Vorrel.UI;

namespace Threefold;

/// <summary>
/// The board's one way to its menus ("EmptyMenu", "WinMenu", "LoseMenu") and to whether the level
/// is in front. The menu stack answers; a test may put a recorder in its place.
/// </summary>
public static class MenuSeam
{
    public const string EmptyMenu = "EmptyMenu";
    public const string WinMenu = "WinMenu";
    public const string LoseMenu = "LoseMenu";

    public static Action<string, object[]?> Push = PushOnMenuStack;

    public static Action<string> Pop = PopFromMenuStack;

    /// <summary>
    /// Whether the level is what the player sees, with no screen over it (pause, store, skins):
    /// the first triple starts the timer only then, so it never runs under a screen that paused it.
    /// </summary>
    public static Func<bool> LevelInFront = IsLevelInFrontOfMenuStack;

    static MenuSeam() => StaticState.Register(Reset);

    /// <summary>Back to the menu stack.</summary>
    private static void Reset()
    {
        Push = PushOnMenuStack;
        Pop = PopFromMenuStack;
        LevelInFront = IsLevelInFrontOfMenuStack;
    }

    private static void PushOnMenuStack(string identifier, object[]? args) => CanvasManager.Push(identifier, args);

    private static void PopFromMenuStack(string identifier) => CanvasManager.Pop(identifier);

    private static bool IsLevelInFrontOfMenuStack() =>
        CanvasManager.GetCurrentMenuByLayer(eUILayer.Menu)?.UIIdentifier == GlobalInfor.GamePlayMenu && !CanvasManager.IsPopupShown();
}
