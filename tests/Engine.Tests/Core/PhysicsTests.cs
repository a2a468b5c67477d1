/*
 * Checks how box colliders report overlaps and receive presses, by building small scenes and
 * reading what each object's Probe wrote down. The usual path is to place boxes, call Step so that
 * begin and end calls go out, then compare the probe's contact list in order. Presses go in
 * through PressAt, or through a headless host and its camera. The second class lets a scene come
 * to rest first and then makes one kind of change, to show that the next step still notices it.
 */
using System.Numerics;
using Threefold.Engine;

namespace Engine.Tests.Core;

public class PhysicsTests
{
    /// <summary>
    /// The default side of 0.9 leaves a gap of 0.1 between boxes one unit apart, so neighbours in a
    /// row stay separate while half a unit of offset overlaps. The order is the renderer's draw
    /// order, which only the press test varies.
    /// </summary>
    private static (SceneObject Obj, Probe Probe, BoxCollider Collider) Box(Scene scene, string name, float x, float y, float size = 0.9f, int order = 0)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = new Vector3(x, y, 0);
        var probe = obj.AddComponent<Probe>();
        var collider = obj.AddComponent<BoxCollider>(c => c.Size = new Vector2(size, size));
        obj.AddComponent<SpriteRenderer>(r => r.Order = order);
        return (obj, probe, collider);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, true)]   // half a tile off: overlaps
    [InlineData(0.89f, 0f, true)]
    [InlineData(0.9f, 0f, false)]    // touching edges do not overlap
    [InlineData(1f, 0f, false)]      // neighbours in a row
    [InlineData(-0.3f, 0.85f, true)]
    public void overlap_is_strict_box_intersection(float dx, float dy, bool expected)
    {
        var scene = new Scene();
        // Two boxes of side 0.9 overlap when both distances are below 0.45 + 0.45 = 0.9. The last
        // row has 0.3 and 0.85, so both axes pass; the third has exactly 0.9 on x and fails.
        var a = Box(scene, "a", 0, 0);
        var b = Box(scene, "b", dx, dy);
        scene.Step(0.1f);
        Assert.Equal(expected, a.Probe.Contacts.Contains("Begin:b"));
        // The query between steps answers by the same rule.
        Assert.Equal(expected, a.Collider.Overlaps(b.Collider));
        // Asked from the other side too, because the answer must not depend on which collider is
        // the caller.
        Assert.Equal(expected, b.Collider.Overlaps(a.Collider));
    }

    [Fact]
    public void switching_a_collider_off_ends_overlaps_on_both_sides_and_on_again_begins_them()
    {
        var scene = new Scene();
        var a = Box(scene, "a", 0, 0);
        var b = Box(scene, "b", 0.5f, 0.5f);
        scene.Step(0.1f);
        Assert.Equal(new[] { "Begin:b" }, a.Probe.Contacts);
        Assert.Equal(new[] { "Begin:a" }, b.Probe.Contacts);

        // A move: collider off, travel far, come back, on again.
        b.Collider.Enabled = false;
        // Neither the trip nor the return may leave a trace. The second step below runs with b
        // back in its overlapping place but still off, and must not send a Begin.
        b.Obj.Transform.Position = new Vector3(10, 10, 0);
        scene.Step(0.1f);
        b.Obj.Transform.Position = new Vector3(0.5f, 0.5f, 0);
        scene.Step(0.1f);
        b.Collider.Enabled = true;
        scene.Step(0.1f);
        // The whole history is compared, so a doubled End or an early Begin would fail as well.
        Assert.Equal(new[] { "Begin:b", "End:b", "Begin:b" }, a.Probe.Contacts);
        Assert.Equal(new[] { "Begin:a", "End:a", "Begin:a" }, b.Probe.Contacts);
    }

    [Fact]
    public void ends_are_delivered_before_begins_in_one_step()
    {
        var scene = new Scene();
        var a = Box(scene, "a", 0, 0);
        var b = Box(scene, "b", 0.5f, 0);
        Box(scene, "c", 3f, 0);
        scene.Step(0.1f);
        // Contacts is worked out from Calls, so this drops a's first Begin:b. The list of b is
        // left as it was, which is why its check skips one entry.
        a.Probe.Calls.Clear();
        // a jumps from b to c within one frame.
        a.Obj.Transform.Position = new Vector3(3.4f, 0, 0);
        // At x = 3.4 a is 0.4 from c and 2.9 from b, so one step has to deliver both an end and a
        // begin to the same probe.
        scene.Step(0.1f);
        Assert.Equal(new[] { "End:b", "Begin:c" }, a.Probe.Contacts);
        Assert.Equal(new[] { "End:a" }, b.Probe.Contacts.Skip(1));
    }

    [Fact]
    public void a_destroyed_collider_ends_its_overlaps_for_the_survivor()
    {
        var scene = new Scene();
        var a = Box(scene, "a", 0, 0);
        var b = Box(scene, "b", 0.2f, 0);
        scene.Step(0.1f);
        scene.Destroy(b.Obj);
        scene.Step(0.1f);
        // A further step shows that the survivor is told of the end once and not again.
        scene.Step(0.1f);
        Assert.Equal(new[] { "Begin:b", "End:b" }, a.Probe.Contacts);
        Assert.Equal(0, scene.Physics.OverlapCount);
    }

    [Fact]
    public void many_colliders_in_a_large_grid_find_exactly_the_neighbouring_pairs()
    {
        var scene = new Scene();
        // Rows half a tile apart: each tile overlaps its vertical neighbours only.
        for (var x = 0; x < 20; x++)
        {
            for (var y = 0; y < 20; y++)
            {
                // One row apart is 0.5, below the side of 0.9; two rows apart is 1.0, above it. So
                // a tile meets the next one up or down and no tile beyond that.
                Box(scene, $"{x},{y}", x * 1f, y * 0.5f);
            }
        }
        scene.Step(0.1f);
        // Per column 19 pairs at distance 0.5; none across columns (distance 1).
        Assert.Equal(20 * 19, scene.Physics.OverlapCount);
    }

    [Fact]
    public void a_press_reaches_the_highest_draw_order_and_skips_layer_two()
    {
        var scene = new Scene();
        var low = Box(scene, "low", 0, 0, order: 1);
        var high = Box(scene, "high", 0.3f, 0, order: 5);
        // It has the highest order of the three and also lies under the first press, so only its
        // layer can keep it from winning.
        var covered = Box(scene, "covered", 0.2f, 0, order: 9);
        covered.Obj.Layer = Physics.IgnorePressLayer;

        // On x the boxes span -0.45 to 0.45 (low), -0.15 to 0.75 (high) and -0.25 to 0.65
        // (covered), so 0.1 is inside all three. No step has run yet: a press does not depend on
        // one.
        Assert.True(scene.PressAt(new Vector2(0.1f, 0)));
        Assert.Contains("Press", high.Probe.Contacts);
        Assert.DoesNotContain("Press", low.Probe.Contacts);
        Assert.DoesNotContain("Press", covered.Probe.Contacts);

        // At -0.4 only low is hit, which shows that it lost the first press by order and not
        // because it can't be pressed.
        Assert.True(scene.PressAt(new Vector2(-0.4f, 0)));
        Assert.Contains("Press", low.Probe.Contacts);
        Assert.False(scene.PressAt(new Vector2(5f, 5f)));
    }

    [Fact]
    public void a_screen_tap_goes_through_the_camera_to_the_scene()
    {
        var scene = new Scene();
        scene.CreateObject("camera").AddComponent<Camera>(c => c.OrthographicSize = 7);
        var host = new HeadlessHost(scene, 540, 960);
        var target = Box(scene, "t", 2, -3);
        // The point is given in world units, 0.1 from the target's centre on both axes and so well
        // within its half side of 0.45.
        host.TapScene(new Vector2(2.1f, -2.9f));
        Assert.Contains("Press", target.Probe.Contacts);
        // Pixel check of the conversion: the top left of a 540 × 960 screen.
        var camera = scene.MainCamera!;
        var corner = camera.ScreenToWorld(Vector2.Zero);
        // The orthographic size is half the visible height, so the top edge is at 7 and the left
        // edge at 7 × 540 / 960 = 3.9375 to the negative side.
        Assert.Equal(-540f / 960f * 7f, corner.X, 4);
        Assert.Equal(7f, corner.Y, 4);
    }
}

