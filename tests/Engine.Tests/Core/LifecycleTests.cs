/*
 * Pins down when components receive their lifecycle calls and what survives a change of scene.
 * Probe components record each call by name, so tests compare the recorded list after adding,
 * activating, stepping or destroying objects. The scene load tests register a factory under a
 * number, request that number and let the headless host make the switch while it steps. The
 * loader's registrations are shared static state, so those tests clear them in a finally block.
 */
using System.Collections;
using System.Numerics;
using Threefold.Engine;
using Threefold.Engine.UI;

namespace Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void awake_and_enable_at_once_start_before_the_first_update()
    {
        var scene = new Scene();
        var probe = scene.CreateObject("a").AddComponent<Probe>();
        // Awake and OnEnable have run by the time AddComponent returns, while Start waits for the
        // first step and comes once, ahead of Update.
        Assert.Equal(new[] { "Awake", "OnEnable" }, probe.Calls);

        scene.Step(0.1f);
        scene.Step(0.1f);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "Update" }, probe.Calls);
    }

    [Fact]
    public void an_inactive_object_wakes_on_first_activation_and_a_template_wakes_in_place()
    {
        var scene = new Scene();
        var obj = scene.CreateObject("a");
        // Deactivated before the component is added, so nothing is called until the object is
        // switched on.
        obj.SetActive(false);
        var probe = obj.AddComponent<Probe>();
        Assert.Empty(probe.Calls);
        obj.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable" }, probe.Calls);

        System.Numerics.Vector3 seen = default;
        // The callback sets Seen before Awake runs, and Awake reports the position it finds.
        // Seeing (2, 3, 0) shows that the instance is placed before its components wake.
        var template = new Template("tile", o => o.AddComponent<PositionReader>(r => r.Seen = p => seen = p));
        scene.Instantiate(template, new System.Numerics.Vector3(2, 3, 0));
        Assert.Equal(new System.Numerics.Vector3(2, 3, 0), seen);
    }

    [Fact]
    public void deactivating_a_parent_disables_children_and_destruction_waits_for_the_end_of_the_frame()
    {
        var scene = new Scene();
        var parent = scene.CreateObject("parent");
        var child = scene.CreateObject("child", parent);
        var probe = child.AddComponent<Probe>();
        scene.Step(0.1f);
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.Equal("OnDisable", probe.Calls[^1]);
        // Remembered so that a step on the inactive object can be shown to add no calls.
        var callsWhileInactive = probe.Calls.Count;
        scene.Step(0.1f);
        Assert.Equal(callsWhileInactive, probe.Calls.Count);

        // Active again, so that destruction has to send OnDisable before OnDestroy.
        parent.SetActive(true);
        // Destroying the parent takes the child with it, but only once the next step ends; until
        // then both still exist.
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
    public void the_headless_host_follows_a_scene_load_at_the_next_frame()
    {
        var first = new Scene("first");
        var host = new HeadlessHost(first, 300, 500);
        Scene? second = null;
        // The factory runs when the load is carried out, not here, so second stays null until the
        // host has stepped.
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
            // The new scene's clock counts from its own start: the whole 0.5 s run belongs to it,
            // and the first scene's time is not carried over.
            Assert.InRange(second.Clock.RealTime, 0.45, 0.55);
            Assert.True(loader.IsDestroyed);
        }
        finally
        {
            SceneLoader.Clear();
        }
    }

    [Fact]
    public void an_object_kept_on_load_goes_on_in_the_new_scene_with_everything_under_it()
    {
        var first = new Scene("first");
        var host = new HeadlessHost(first, 300, 500);
        Scene? second = null;
        SceneLoader.Register(72, () =>
        {
            second = new Scene("second");
            var other = second.CreateObject("Other");
            // Half a unit from where Kept will stand, so the colliders can meet only if the kept
            // one is registered with the new scene.
            other.Transform.Position = new Vector3(2.5f, 0, 0);
            other.AddComponent<BoxCollider>();
            second.CreateObject("Camera").AddComponent<Camera>();
            return second;
        });
        try
        {
            var kept = first.CreateObject("Kept");
            kept.Transform.Position = new Vector3(2, 0, 0);
            // Only the parent is marked; Child, with its probe, collider and sprite, has to come
            // along because it sits below it.
            kept.AddComponent<DontDestroyOnLoad>();
            var child = first.CreateObject("Child", kept);
            var probe = child.AddComponent<Probe>();
            child.AddComponent<BoxCollider>();
            var sprite = new Sprite(new Texture2D("kept", "", 128, 128), "kept");
            child.AddComponent<SpriteRenderer>(r => r.Sprite = sprite);
            // A canvas is kept too: what it registers with its scene follows it.
            var keptCanvas = UiElements.CreateCanvas(first, "KeptCanvas");
            keptCanvas.Owner.AddComponent<DontDestroyOnLoad>();
            var panel = new Sprite(new Texture2D("panel", "", 64, 64), "panel");
            UiElements.Create(first, "Panel", keptCanvas.Owner).Owner.AddComponent<Image>(i => i.Sprite = panel);
            var holder = first.CreateObject("Holder");
            holder.Transform.Position = new Vector3(0, 3, 0);
            var nested = first.CreateObject("Nested", holder);
            // The world position is (0, 3, 0) + (1, 1, 0) = (1, 4, 0), which must still hold after
            // Nested loses its parent.
            nested.Transform.LocalPosition = new Vector3(1, 1, 0);
            nested.AddComponent<DontDestroyOnLoad>();
            var gone = first.CreateObject("Gone");
            // Puts the old clock at about 2 s before the routine starts. A wait kept as a fixed
            // end time of 3 s on that clock would not be over after 1.2 s in the new scene.
            host.Run(2f);
            var waited = false;
            probe.Run(WaitThenMark(1f, () => waited = true));

            SceneLoader.LoadSceneAsync(72);
            // A single step is enough to carry out the requested load.
            host.Step();
            Assert.Same(second, host.Scene);
            Assert.False(kept.IsDestroyed);
            Assert.Same(second, kept.Scene);
            Assert.Same(second, child.Scene);
            Assert.Same(kept, child.Parent);
            Assert.Contains(kept, second!.Roots);
            // The same instance must be found through the new scene, so it was moved rather than
            // copied.
            Assert.Same(probe, second.FindObjectOfType<Probe>());
            // A kept object that was not a root comes over on its own, where it was.
            Assert.False(nested.IsDestroyed);
            Assert.Null(nested.Parent);
            Assert.Contains(nested, second.Roots);
            Assert.Equal(new Vector3(1, 4, 0), nested.Transform.Position);
            Assert.True(holder.IsDestroyed);
            Assert.True(gone.IsDestroyed);
            // Drawn by the new scene, so the kept sprite and the kept canvas's panel must both
            // have been registered there.
            var drawn = host.Render().Items.ToArray().Select(i => i.Texture?.ResourcePath).ToList();
            Assert.Contains("kept", drawn);
            Assert.Contains("panel", drawn);

            // It lives on: updates, its routine's wait, overlaps with the new scene's colliders.
            var updates = probe.Calls.Count(c => c == "Update");
            // About 0.5 s into the one-second wait it must still be pending; the next 0.7 s brings
            // it to about 1.2 s, past its end.
            host.Run(0.5f);
            Assert.False(waited);
            host.Run(0.7f);
            // More than 30 further updates in 1.2 s shows that the probe is updated continually,
            // not just once after the move.
            Assert.True(probe.Calls.Count(c => c == "Update") > updates + 30);
            Assert.True(waited);
            Assert.Contains("Begin:Other", probe.Calls);
            Assert.DoesNotContain("OnDestroy", probe.Calls);
        }
        finally
        {
            SceneLoader.Clear();
        }
    }

    private static IEnumerator WaitThenMark(float seconds, Action mark)
    {
        // The routine is suspended here, so mark runs only when the scene resumes it after the
        // wait.
        yield return Wait.Seconds(seconds);
        mark();
    }
}
