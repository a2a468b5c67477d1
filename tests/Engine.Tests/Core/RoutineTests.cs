/*
 * Checks how routines, iterators run by a component, start, wait, stop and fail. Run executes an
 * iterator up to its first yield at once; after that it goes on only inside Scene.Step, when its
 * wait is over. The tests note the frame count or raise counters inside local iterators, then step
 * the scene by fixed times and compare. A routine's handle tells whether it is done and whether it
 * was stopped from outside.
 */
using System.Collections;
using Threefold.Engine;

namespace Engine.Tests.Core;

public class RoutineTests
{
    /// <summary>
    /// Exceptions are passed on to the caller here, so a fault inside a routine fails the test
    /// instead of only being logged.
    /// </summary>
    private static (Scene Scene, Probe Probe) Setup()
    {
        var scene = new Scene { ThrowExceptions = true };
        var probe = scene.CreateObject("owner").AddComponent<Probe>();
        return (scene, probe);
    }

    [Fact]
    public void the_first_step_runs_inside_the_start_call_and_each_null_waits_one_frame()
    {
        var (scene, probe) = Setup();
        var log = new List<long>();
        IEnumerator Steps()
        {
            log.Add(scene.Clock.FrameCount);
            yield return null;
            log.Add(scene.Clock.FrameCount);
            yield return null;
            log.Add(scene.Clock.FrameCount);
        }
        var routine = probe.Run(Steps());
        // No step has run yet, so this entry can only come from the Run call itself.
        Assert.Equal(new long[] { 0 }, log);
        scene.Step(0.01f);
        scene.Step(0.01f);
        Assert.Equal(new long[] { 0, 1, 2 }, log);
        Assert.True(routine.IsDone);
        // A routine that reaches its end is done but not stopped; WasStopped is for those cut
        // short.
        Assert.False(routine.WasStopped);
    }

    [Theory]
    [InlineData(1f, 0.375f, 23)]   // 22.5 frames of 1/60 s: resumes on the 23rd
    [InlineData(0.5f, 0.375f, 45)] // half speed doubles the frames
    [InlineData(0f, 0.375f, -1)]   // frozen time never resumes
    public void wait_seconds_counts_scaled_time(float timeScale, float seconds, int expectedFrame)
    {
        var (scene, probe) = Setup();
        scene.Clock.TimeScale = timeScale;
        // Doubles as the expected value of the frozen case, where the line that sets it is never
        // reached.
        var resumedAt = -1L;
        IEnumerator Steps()
        {
            yield return Wait.Seconds(seconds);
            resumedAt = scene.Clock.FrameCount;
        }
        probe.Run(Steps());
        // A hundred frames leave room beyond the latest expected resume at 45. There each frame
        // counts 1/120 s, and 45 / 120 = 0.375, so just reaching the wait is enough.
        for (var i = 0; i < 100; i++)
        {
            scene.Step(1f / 60f);
        }
        Assert.Equal(expectedFrame, resumedAt);
    }

    [Fact]
    public void wait_until_tests_once_per_frame_from_the_next_frame()
    {
        var (scene, probe) = Setup();
        var tests = 0;
        var flag = true;
        IEnumerator Steps()
        {
            yield return Wait.Until(() => { tests++; return flag; });
        }
        var routine = probe.Run(Steps());
        // The flag is already true, yet the condition has not been asked: the start call only
        // registers the wait.
        Assert.Equal(0, tests);
        flag = false;
        scene.Step(0.1f);
        scene.Step(0.1f);
        Assert.Equal(2, tests);
        flag = true;
        scene.Step(0.1f);
        Assert.True(routine.IsDone);
        Assert.Equal(3, tests);
    }

