using Threefold.Engine;

namespace Threefold;

/// <summary>
/// The board's only way to open and close menus ("EmptyMenu", "WinMenu", "LoseMenu") until the
/// menu stack takes these two calls over. By default it records the calls and keeps a list of
/// open menus, which <see cref="MenuSeamBlocker"/> uses to keep presses off the board.
/// </summary>
public static class MenuSeam
{
    public const string EmptyMenu = "EmptyMenu";
    public const string WinMenu = "WinMenu";
    public const string LoseMenu = "LoseMenu";

    public static Action<string, object[]?> Push = RecordPush;

    public static Action<string> Pop = RecordPop;

    /// <summary>
    /// Whether the level is what the player sees, with no screen over it (pause, store, skins):
    /// the first triple starts the timer only then, so it never runs under a screen that paused it.
    /// </summary>
    public static Func<bool> LevelInFront = () => true;

    /// <summary>Every recorded push and pop, oldest first.</summary>
    public static List<MenuCall> Calls { get; } = new();

    /// <summary>Menus pushed and not yet popped, in push order.</summary>
    public static List<string> Open { get; } = new();

    public static IEnumerable<MenuCall> PushesOf(string menu) => Calls.Where(c => c.IsPush && c.Menu == menu);

    /// <summary>Back to the recorder, with nothing recorded.</summary>
    public static void Reset()
    {
        Push = RecordPush;
        Pop = RecordPop;
        LevelInFront = () => true;
        Calls.Clear();
        Open.Clear();
    }

    private static void RecordPush(string menu, object[]? args)
    {
        Calls.Add(new MenuCall(true, menu, args, Scene.Current?.Clock.Time ?? 0));
        Open.Add(menu);
    }

    private static void RecordPop(string menu)
    {
        Calls.Add(new MenuCall(false, menu, null, Scene.Current?.Clock.Time ?? 0));
        var index = Open.LastIndexOf(menu);
        if (index >= 0)
        {
            Open.RemoveAt(index);
        }
    }
}
