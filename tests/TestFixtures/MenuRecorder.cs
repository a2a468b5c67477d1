using Threefold.Engine;

namespace Threefold.Testing;

/// <summary>
/// Takes the menu stack's place in the board's menu seam: records every push and pop and keeps
/// the list of menus open, and counts the level as always in front.
/// </summary>
public static class MenuRecorder
{
    /// <summary>Every recorded push and pop, oldest first.</summary>
    public static List<MenuCall> Calls { get; } = new();

    /// <summary>Menus pushed and not yet popped, in push order.</summary>
    public static List<string> Open { get; } = new();

    public static IEnumerable<MenuCall> PushesOf(string menu) => Calls.Where(c => c.IsPush && c.Menu == menu);

    /// <summary>Puts the recorder in the seam, with nothing recorded.</summary>
    public static void Install()
    {
        Calls.Clear();
        Open.Clear();
        MenuSeam.Push = RecordPush;
        MenuSeam.Pop = RecordPop;
        MenuSeam.LevelInFront = () => true;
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
