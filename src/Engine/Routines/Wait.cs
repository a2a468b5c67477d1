/*
 * Builds the values a routine yields. RoutineScheduler.Step tells them apart by type and records
 * the deadline or condition on the routine, so a wait object tracks no progress itself.
 */
namespace Threefold.Engine;

/// <summary>The waits a routine yields; which ones, and what each does, is written in <see cref="Component"/>'s summary.</summary>
public abstract class Wait
{
    private Wait() { }

    /// <summary>
    /// Stays null, which Step takes as a wait of one frame.
    /// </summary>
    public static readonly Wait? NextFrame;

    public static Wait Seconds(float seconds) => new ForSeconds(seconds, scaled: true);

    public static Wait RealSeconds(float seconds) => new ForSeconds(seconds, scaled: false);

    public static Wait Until(Func<bool> condition) => new ForCondition(condition, expected: true);

    public static Wait While(Func<bool> condition) => new ForCondition(condition, expected: false);

    /// <summary>
    /// Hands back the routine itself, since Step accepts a Routine directly.
    /// </summary>
    public static Routine For(Routine routine) => routine;

    internal sealed class ForSeconds : Wait
    {
        public ForSeconds(float seconds, bool scaled)
        {
            Duration = seconds;
            Scaled = scaled;
        }

        public float Duration { get; }

        public bool Scaled { get; }
    }

    internal sealed class ForCondition : Wait
    {
        private readonly Func<bool> condition;
        private readonly bool expected;

        public ForCondition(Func<bool> condition, bool expected)
        {
            this.condition = condition;
            this.expected = expected;
        }

        /// <summary>
        /// Until expects true and While false, so While(() =&gt; busy) resumes once busy is false.
        /// </summary>
        public bool IsMet() => condition() == expected;
    }
}
