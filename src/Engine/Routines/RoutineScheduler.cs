namespace Threefold.Engine;

/// <summary>
/// Steps the routines of a scene once per frame, in the order they were started. A routine's first
/// step runs inside <see cref="Component.StartRoutine"/>; a routine waiting on another resumes in
/// the same pass in which that one ends. What a routine may yield is written in
/// <see cref="Component"/>'s summary; anything else ends it and throws at once.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly Scene scene;
    private readonly List<Routine> running = new();
    private Routine[] pass = Array.Empty<Routine>();

    internal RoutineScheduler(Scene scene)
    {
        this.scene = scene;
    }

    public int Count => running.Count;

    internal void Start(Routine routine)
    {
        running.Add(routine);
        Step(routine);
    }

    internal void Tick()
    {
        var count = running.Count;
        if (pass.Length < count)
        {
            pass = new Routine[Math.Max(count, pass.Length * 2)];
        }
        running.CopyTo(pass);
        var frame = scene.Clock.FrameCount;
        for (var i = 0; i < count; i++)
        {
            var routine = pass[i];
            pass[i] = null!;
            // A routine whose object moved to another scene during this pass is that scene's now.
            if (routine.IsDone || routine.WaitFrame >= frame || routine.Owner.Scene != scene || !IsReady(routine))
            {
                continue;
            }
            Step(routine);
        }
        running.RemoveAll(r => r.IsDone);
    }

    private bool IsReady(Routine routine) => routine.Waiting switch
    {
        Routine.WaitState.NextFrame => true,
        Routine.WaitState.ScaledTime => scene.Clock.Time >= routine.ResumeAt,
        Routine.WaitState.RealTime => scene.Clock.RealTime >= routine.ResumeAt,
        Routine.WaitState.Condition => routine.Condition!.IsMet(),
        Routine.WaitState.Routine => false,
        _ => false,
    };

    /// <summary>
    /// Takes over a running routine whose object moved here from the scene of <paramref name="from"/>:
    /// a timed wait keeps the time it had left, and the routine goes on from this scene's next frame.
    /// </summary>
    internal void Adopt(Routine routine, RoutineScheduler from)
    {
        if (routine.IsDone || !from.running.Remove(routine))
        {
            return;
        }
        running.Add(routine);
        routine.ResumeAt += routine.Waiting switch
        {
            Routine.WaitState.ScaledTime => scene.Clock.Time - from.scene.Clock.Time,
            Routine.WaitState.RealTime => scene.Clock.RealTime - from.scene.Clock.RealTime,
            _ => 0,
        };
        routine.WaitFrame = scene.Clock.FrameCount;
    }

    internal void ResumeAfter(Routine waiter, Routine awaited)
    {
        if (!waiter.IsDone && waiter.Awaited == awaited)
        {
            waiter.Awaited = null;
            Step(waiter);
        }
    }

    /// <summary>Runs the routine up to its next wait (or its end).</summary>
    private void Step(Routine routine)
    {
        while (true)
        {
            bool more;
            try
            {
                more = routine.MoveNext();
            }
            catch (Exception ex)
            {
                routine.Finish();
                scene.ReportException(ex);
                return;
            }
            if (routine.IsDone)
            {
                // Stopped from inside its own step.
                return;
            }
            if (!more)
            {
                routine.Finish();
                return;
            }
            // The routine's own scene: a step that loaded another scene may have carried it there.
            var clock = routine.Owner.Scene.Clock;
            routine.WaitFrame = clock.FrameCount;
            switch (routine.Current)
            {
                case null:
                    routine.Waiting = Routine.WaitState.NextFrame;
                    return;
                case Wait.ForSeconds seconds:
                    routine.Waiting = seconds.Scaled ? Routine.WaitState.ScaledTime : Routine.WaitState.RealTime;
                    routine.ResumeAt = (seconds.Scaled ? clock.Time : clock.RealTime) + seconds.Duration;
                    return;
                case Wait.ForCondition condition:
                    routine.Waiting = Routine.WaitState.Condition;
                    routine.Condition = condition;
                    return;
                case Routine other:
                    if (other.IsDone)
                    {
                        continue;
                    }
                    routine.Waiting = Routine.WaitState.Routine;
                    routine.Awaited = other;
                    other.AddWaiter(routine);
                    return;
                default:
                    var yielded = routine.Current;
                    routine.Finish();
                    throw new InvalidOperationException(
                        $"The routine {routine.Name} yielded {yielded.GetType().Name}; a routine yields null (one frame), a Wait or a Routine.");
            }
        }
    }

    /// <summary>Ends every routine of the component (its object was deactivated or destroyed).</summary>
    internal static void StopAll(Component component)
    {
        if (component.routines.Count == 0)
        {
            return;
        }
        foreach (var routine in component.routines.ToArray())
        {
            routine.Stop();
        }
    }
}
