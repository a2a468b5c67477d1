/*
 * Checks how toggles of one group act on each other: which one is on, which changes are refused,
 * and what the listeners hear. Each test gets its own scene from Tabs, switches toggles by code or
 * by a click, and compares the heard list, whose entries stand in the order the events came. Where
 * the events of the setup do not matter, the list is cleared before the step under test.
 */
using System.Numerics;
using Threefold.Engine;
using Threefold.Engine.UI;

namespace Engine.Tests.UI;

public class ToggleTests
{
    private static (Scene Scene, HeadlessHost Host, ToggleGroup Group, Toggle[] Toggles, List<string> Heard) Tabs(int count)
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene, 540, 960);
        var canvas = UiElements.CreateCanvas(scene, "Canvas");
        var group = canvas.Owner.AddComponent<ToggleGroup>();
        var heard = new List<string>();
        var toggles = new Toggle[count];
        for (var i = 0; i < count; i++)
        {
            var rect = UiElements.Create(scene, "Tab" + i, canvas.Owner);
            // Centres 300 apart and a width of 200 leave gaps of 100, so a click on one tab cannot
            // land on its neighbour: three tabs sit at -400, -100 and 200.
            rect.AnchoredPosition = new Vector2(-400f + 300f * i, 0f);
            rect.SizeDelta = new Vector2(200f, 100f);
            rect.Owner.AddComponent<Image>();
            var toggle = rect.Owner.AddComponent<Toggle>();
            toggle.Group = group;
            // Declared inside the loop body, so each listener keeps its own name; the loop
            // variable is shared by all rounds and would read as count by the time an event comes.
            var name = "Tab" + i;
            toggle.OnValueChanged.AddListener(on => heard.Add(name + (on ? " on" : " off")));
            toggles[i] = toggle;
        }
        return (scene, host, group, toggles, heard);
    }

    [Fact]
    public void turning_one_on_turns_the_other_off_and_both_hear_it()
    {
        var (_, _, group, toggles, heard) = Tabs(3);
        toggles[0].IsOn = true;
        heard.Clear();

        toggles[2].IsOn = true;

        Assert.Equal(new[] { "Tab0 off", "Tab2 on" }, heard);
        Assert.Same(toggles[2], group.ActiveToggle());
        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.IsOn));
    }

    [Fact]
    public void the_toggle_that_is_on_cannot_be_switched_off_by_code_or_by_a_click()
    {
        var (_, host, _, toggles, heard) = Tabs(2);
        toggles[1].IsOn = true;
        heard.Clear();

        toggles[1].IsOn = false;
        host.Click("Canvas/Tab1");

        Assert.True(toggles[1].IsOn);
        Assert.Empty(heard);
    }

    [Fact]
    public void a_click_on_another_tab_switches_and_without_notify_stays_silent()
    {
        var (_, host, _, toggles, heard) = Tabs(2);
        // No toggle has been turned on yet, so the first step makes the group turn on its first
        // one, and that is heard like any other change.
        host.Step();
        Assert.Equal(new[] { "Tab0 on" }, heard);
        heard.Clear();

        host.Click("Canvas/Tab1");
        Assert.Equal(new[] { "Tab0 off", "Tab1 on" }, heard);

        heard.Clear();
        toggles[0].SetIsOnWithoutNotify(true);
        Assert.Empty(heard);
        // The silent call still keeps the group's rule: Tab1 went off, and without an event of its
        // own.
        Assert.False(toggles[1].IsOn);
    }

    [Fact]
    public void a_group_that_allows_switching_off_lets_the_last_one_go()
    {
        var (_, _, group, toggles, heard) = Tabs(2);
        group.AllowSwitchOff = true;
        toggles[0].IsOn = true;

        toggles[0].IsOn = false;

        Assert.False(group.AnyTogglesOn());
        Assert.Equal(new[] { "Tab0 on", "Tab0 off" }, heard);
    }
}
