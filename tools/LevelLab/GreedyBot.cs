namespace Threefold.LevelLab;

/// <summary>
/// A greedy player with a short lookahead. It tries every distinct free tile and scores the position
/// after it by the cheapest triples left to collect: for each picture, the tiles still needed plus
/// every board tile that must leave first. The best few first presses get a second ply. Boosters are never used.
/// </summary>
public sealed class GreedyBot
{
    private const double WinScore = 1e9;

    private const double StuckWeight = 15;

    /// <summary>Bar fill from which the second ply is searched.</summary>
    public static int DeepFrom { get; set; } = 2;
    private readonly int width;
    private readonly int[] inBar = new int[LevelModel.TotalSprites];
    private readonly List<int>[] candidateLists = [new(), new()];
    private readonly List<(int Slot, double Score)> first = [];
    private ulong[] union = [];

    /// <param name="width">How many of the best first presses are searched one press deeper (0 for none).</param>
    public GreedyBot(int width = 3)
    {
        this.width = width;
    }

    /// <summary>Plays the dealt level to its end; true when it was won.</summary>
    public bool Play(LevelModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        return model.PlayOut(ChooseMove);
    }

    /// <summary>The slot to press next, or −1 when no tile can be pressed.</summary>
    public int ChooseMove(LevelModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        if (union.Length != model.Words)
        {
            union = new ulong[model.Words];
        }

        var candidates = Candidates(model, candidateLists[0]);
        if (candidates.Count == 0)
        {
            return -1;
        }

        first.Clear();
        foreach (var slot in candidates)
        {
            var outcome = model.Press(slot);
            var score = Terminal(outcome) ?? Evaluate(model);
            model.TakeBack();
            if (outcome is PressOutcome.Won or PressOutcome.Cleared)
            {
                // Completing a triple never costs a bar place; take it at once.
                return slot;
            }

            first.Add((slot, score));
        }

        first.Sort((a, b) => b.Score.CompareTo(a.Score));
        // With room in the bar a wrong press is cheap; the second ply is kept for the tight spots.
        if (width == 0 || first.Count == 1 || model.BarCount < DeepFrom)
        {
            return first[0].Slot;
        }

        var best = first[0].Slot;
        var bestScore = double.NegativeInfinity;
        for (var i = 0; i < Math.Min(width, first.Count); i++)
        {
            var (slot, score) = first[i];
            if (score <= -WinScore)
            {
                break;
            }

            model.Press(slot);
            var deeper = BestReply(model);
            model.TakeBack();
            var value = (0.3 * score) + (0.7 * deeper);
            if (value > bestScore)
            {
                bestScore = value;
                best = slot;
            }
        }

        return best;
    }

    private double BestReply(LevelModel model)
    {
        var best = -WinScore;
        foreach (var slot in Candidates(model, candidateLists[1]))
        {
            var outcome = model.Press(slot);
            var score = Terminal(outcome) ?? Evaluate(model);
            model.TakeBack();
            best = Math.Max(best, score);
        }

        return best;
    }

    private static double? Terminal(PressOutcome outcome) => outcome switch
    {
        PressOutcome.Won => WinScore,
        PressOutcome.Lost => -WinScore,
        _ => null,
    };

    // Free tiles, keeping only one of each picture among those that uncover nothing: they are interchangeable.
    private static List<int> Candidates(LevelModel model, List<int> list)
    {
        list.Clear();
        Span<bool> plainSeen = stackalloc bool[LevelModel.TotalSprites];
        for (var slot = 0; slot < model.SlotCount; slot++)
        {
            if (!model.IsFree(slot))
            {
                continue;
            }

            if (Uncovers(model, slot))
            {
                list.Add(slot);
            }
            else if (!plainSeen[model.PictureOf(slot)])
            {
                plainSeen[model.PictureOf(slot)] = true;
                list.Add(slot);
            }
        }

        return list;
    }

    private static bool Uncovers(LevelModel model, int slot)
    {
        foreach (var under in model.Covers(slot))
        {
            if (model.IsOnBoard(under) && model.CoverCount(under) == 1)
            {
                return true;
            }
        }

        return false;
    }

    private double Evaluate(LevelModel model)
    {
        var barCount = model.BarCount;
        Array.Clear(inBar);
        for (var i = 0; i < barCount; i++)
        {
            inBar[model.PictureOf(model.BarSlotAt(i))]++;
        }

        double best = 99, second = 99;
        var ready = 0;
        var stuck = 0;
        Span<int> pick = stackalloc int[3];
        Span<int> pickCost = stackalloc int[3];
        for (var p = 0; p < model.PicturesInUse; p++)
        {
            var need = 3 - inBar[p];
            var picked = 0;
            foreach (var slot in model.SlotsShowing(p))
            {
                if (!model.IsOnBoard(slot))
                {
                    continue;
                }

                var cost = model.BlockerCount(slot);
                int at;
                if (picked < need)
                {
                    at = picked++;
                }
                else if (cost < pickCost[need - 1])
                {
                    at = need - 1;
                }
                else
                {
                    continue;
                }

                while (at > 0 && pickCost[at - 1] > cost)
                {
                    pick[at] = pick[at - 1];
                    pickCost[at] = pickCost[at - 1];
                    at--;
                }

                pick[at] = slot;
                pickCost[at] = cost;
            }

            if (picked < need)
            {
                continue;
            }

            var dig = pickCost[need - 1];
            if (dig > 0)
            {
                Array.Clear(union);
                for (var k = 0; k < need; k++)
                {
                    model.AddBlockers(pick[k], union);
                }

                dig = 0;
                foreach (var word in union)
                {
                    dig += System.Numerics.BitOperations.PopCount(word);
                }

                // Equal tiles met while digging count toward the triple.
                dig -= Math.Min(need - 1, model.CountShowing(union, p));
            }
            else
            {
                ready++;
            }

            double total = need + dig;
            if (inBar[p] > 0 && barCount + total > LevelModel.BarCapacity)
            {
                stuck++;
            }

            if (total < best)
            {
                second = best;
                best = total;
            }
            else if (total < second)
            {
                second = total;
            }
        }

        var slack = LevelModel.BarCapacity - barCount - best;
        var score = (-30.0 * barCount) - (12.0 * best) - (4.0 * second) + (2.0 * Math.Min(ready, 4)) - (StuckWeight * stuck);
        score += slack >= 0 ? 100 : 150 * slack;
        return score;
    }
}