    [Fact]
    public void a_routine_stops_with_its_object_deactivated_or_destroyed_or_by_handle()
    {
        var (scene, probe) = Setup();
        var steps = 0;
        IEnumerator Forever()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }
        var first = probe.Run(Forever());
        probe.Owner.SetActive(false);
        // Deactivating stops the routine at once, without a step in between.
        Assert.True(first.IsDone && first.WasStopped);
        probe.Owner.SetActive(true);
        var second = probe.Run(Forever());
        // Both come from the same iterator method, so stopping one by its handle must leave the
        // other running.
        var third = probe.Run(Forever());
        probe.StopRoutine(second);
        scene.Step(0.1f);
        Assert.True(second.WasStopped);
        Assert.False(third.IsDone);
        scene.Destroy(probe.Owner);
        scene.Step(0.1f);
        Assert.True(third.WasStopped);
        // Taken once the owner is gone; if the count still rose in the next step, a routine would
        // have outlived its object.
        var before = steps;
        scene.Step(0.1f);
        Assert.Equal(before, steps);
    }

    [Fact]
    public void a_routine_waiting_for_another_resumes_in_the_pass_the_other_ends()
    {
        var (scene, probe) = Setup();
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner start " + scene.Clock.FrameCount);
            // With steps of 0.1 s the wait of 0.25 s is over on the third frame, at 0.3 s.
            yield return Wait.Seconds(0.25f);
            log.Add("inner end " + scene.Clock.FrameCount);
        }
        IEnumerator Outer()
        {
            log.Add("outer start " + scene.Clock.FrameCount);
            // Run executes the first part of Inner before Outer yields, so both starts are logged
            // in frame 0.
            yield return probe.Run(Inner());
            log.Add("outer after " + scene.Clock.FrameCount);
            // Empty has already ended when its handle is yielded, so Outer goes on in the same
            // frame instead of losing one.
            yield return probe.Run(Empty());
            log.Add("outer after empty " + scene.Clock.FrameCount);
        }
        probe.Run(Outer());
        for (var i = 0; i < 3; i++)
        {
            scene.Step(0.1f);
        }
        Assert.Equal(new[]
        {
            "outer start 0", "inner start 0", "inner end 3", "outer after 3", "outer after empty 3",
        }, log);

        static IEnumerator Empty()
        {
            yield break;
        }
    }

    [Fact]
    public void an_exception_in_a_routine_ends_it_and_is_reported()
    {
        // With this off, the exception must not leave Step; it goes to the engine log instead.
        var scene = new Scene { ThrowExceptions = false };
        var probe = scene.CreateObject("o").AddComponent<Probe>();
        IEnumerator Faulty()
        {
            yield return null;
            throw new InvalidOperationException("boom");
        }
        // The log is static and may hold entries from elsewhere, so only the increase is checked.
        var before = EngineLog.Entries.Count(e => e.Message.Contains("boom"));
        var routine = probe.Run(Faulty());
        scene.Step(0.1f);
        Assert.True(routine.IsDone);
        Assert.Equal(before + 1, EngineLog.Entries.Count(e => e.Message.Contains("boom")));
    }

    /// <summary>
    /// The flag chooses where the wrong value is yielded: true for the first step, inside Run, and
    /// false for after a wait, inside Step. The last row shows that a bare enumerator is refused
    /// too; nesting goes through a started routine's handle.
    /// </summary>
    public static TheoryData<object, bool> WrongYields => new()
    {
        { 1, true },
        { 0.5f, true },
        { "one frame", false },
        { new object(), false },
        { new List<int>().GetEnumerator(), true },
    };

    [Theory]
    [MemberData(nameof(WrongYields))]
    public void a_routine_that_yields_anything_but_a_wait_ends_and_throws_at_once_naming_itself(object wrong, bool atFirstStep)
    {
        var (scene, probe) = Setup();
        var steps = 0;
        IEnumerator Stray()
        {
            steps++;
            if (!atFirstStep)
            {
                yield return Wait.Seconds(0.01f);
                steps++;
            }
            yield return wrong;
            steps++;
        }
        var neighbour = 0;
        IEnumerator Counting()
        {
            while (true)
            {
                neighbour++;
                yield return null;
            }
        }
        probe.Run(Counting());

        // Both calls are inside because the throw comes from Run in one case and from Step in the
        // other, where 0.02 s outlasts the wait of 0.01 s.
        var thrown = Assert.Throws<InvalidOperationException>(() =>
        {
            probe.Run(Stray());
            scene.Step(0.02f);
        });

        Assert.Contains("Probe.Stray", thrown.Message);
        Assert.Contains(wrong.GetType().Name, thrown.Message);
        // The increment after the wrong yield must never run, so the count stops at the steps made
        // before it.
        Assert.Equal(atFirstStep ? 1 : 2, steps);
        var before = neighbour;
        scene.Step(0.02f);
        scene.Step(0.02f);
        Assert.Equal(atFirstStep ? 1 : 2, steps);
        // The neighbour is counted from after the throw, so it must gain exactly one per step: the
        // fault ended only its own routine.
        Assert.Equal(before + 2, neighbour);
        Assert.Equal(1, scene.Routines.Count);
    }

    private static IEnumerator Plain()
    {
        yield return null;
    }

    [Fact]
    public void a_routine_is_named_by_its_owners_class_and_its_iterator_method()
    {
        var (_, probe) = Setup();
        IEnumerator Local()
        {
            yield return null;
        }
        // The three cases are a method of the class, a local function and a list's own enumerator.
        // The last has no iterator method, so the name of its type stands in. The prefix is the
        // owner's class, Probe, and not the class in which the iterator was written.
        Assert.Equal(
            new[] { "Probe.Plain", "Probe.Local", "Probe.Enumerator" },
            new[] { probe.Run(Plain()).Name, probe.Run(Local()).Name, probe.Run(new List<int>().GetEnumerator()).Name });
    }
}
