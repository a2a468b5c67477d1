/*
 * Drives the routines from MenuPopAnimation on a real menu stack and samples the panel's scale,
 * its alpha and the input blocker frame by frame. Each test pushes "Panel", starts a pop-in or
 * pop-out on that menu, then steps the headless host until the routine ends or the menu closes.
 * The blocker is the menu registered as GlobalInfor.EmptyMenu, so its presence is read back from
 * the static CanvasManager. Starting a routine already runs its opening part, so values checked
 * right after StartRoutine belong to the animation. The static state is why the class joins the
 * menu stack collection and disposes its scene after each test.
 */
using System.Numerics;
using Threefold.Engine;
using Vorrel.UI;

namespace Framework.Tests.UI;

[Collection(MenuStackCollection.Name)]
public sealed class MenuPopAnimationTests : IDisposable
{
    private readonly MenuStackScene stack = new();

    public MenuPopAnimationTests()
    {
        // Pushing looks a menu up under the default data path, so "Panel" must be defined before
        // Open can succeed.
        stack.Define("Panel", eUILayer.Menu);
        stack.Host.Step();
    }

    public void Dispose() => stack.Dispose();

    private static TestMenu Open() => (TestMenu)CanvasManager.Push("Panel", null);

    private static bool Blocked => CanvasManager.IsSpecificUIShown(GlobalInfor.EmptyMenu) is not null;

    /// <summary>Steps the routine to its end, noting the panel's scale after every step and whether the blocker was open.</summary>
    private List<Vector3> RunToEnd(TestMenu menu, Routine routine, List<bool>? blocked = null)
    {
        // The first sample is taken before any step and holds what StartRoutine itself left
        // behind.
        var scales = new List<Vector3> { menu.BG!.LocalScale };
        blocked?.Add(Blocked);
        // The cap of 600 frames keeps a routine that never ends from hanging the run; the
        // assertion after the loop then reports it.
        for (var frame = 0; !routine.IsDone && frame < 600; frame++)
        {
            stack.Host.Step();
            scales.Add(menu.BG.LocalScale);
            // The blocker is already released when the step that finishes the routine returns, so
            // that last sample counts as held; a gap in any earlier frame still records false.
            blocked?.Add(Blocked || routine.IsDone);
        }
        Assert.True(routine.IsDone);
        return scales;
    }

    [Fact]
    public void pop_in_starts_at_085_grows_and_ends_at_exactly_one_with_the_blocker_held_throughout()
    {
        var menu = Open();
        var blocked = new List<bool>();
        var routine = menu.StartRoutine(MenuPopAnimation.PopUpAnimation(menu, menu.BG!, true));
        // One frame of the grow time is already used up when StartRoutine returns, so the expected
        // X is worked out from the time that remains, not from the full grow time.
        var t = MenuPopAnimation.GrowTime - stack.Host.FrameTime;
        var firstX = 0.85f + 0.065f * (t * t / MenuPopAnimation.GrowTime);
        Assert.Equal(firstX, menu.BG!.LocalScale.X, 6);
        // X is eased from frame to frame while Z keeps the value set at the start of a phase,
        // which makes Z usable as a phase marker throughout these tests.
        Assert.Equal(0.85f, menu.BG.LocalScale.Z);

        var scales = RunToEnd(menu, routine, blocked);

        Assert.Equal(Vector3.One, menu.BG.LocalScale);
        Assert.All(blocked, Assert.True);
        Assert.False(Blocked);
        // X has to overshoot full size on the way, so a plain ease from 0.85 up to 1 would fail
        // here.
        Assert.True(scales.Max(s => s.X) > 1.0f);
        // Distinct keeps first-seen order, so this checks the sequence of phases: 0.85 while
        // growing, 1.05 at the peak, then 1.
        Assert.Equal(new[] { 0.85f, 1.05f, 1f }, scales.Select(s => s.Z).Distinct());
    }

