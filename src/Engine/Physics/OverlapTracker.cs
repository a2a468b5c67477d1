namespace Threefold.Engine;

/// <summary>
/// The overlap bookkeeping of the physics step: the pairs of the last step and of this one, each
/// sorted by key, so one merge finds the pairs that ended and those that began. Ended pairs are
/// delivered first, then begun ones, each in key order and to both sides.
/// </summary>
internal sealed class OverlapTracker
{
    private readonly Scene scene;
    private long[] currentKeys = new long[64];
    private Pair[] currentPairs = new Pair[64];
    private int currentCount;
    private long[] nextKeys = new long[64];
    private Pair[] nextPairs = new Pair[64];
    private int nextCount;
    private readonly List<Pair> ended = new();
    private readonly List<Pair> begun = new();

    public OverlapTracker(Scene scene)
    {
        this.scene = scene;
    }

    /// <summary>The pairs overlapping since the last step.</summary>
    public int Count => currentCount;

    /// <summary>Starts collecting the pairs of a new step.</summary>
    public void BeginStep() => nextCount = 0;

    /// <summary>
    /// A pair of this step, keyed by both creation sequences in one number, the older
    /// (<paramref name="a"/>) first; pairs must come in key order.
    /// </summary>
    public void Add(BoxCollider a, BoxCollider b)
    {
        if (nextCount == nextKeys.Length)
        {
            Array.Resize(ref nextKeys, nextCount * 2);
            Array.Resize(ref nextPairs, nextCount * 2);
        }
        nextKeys[nextCount] = (a.Sequence << 32) | (b.Sequence & 0xFFFFFFFF);
        nextPairs[nextCount] = new Pair(a, b);
        nextCount++;
    }

    /// <summary>Compares this step's pairs with the last step's, keeps them, and delivers what changed.</summary>
    public void EndStep()
    {
        ended.Clear();
        begun.Clear();
        int i = 0, j = 0;
        while (i < currentCount || j < nextCount)
        {
            if (j == nextCount || (i < currentCount && currentKeys[i] < nextKeys[j]))
            {
                ended.Add(currentPairs[i++]);
            }
            else if (i == currentCount || nextKeys[j] < currentKeys[i])
            {
                begun.Add(nextPairs[j++]);
            }
            else
            {
                i++;
                j++;
            }
        }
        (currentKeys, nextKeys) = (nextKeys, currentKeys);
        (currentPairs, nextPairs) = (nextPairs, currentPairs);
        currentCount = nextCount;
        Array.Clear(nextPairs, 0, nextPairs.Length);
        foreach (var pair in ended)
        {
            Deliver(pair.A, pair.B, begin: false);
            Deliver(pair.B, pair.A, begin: false);
        }
        foreach (var pair in begun)
        {
            Deliver(pair.A, pair.B, begin: true);
            Deliver(pair.B, pair.A, begin: true);
        }
    }

    private void Deliver(BoxCollider self, BoxCollider other, bool begin)
    {
        var owner = self.Owner;
        if (owner.IsDestroyed || !owner.ActiveInHierarchy)
        {
            return;
        }
        var components = owner.ComponentList;
        for (var k = 0; k < components.Count; k++)
        {
            var component = components[k];
            if (!component.Awoken)
            {
                continue;
            }
            try
            {
                if (begin)
                {
                    component.OnOverlapBegin(other);
                }
                else
                {
                    component.OnOverlapEnd(other);
                }
            }
            catch (Exception ex)
            {
                scene.ReportException(ex);
            }
        }
    }

    private readonly record struct Pair(BoxCollider A, BoxCollider B);
}
