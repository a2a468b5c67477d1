/*
 * Tests the two singleton bases, one that finds or makes its component on access and one whose
 * component stores itself. The accessors are static, so each test starts from reset static state
 * and a new scene, and resets again at its end. Destruction is checked after a scene step.
 */
using Threefold.Engine;
using Vorrel;

namespace Framework.Tests.Core;

/// <summary>
/// Has no members because the base supplies the accessor; its type name appears in the name of the
/// holder object.
/// </summary>
internal sealed class FoundOrMade : SingletonMono<FoundOrMade>
{
}

internal sealed class SelfStored : ManualSingletonMono<SelfStored>
{
}

/// <summary>
/// Shares a collection with other tests, so xUnit does not run them in parallel while the static
/// state is in use.
/// </summary>
[Collection(Framework.Tests.UI.MenuStackCollection.Name)]
public sealed class SingletonMonoTests : IDisposable
{
    private readonly Scene scene;

    public SingletonMonoTests()
    {
        StaticState.ResetAll();
        scene = new Scene("Singletons") { ThrowExceptions = true };
    }

    public void Dispose() => StaticState.ResetAll();

    [Fact]
    public void without_a_component_the_accessor_makes_the_holder_object_once()
    {
        // Asking for validity must not create an instance, so it comes before the first access.
        Assert.False(FoundOrMade.IsInstanceValid());
        var made = FoundOrMade.I;
        Assert.Equal("[@FoundOrMade]", made.Owner.Name);
        Assert.Same(made, FoundOrMade.instance);
        Assert.True(FoundOrMade.IsInstanceValid());
        Assert.Single(scene.FindObjectsOfType<FoundOrMade>());
    }

    [Fact]
    public void the_accessor_finds_the_first_active_component_of_the_scene()
    {
        // The inactive one is created first, so finding the other proves that it was skipped
        // rather than merely later in order.
        var hidden = scene.CreateObject("Hidden");
        hidden.SetActive(false);
        hidden.AddComponent<FoundOrMade>();
        var placed = scene.CreateObject("Placed").AddComponent<FoundOrMade>();
        Assert.Same(placed, FoundOrMade.I);
        Assert.Null(scene.Find("[@FoundOrMade]"));
    }

    [Fact]
    public void a_destroyed_instance_is_replaced()
    {
        var first = FoundOrMade.I;
        scene.Destroy(first.Owner);
        scene.Step(0.016f);
        Assert.False(FoundOrMade.IsInstanceValid());
        var second = FoundOrMade.I;
        Assert.NotSame(first, second);
        Assert.False(second.IsDestroyed);
    }

    [Fact]
    public void an_instance_of_an_abandoned_scene_does_not_count()
    {
        var old = FoundOrMade.I;
        // Constructing a scene is enough to make the old instance invalid; the next access makes
        // one in the new scene.
        var next = new Scene("Next");
        Assert.False(FoundOrMade.IsInstanceValid());
        var fresh = FoundOrMade.I;
        Assert.NotSame(old, fresh);
        Assert.Same(next, fresh.Scene);
    }

    [Fact]
    public void a_manual_singleton_stores_the_first_one_and_clears_when_destroyed()
    {
        Assert.Null(SelfStored.I);
        Assert.Empty(scene.FindObjectsOfType<SelfStored>());
        var first = scene.CreateObject("First").AddComponent<SelfStored>();
        var second = scene.CreateObject("Second").AddComponent<SelfStored>();
        Assert.Same(first, SelfStored.I);
        Assert.Same(first, SelfStored.instance);
        // Destroying a component that is not the stored one must leave the stored one alone; only
        // the first one's end clears it.
        scene.Destroy(second.Owner);
        scene.Step(0.016f);
        Assert.Same(first, SelfStored.I);
        scene.Destroy(first.Owner);
        scene.Step(0.016f);
        Assert.Null(SelfStored.I);
        Assert.False(SelfStored.IsInstanceValid());
    }

    [Fact]
    public void a_manual_singleton_made_inactive_stores_itself_when_it_wakes()
    {
        var holder = scene.CreateObject("Holder");
        // Deactivated before the component is added, so the component does not wake, and does not
        // store itself, until SetActive(true).
        holder.SetActive(false);
        var later = holder.AddComponent<SelfStored>();
        Assert.Null(SelfStored.I);
        holder.SetActive(true);
        Assert.Same(later, SelfStored.I);
    }
}