    [Fact]
    public void pop_in_multiplies_the_scale_it_finds_and_still_ends_at_one()
    {
        var menu = Open();
        menu.BG!.LocalScale = new Vector3(0.5f);
        var scales = RunToEnd(menu, menu.StartRoutine(MenuPopAnimation.PopUpAnimation(menu, menu.BG, true)));
        // Only the opening value depends on the scale found: 0.5 times 0.85 gives 0.425. The peak
        // and the end are absolute, so the panel reaches 1 and not 0.5.
        Assert.Equal(new[] { 0.5f * 0.85f, 1.05f, 1f }, scales.Select(s => s.Z).Distinct());
        Assert.Equal(Vector3.One, menu.BG.LocalScale);
    }

    [Fact]
    public void at_a_very_low_frame_rate_the_grow_phase_runs_out_of_time_and_jumps_to_105()
    {
        // The longest frame time leaves the grow phase very few steps; the host takes a step with
        // it before the menu opens.
        stack.Host.FrameTime = GameClock.MaxFrameTime;
        stack.Host.Step();
        var menu = Open();
        var scales = RunToEnd(menu, menu.StartRoutine(MenuPopAnimation.PopUpAnimation(menu, menu.BG!, true)));
        var growing = scales.TakeWhile(s => s.Z < 1f).ToList();
        Assert.NotEmpty(growing);
        // X never reached 1 during the grow phase, so the 1.05 that follows is a jump made when
        // time ran out, not the result of growth.
        Assert.True(growing.Max(s => s.X) < 1.0f);
        Assert.Contains(scales, s => s.Z == 1.05f);
        Assert.Equal(Vector3.One, scales[^1]);
    }

    [Fact]
    public void pop_out_does_not_shrink_first_pops_the_blocker_then_closes_the_menu()
    {
        var menu = Open();
        var events = new List<string>();
        CanvasManager.EventOnMenuPopped = m => events.Add("popped " + m.UIIdentifier);
        var routine = menu.StartRoutine(MenuPopAnimation.PopOutAnimation(
            menu,
            menu.BG!,
            true,
            beforeBlock: () => events.Add("before, blocked " + Blocked),
            afterBlock: () => events.Add("after, blocked " + Blocked),
            afterPop: () => events.Add("closed, open " + menu.Owner.ActiveSelf)));
        // A pop-out leaves the panel at full size when it starts, where a pop-in would already
        // have set Z to 0.85.
        Assert.Equal(1f, menu.BG!.LocalScale.Z);
        var blocked = new List<bool>();
        var scales = RunToEnd(menu, routine, blocked);

        Assert.All(blocked, Assert.True);
        // The final sample is back at 1, but Distinct drops it as a repeat of the first; the next
        // two assertions cover the end separately.
        Assert.Equal(new[] { 1f, 1.05f }, scales.Select(s => s.Z).Distinct());
        Assert.Equal(1.05f, scales[^2].Z);
        Assert.Equal(Vector3.One, menu.BG.LocalScale);
        // The two block callbacks see the blocker absent and then present, so it is pushed between
        // them. It is popped before the panel, and afterPop runs once the panel is inactive.
        Assert.Equal(
            new[] { "before, blocked False", "after, blocked True", "popped EmptyMenu", "popped Panel", "closed, open False" },
            events);
        // A closed menu goes back to the cache under its identifier, ready for reuse, and is not
        // destroyed.
        Assert.Same(menu, CanvasManager.UICached["Panel"].Peek());
    }

    [Fact]
    public void pages_block_nothing()
    {
        var menu = Open();
        var pushed = new List<BaseUIMenu>();
        // The handler is attached after Open, so the push of "Panel" itself is not recorded and an
        // empty list means that no blocker was pushed.
        CanvasManager.EventOnMenuPushed = pushed.Add;
        RunToEnd(menu, menu.StartRoutine(MenuPopAnimation.PopUpAnimation(menu, menu.BG!, false)));
        RunToEnd(menu, menu.StartRoutine(MenuPopAnimation.PopOutAnimation(menu, menu.BG!, false)));
        Assert.Empty(pushed);
        Assert.False(menu.Owner.ActiveSelf);
    }

