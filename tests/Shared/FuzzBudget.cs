using System.Globalization;

namespace Threefold.TestSupport;

/// <summary>
/// How long the property-based fuzz tests run: a short fixed number of inputs in CI, or as many
/// seconds as THREEFOLD_FUZZ_SECONDS asks for a long hand run.
/// </summary>
internal static class FuzzBudget
{
    public const string SecondsVariable = "THREEFOLD_FUZZ_SECONDS";

    /// <summary>Two threads: the machine is shared with other test runs.</summary>
    public const int Threads = 2;

    /// <summary>Inputs per property in CI.</summary>
    public static long Iterations(long ci) => Seconds > 0 ? -1 : ci;

    /// <summary>Seconds per property on a hand run; -1 in CI.</summary>
    public static int Seconds =>
        int.TryParse(Environment.GetEnvironmentVariable(SecondsVariable), NumberStyles.None, CultureInfo.InvariantCulture, out var seconds) && seconds > 0
            ? seconds
            : -1;

    /// <summary>A run that does not end well past its budget has hung on some input.</summary>
    public static TimeSpan HangGuard => TimeSpan.FromSeconds(Math.Max(Seconds, 0) + 300);

    public static void RunGuarded(Action run, string what)
    {
        var task = Task.Run(run);
        if (Task.WhenAny(task, Task.Delay(HangGuard)).GetAwaiter().GetResult() != task)
        {
            throw new TimeoutException(what + " did not finish: some input made the reader hang");
        }
        task.GetAwaiter().GetResult();
    }
}