public class PhysicsAtRestTests
{
    [Theory]
    [InlineData("parent moves")]
    [InlineData("collider grows")]
    [InlineData("object deactivated")]
    public void a_world_at_rest_is_skipped_but_every_kind_of_change_is_seen(string change)
    {
        var scene = new Scene();
        var holder = scene.CreateObject("holder");
        // As a child of holder, a can change its place in the world while its own local position
        // stays untouched.
        var a = scene.CreateObject("a", holder);
        var probe = a.AddComponent<Probe>();
        var collider = a.AddComponent<BoxCollider>(c => c.Size = new Vector2(0.9f, 0.9f));
        var b = scene.CreateObject("b");
        b.Transform.Position = new Vector3(2f, 0, 0);
        b.AddComponent<BoxCollider>(c => c.Size = new Vector2(0.9f, 0.9f));
        scene.Step(0.1f);
        // Nothing changes between these two steps, so the second meets a world at rest. The boxes
        // are 2 apart and have no contact yet.
        scene.Step(0.1f);
        Assert.Empty(probe.Contacts);

        switch (change)
        {
            case "parent moves":
                // Brings a to within 0.5 of b, below the 0.9 at which they touch.
                holder.Transform.LocalPosition = new Vector3(1.5f, 0, 0);
                break;
            case "collider grows":
                // Half the new width plus half of b is 1.75 + 0.45 = 2.2, more than the distance
                // of 2, so the boxes overlap without any move.
                collider.Size = new Vector2(3.5f, 1f);
                break;
            case "object deactivated":
                // An end needs a begin before it: the overlap is made and stepped first, and only
                // then is b switched off.
                holder.Transform.LocalPosition = new Vector3(1.5f, 0, 0);
                scene.Step(0.1f);
                b.SetActive(false);
                break;
        }
        scene.Step(0.1f);
        var expected = change == "object deactivated" ? new[] { "Begin:b", "End:b" } : new[] { "Begin:b" };
        Assert.Equal(expected, probe.Contacts);
    }
}