    [Fact]
    public void two_routines_hold_two_blockers_and_each_releases_its_own()
    {
        var menu = Open();
        var first = menu.StartRoutine(MenuPopAnimation.PopUpAnimation(menu, menu.BG!, true));
        // The five-step offset makes the routines end on different frames, so there is a moment
        // when exactly one blocker should remain.
        stack.Host.Step(5);
        var second = menu.StartRoutine(MenuPopAnimation.PopUpAnimation(menu, menu.BG!, true));
        Assert.Equal(2, CanvasManager.GetUIStackCount(eUILayer.AlwaysOnTop));
        stack.Host.RunUntil(() => first.IsDone || second.IsDone);
        Assert.Equal(1, CanvasManager.GetUIStackCount(eUILayer.AlwaysOnTop));
        stack.Host.RunUntil(() => first.IsDone && second.IsDone);
        Assert.Equal(0, CanvasManager.GetUIStackCount(eUILayer.AlwaysOnTop));
    }

    [Fact]
    public void a_menu_closed_while_it_animates_leaves_no_blocker_behind()
    {
        var menu = Open();
        var routine = menu.StartRoutine(MenuPopAnimation.PopUpAnimation(menu, menu.BG!, true));
        stack.Host.Step(3);
        Assert.True(Blocked);
        var scale = menu.BG!.LocalScale;
        menu.Pop();
        Assert.True(routine.WasStopped);
        Assert.False(Blocked);
        // Closing the menu stops the routine and releases the blocker, but the panel's scale stays
        // where the animation had brought it.
        Assert.Equal(scale, menu.BG.LocalScale);
    }

    /// <summary>The panel's alpha as drawn: 1 while no fade has put a group on it.</summary>
    private static float Alpha(TestMenu menu) => menu.BG!.Owner.GetComponent<Threefold.Engine.UI.CanvasGroup>()?.Alpha ?? 1f;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void with_reduced_motion_the_panel_only_fades_at_its_own_size_with_the_blocker_held_and_the_pop_out_still_closes(bool popIn)
    {
        Accessibility.ReducedMotion = true;
        var menu = Open();
        var alphas = new List<float>();
        var blocked = new List<bool>();
        var routine = menu.StartRoutine(popIn
            ? MenuPopAnimation.PopUpAnimation(menu, menu.BG!, true)
            : MenuPopAnimation.PopOutAnimation(menu, menu.BG!, true));
        var scales = new List<Vector3>();
        // Sampling comes before each step here, so no sample is taken after the routine ends and
        // the blocker can be checked without the allowance RunToEnd makes.
        for (var frame = 0; !routine.IsDone && frame < 600; frame++)
        {
            scales.Add(menu.BG!.LocalScale);
            alphas.Add(Alpha(menu));
            blocked.Add(Blocked);
            stack.Host.Step();
        }

        Assert.All(scales, s => Assert.Equal(Vector3.One, s));
        Assert.All(blocked, Assert.True);
        Assert.False(Blocked);
        Assert.Equal(popIn ? 0f : 1f, alphas[0]);
        // Comparing the samples with their own sorted copy proves that alpha only moves one way:
        // up for a pop-in, down for a pop-out.
        Assert.Equal(popIn ? alphas.Order() : alphas.OrderDescending(), alphas);
        // Alpha is back at 1 even after a pop-out, so the closed panel is not left transparent.
        Assert.Equal(1f, Alpha(menu));
        // There is one sample per step, so the count times the frame time is the fade's length,
        // with up to two frames of slack.
        Assert.InRange(alphas.Count * stack.Host.FrameTime, MenuPopAnimation.FadeTime, MenuPopAnimation.FadeTime + 2 * stack.Host.FrameTime);
        Assert.Equal(popIn, menu.Owner.ActiveSelf);
    }

    [Fact]
    public void a_fade_cut_short_by_its_menu_closing_leaves_the_panel_fully_visible_and_no_blocker()
    {
        Accessibility.ReducedMotion = true;
        var menu = Open();
        menu.StartRoutine(MenuPopAnimation.PopUpAnimation(menu, menu.BG!, true));
        stack.Host.Step(2);
        // An alpha strictly between the ends shows that the fade was under way, so the 1 found
        // after the pop must come from a restore.
        Assert.InRange(Alpha(menu), 0.01f, 0.99f);

        menu.Pop();

        Assert.False(Blocked);
        Assert.Equal(1f, Alpha(menu));
    }
}
