using System.Collections;

namespace Threefold.Engine;

/// <summary>A running timed routine: a C# iterator stepped by the scene, and the handle that stops it.</summary>
public sealed class Routine
{
    private readonly IEnumerator steps;
    private List<Routine>? waiters;

    internal Routine(Component owner, IEnumerator steps)
    {
        Owner = owner;
        this.steps = steps;
    }

    public Component Owner { get; }

    /// <summary>The owner's class and the iterator method, as "BoardManager.RefreshQueue".</summary>
    public string Name => Owner.GetType().Name + "." + IteratorName(steps.GetType());

    /// <summary>Ended by running out of steps, by <see cref="Stop"/>, or with its owner.</summary>
    public bool IsDone { get; private set; }

    /// <summary>Ended by <see cref="Stop"/> or with its owner rather than by finishing.</summary>
    public bool WasStopped { get; private set; }

    internal WaitState Waiting;

    internal double ResumeAt;

    internal long WaitFrame;

    internal Wait.ForCondition? Condition;

    internal Routine? Awaited;

    public void Stop()
    {
        if (IsDone)
        {
            return;
        }
        WasStopped = true;
        Finish();
    }

    internal bool MoveNext() => steps.MoveNext();

    internal object? Current => steps.Current;

    internal void Finish()
    {
        if (IsDone)
        {
            return;
        }
        IsDone = true;
        Owner.routines.Remove(this);
        (steps as IDisposable)?.Dispose();
        if (waiters is not null)
        {
            var resumed = waiters;
            waiters = null;
            foreach (var waiter in resumed)
            {
                waiter.Owner.Scene.Routines.ResumeAfter(waiter, this);
            }
        }
    }

    /// <summary>
    /// The method of a compiler-made iterator ("&lt;RefreshQueue&gt;d__12", or "&lt;&lt;Test&gt;g__Steps|3_0&gt;d"
    /// for a local function); any other enumerator goes by its own class name.
    /// </summary>
    private static string IteratorName(Type type)
    {
        var name = type.Name;
        if (!name.StartsWith('<'))
        {
            return name;
        }
        var local = name.IndexOf(">g__", StringComparison.Ordinal);
        if (local >= 0)
        {
            var start = local + 4;
            var bar = name.IndexOf('|', start);
            return bar > start ? name[start..bar] : name[start..];
        }
        var close = name.IndexOf('>');
        return close > 1 ? name[1..close] : name;
    }

    internal void AddWaiter(Routine waiter) => (waiters ??= new List<Routine>()).Add(waiter);

    internal enum WaitState
    {
        NextFrame,
        ScaledTime,
        RealTime,
        Condition,
        Routine,
    }
}
