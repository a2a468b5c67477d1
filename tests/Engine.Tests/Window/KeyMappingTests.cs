/*
 * Checks how raylib's keys become the game's keys, by giving RaylibInput.States a plain set of
 * held keys in place of a keyboard. Read turns the result into a lookup by game key, which the
 * mapping tests query. The last test covers the receiving side: a headless scene's Input, where
 * presses and repeats show after the next Step.
 */
using Raylib_cs;
using Threefold.Engine;
using Threefold.Engine.Raylib;

namespace Engine.Tests.Window;

/// <summary>Which of the window's keys the game sees as which of its own, without a window.</summary>
public class KeyMappingTests
{
    /// <summary>
    /// The same set answers for down, pressed and repeated, so a difference between the three comes
    /// from States alone. ToDictionary throws on a duplicate key, so the two Shift keys must arrive
    /// as one entry.
    /// </summary>
    private static Dictionary<Key, (bool Down, bool Pressed, bool Repeated)> Read(bool alt, params KeyboardKey[] held) =>
        RaylibInput.States(held.Contains, held.Contains, held.Contains, alt).ToDictionary(s => s.Key, s => (s.Down, s.Pressed, s.Repeated));

    [Theory]
    [InlineData(KeyboardKey.LeftShift, Key.Shift)]
    [InlineData(KeyboardKey.RightShift, Key.Shift)]
    [InlineData(KeyboardKey.KpEnter, Key.Enter)]
    [InlineData(KeyboardKey.Enter, Key.Enter)]
    [InlineData(KeyboardKey.Tab, Key.Tab)]
    [InlineData(KeyboardKey.H, Key.H)]
    public void each_key_stands_for_its_game_key_and_no_other(KeyboardKey pressed, Key expected)
    {
        var states = Read(alt: false, pressed);

        Assert.Equal((true, true), (states[expected].Down, states[expected].Pressed));
        Assert.All(states.Where(s => s.Key != expected), s => Assert.False(s.Value.Down));
    }

    [Fact]
    public void enter_with_alt_held_is_the_windows_full_screen_switch_and_no_enter_for_the_game()
    {
        Assert.Equal((false, false, false), Read(alt: true, KeyboardKey.Enter)[Key.Enter]);
        Assert.True(Read(alt: true, KeyboardKey.Space)[Key.Space].Down);
    }

    [Fact]
    public void only_the_arrows_and_tab_repeat_while_held()
    {
        var states = Read(false, KeyboardKey.Left, KeyboardKey.Tab, KeyboardKey.Enter, KeyboardKey.Space, KeyboardKey.U);

        // All five held keys report a repeat here, and only two may keep it. Order sorts by enum
        // value, so the order of the states does not matter.
        Assert.Equal([Key.Left, Key.Tab], states.Where(s => s.Value.Repeated).Select(s => s.Key).Order());
    }

    [Fact]
    public void a_repeat_counts_as_one_more_press_only_while_the_key_is_held()
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene);
        scene.Input.SetKey(Key.Right, true);
        host.Step();
        Assert.True(scene.Input.GetKeyDown(Key.Right));
        host.Step();
        Assert.False(scene.Input.GetKeyDown(Key.Right));

        scene.Input.Repeat(Key.Right);
        host.Step();
        Assert.True(scene.Input.GetKeyDown(Key.Right));

        scene.Input.SetKey(Key.Right, false);
        // The release comes first, so this repeat belongs to a key that is up and must not count
        // as a press.
        scene.Input.Repeat(Key.Right);
        host.Step();
        Assert.False(scene.Input.GetKeyDown(Key.Right));
    }
}
