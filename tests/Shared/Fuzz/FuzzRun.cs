using CsCheck;

namespace Threefold.TestSupport;

/// <summary>One fuzz property under the budget and the hang guard, saying how many inputs it tried.</summary>
internal static class FuzzRun
{
    /// <param name="ci">Inputs in CI; a hand run with THREEFOLD_FUZZ_SECONDS runs for that long instead.</param>
    /// <param name="threads">One where the property drives one shared object.</param>
    public static void Check<T>(Gen<T> inputs, Action<T> property, long ci, string what, Action<string> writeLine, int threads = FuzzBudget.Threads)
    {
        long tried = 0;
        FuzzBudget.RunGuarded(
            () => inputs.Sample(
                input =>
                {
                    Interlocked.Increment(ref tried);
                    property(input);
                },
                writeLine: writeLine,
                iter: FuzzBudget.Iterations(ci),
                time: FuzzBudget.Seconds,
                threads: threads),
            "the fuzz of " + what);
        writeLine($"{tried} {what} tried");
    }
}
