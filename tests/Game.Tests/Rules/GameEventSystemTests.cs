using Threefold;
using Threefold.Engine;

namespace Game.Tests.Rules;

public class GameEventSystemTests
{
    private sealed class Listener
    {
        public List<string> Heard { get; } = new();

        public string Name { get; init; } = "";

        public int OnHint(SceneObject obj)
        {
            Heard.Add(Name + ":" + obj.Name);
            return 0;
        }

        public int OnTime(int action)
        {
            Heard.Add(Name + ":" + action);
            return action * 10;
        }
    }

    private static SceneObject Tile(string name) => new Scene().CreateObject(name);

    [Fact]
    public void An_empty_list_raises_nothing_and_gives_0()
    {
        var hub = new GameEventSystem();
        Assert.Equal(0, hub.TimeControl(1));
        Assert.Equal(0, hub.Hint(Tile("a")));
        Assert.Equal(0, hub.SetTimeBar(300, 60, 150, 240));
    }

    [Fact]
    public void A_handler_registered_twice_runs_twice_and_one_removal_leaves_one()
    {
        var hub = new GameEventSystem();
        var listener = new Listener { Name = "x" };
        hub.onTimeControl += listener.OnTime;
        hub.onTimeControl += listener.OnTime;
        hub.TimeControl(5);
        Assert.Equal(new[] { "x:5", "x:5" }, listener.Heard);

        listener.Heard.Clear();
        hub.onTimeControl -= listener.OnTime;
        hub.TimeControl(0);
        Assert.Equal(new[] { "x:0" }, listener.Heard);
    }

    [Fact]
    public void The_result_is_that_of_the_last_handler_called()
    {
        var hub = new GameEventSystem();
        hub.onTimeControl += new Listener { Name = "a" }.OnTime;
        hub.onTimeControl += _ => 7;
        Assert.Equal(7, hub.TimeControl(2));
    }

    [Fact]
    public void Removing_a_handler_that_is_not_registered_changes_nothing()
    {
        var hub = new GameEventSystem();
        var registered = new Listener { Name = "r" };
        var stranger = new Listener { Name = "s" };
        hub.onHint += registered.OnHint;
        hub.onHint -= stranger.OnHint;
        hub.Hint(Tile("t"));
        Assert.Equal(new[] { "r:t" }, registered.Heard);
        Assert.Empty(stranger.Heard);
    }

    [Fact]
    public void A_raise_calls_the_list_it_started_with_even_when_handlers_change_it()
    {
        var hub = new GameEventSystem();
        var order = new List<string>();
        var late = new Listener { Name = "late" };
        Func<SceneObject, int>? selfRemoving = null;
        selfRemoving = obj =>
        {
            order.Add("self");
            hub.onHint -= selfRemoving;
            hub.onHint += late.OnHint;
            return 0;
        };
        hub.onHint += selfRemoving;
        hub.onHint += obj =>
        {
            order.Add("second");
            return 0;
        };

        hub.Hint(Tile("a"));
        Assert.Equal(new[] { "self", "second" }, order);
        Assert.Empty(late.Heard);

        order.Clear();
        hub.Hint(Tile("b"));
        Assert.Equal(new[] { "second" }, order);
        Assert.Equal(new[] { "late:b" }, late.Heard);
    }

    [Fact]
    public void Raises_nest()
    {
        var hub = new GameEventSystem();
        var order = new List<string>();
        hub.onHint += obj =>
        {
            order.Add("hint " + obj.Name);
            hub.SelectedTileMove(obj, 3);
            order.Add("hint done");
            return 0;
        };
        hub.onSelectedTileMove += (obj, pivot) =>
        {
            order.Add("move " + obj.Name + " " + pivot);
            return 0;
        };
        hub.Hint(Tile("a"));
        Assert.Equal(new[] { "hint a", "move a 3", "hint done" }, order);
    }
}
