using Threefold.Engine;

namespace Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Awake_and_enable_at_once_start_before_the_first_update()
    {
        var scene = new Scene();
        var probe = scene.CreateObject("a").AddComponent<Probe>();
        Assert.Equal(new[] { "Awake", "OnEnable" }, probe.Calls);

        scene.Step(0.1f);
        scene.Step(0.1f);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "Update" }, probe.Calls);
    }

    [Fact]
    public void An_inactive_object_wakes_on_first_activation_and_a_template_wakes_in_place()
    {
        var scene = new Scene();
        var obj = scene.CreateObject("a");
        obj.SetActive(false);
        var probe = obj.AddComponent<Probe>();
        Assert.Empty(probe.Calls);
        obj.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable" }, probe.Calls);

        System.Numerics.Vector3 seen = default;
        var template = new Template("tile", o => o.AddComponent<PositionReader>(r => r.Seen = p => seen = p));
        scene.Instantiate(template, new System.Numerics.Vector3(2, 3, 0));
        Assert.Equal(new System.Numerics.Vector3(2, 3, 0), seen);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_destruction_waits_for_the_end_of_the_frame()
    {
        var scene = new Scene();
        var parent = scene.CreateObject("parent");
        var child = scene.CreateObject("child", parent);
        var probe = child.AddComponent<Probe>();
        scene.Step(0.1f);
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.Equal("OnDisable", probe.Calls[^1]);
        var callsWhileInactive = probe.Calls.Count;
        scene.Step(0.1f);
        Assert.Equal(callsWhileInactive, probe.Calls.Count);

        parent.SetActive(true);
        scene.Destroy(parent);
        Assert.False(child.IsDestroyed);
        scene.Step(0.1f);
        Assert.True(child.IsDestroyed);
        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, probe.Calls.TakeLast(2));
        Assert.Null(scene.Find("parent"));
    }

    private sealed class PositionReader : Component
    {
        public Action<System.Numerics.Vector3> Seen { get; set; } = _ => { };

        protected internal override void Awake() => Seen(Transform.Position);
    }
}

public class SceneLoadTests
{
    [Fact]
    public void The_headless_host_follows_a_scene_load_at_the_next_frame()
    {
        var first = new Scene("first");
        var host = new HeadlessHost(first, 300, 500);
        Scene? second = null;
        SceneLoader.Register(71, () => second = new Scene("second"));
        try
        {
            var loader = first.CreateObject("loader").AddComponent<Probe>();
            host.Step();
            SceneLoader.LoadSceneAsync(71);
            host.Run(0.5f);
            Assert.NotNull(second);
            Assert.Same(second, host.Scene);
            Assert.Equal(500, second!.Screen.Height);
            Assert.InRange(second.Clock.RealTime, 0.45, 0.55);
            Assert.True(loader.IsDestroyed);
        }
        finally
        {
            SceneLoader.Clear();
        }
    }
}
