/*
 * Races sixteen parallel reads of a singleton's instance and checks that they share one object,
 * built by one constructor run.
 */
using Vorrel;

namespace Framework.Tests.Save;

public class SingletonTests
{
    [Fact]
    public void every_caller_gets_the_one_instance_even_when_asking_at_once()
    {
        var seen = new SingletonProbe[16];

        Parallel.For(0, seen.Length, i => seen[i] = SingletonProbe.I);

        Assert.All(seen, s => Assert.Same(SingletonProbe.instance, s));
        Assert.Equal(1, SingletonProbe.Constructed);
    }

    private sealed class SingletonProbe : Singleton<SingletonProbe>
    {
        private static int constructed;

        private SingletonProbe()
        {
            Interlocked.Increment(ref constructed);
            // Holds construction open, so other threads can ask while the instance is unfinished.
            Thread.Sleep(20);
        }

        public static int Constructed => constructed;
    }
}
