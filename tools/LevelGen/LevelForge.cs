using Threefold.LevelLab;

namespace Threefold.LevelGen;

/// <summary>
/// Makes one level: draws a layout on a rung of the depth ladder, reads the text back the way the game
/// does, and lets both bots play trial deals; the rung (and, between two rungs, the tile count) moves
/// until the strong bot's rate lies in the window of the level's target and the casual bot's above its floor.
/// </summary>
public static class LevelForge
{
    /// <summary>How many layouts a level may try; the closest to its window is kept when none fits.</summary>
    public static int MaxAttempts { get; set; } = 24;

    /// <summary>Told of every layout tried, for a look at how one level was tuned (--trace).</summary>
    public static Action<LevelCandidate>? Tried { get; set; }

    /// <summary>Seed offset of the generator's trial deals; the lab's report uses other deals.</summary>
    public const int TrialSeed = 1;

    /// <summary>The strong bot's rates a level may ship with: its target give or take a few points.</summary>
    public static (double Low, double High) Window(LevelTarget target)
    {
        var (below, above) = target.Role switch
        {
            // The floor of 40 % lies below a hard level's window: keep closer to it from above.
            LevelRole.Hard => (0.03, 0.05),
            LevelRole.Breather => (0.0, 0.03),
            _ => (0.03, 0.03),
        };

        // A target near certainty takes certainty; below that, a level won in every trial is too easy.
        var high = target.Strong + above >= 1 ? 1 : target.Strong + above;
        return (target.Strong >= 1 ? 0.99 : target.Strong - below, high);
    }

    /// <summary>What the casual bot must win above its floor in the trials, for the report's other deals.</summary>
    public const double CasualMargin = 0.04;

    /// <summary>−1 when the level is too hard for its target, +1 when too easy, 0 when it fits.</summary>
    public static int Judge(LevelTarget target, double strong, double casual)
    {
        var (low, high) = Window(target);
        if (strong < low - 1e-9 || (target.Casual > 0 && casual < target.Casual + CasualMargin - 1e-9))
        {
            return -1;
        }

        return strong > high + 1e-9 ? 1 : 0;
    }

    /// <summary>
    /// How far the rates lie outside what the target asks, in rate points; too hard counts double, since
    /// a level too hard is the one a player leaves the game over.
    /// </summary>
    public static double Miss(LevelTarget target, double strong, double casual)
    {
        var (low, high) = Window(target);
        var casualShort = target.Casual > 0 ? Math.Max(0, target.Casual + CasualMargin - casual) : 0;
        // A hard level's window sits just above the floor no level may fall below: one that missed
        // from below ranks behind every one that missed from above.
        var underHard = target.Role == LevelRole.Hard && strong < low ? 1 : 0;
        return (2 * Math.Max(0, low - strong)) + Math.Max(0, strong - high) + (2 * casualShort) + underHard;
    }

    public static LevelCandidate Make(LevelTarget target, int seed, int deals, int salt = 0)
    {
        var level = target.Level;
        if (TeachingLevels.Covers(level))
        {
            return Try(target, deals, TeachingLevels.Layout(level), ShapeFamily.Figure, 0, 0, TrialSeed);
        }

        var plan = LevelPlan.For(target, seed);
        var rung = plan.StartRung;
        var scale = 1.0;
        var stride = 1;
        // The easiest rung found too hard and the hardest found too easy close in on the target.
        var tooHard = DepthLadder.Rungs;
        var tooEasy = -1;
        LevelCandidate? best = null;
        LevelCandidate? lastEasy = null;
        LevelCandidate? lastHard = null;
        for (var attempt = 0; attempt < MaxAttempts; attempt++)
        {
            var random = new Random(LevelPlan.HashCode(level, seed + (salt * 131) + (attempt * 7_777)));
            var (layers, diagonalSteps) = DepthLadder.At(rung);
            // A figure repeats its outline on every layer and reads poorly as a deep tower.
            var family = plan.Family == ShapeFamily.Figure && layers > 5 ? ShapeFamily.Rings : plan.Family;
            // Some draws of a family swing between far too easy and far too hard; a pyramid now and then steadies the search.
            family = attempt % 4 == 3 ? ShapeFamily.Pyramid : family;
            var tiles = Math.Max(12, (int)Math.Round(plan.Tiles * scale));
            var built = LayoutBuilder.Build(family, layers, tiles, diagonalSteps, random);
            var candidate = Try(target, deals, built, family, rung, attempt, TrialSeed);
            Tried?.Invoke(candidate);
            var verdict = Judge(target, candidate.StrongRate, candidate.CasualRate);
            if (verdict == 0)
            {
                // The first layout that lands in the window is likelier lucky than typical: a second set of
                // deals must agree before it ships.
                var again = Try(target, deals, built, family, rung, attempt, TrialSeed + 1);
                candidate = candidate with { StrongRate = (candidate.StrongRate + again.StrongRate) / 2, CasualRate = (candidate.CasualRate + again.CasualRate) / 2 };
                verdict = Judge(target, candidate.StrongRate, candidate.CasualRate);
                if (verdict == 0)
                {
                    return candidate;
                }
            }

            if (best is null || Miss(target, candidate.StrongRate, candidate.CasualRate) < Miss(target, best.StrongRate, best.CasualRate))
            {
                best = candidate;
            }

            if (verdict > 0)
            {
                tooEasy = Math.Max(tooEasy, rung);
                lastEasy = candidate;
            }
            else
            {
                tooHard = Math.Min(tooHard, rung);
                lastHard = candidate;
            }

            if (tooEasy >= 0 && tooHard < DepthLadder.Rungs)
            {
                if (tooHard - tooEasy > 1)
                {
                    rung = (tooEasy + tooHard) / 2;
                }
                else
                {
                    // Neighbouring rungs on either side: layouts of one rung differ more than the rungs
                    // do, so fresh layouts are drawn on the side that missed by less, a little larger or smaller.
                    var easyMiss = lastEasy is null ? double.MaxValue : Miss(target, lastEasy.StrongRate, lastEasy.CasualRate);
                    var hardMiss = lastHard is null ? double.MaxValue : Miss(target, lastHard.StrongRate, lastHard.CasualRate);
                    rung = easyMiss < hardMiss ? tooEasy : tooHard;
                    scale *= verdict > 0 ? 1.05 : 0.95;
                }
            }
            else
            {
                // Not yet bracketed: strides that double, towards the target.
                var next = Math.Clamp(rung + (verdict > 0 ? stride : -stride), 0, DepthLadder.Rungs - 1);
                stride *= 2;
                if (next == rung)
                {
                    scale *= verdict > 0 ? 1.12 : 0.9;
                }

                rung = next;
            }
        }

        return best!;
    }

    private static LevelCandidate Try(LevelTarget target, int deals, List<LayerCells> built, ShapeFamily family, int rung, int attempt, int trialSeed)
    {
        var text = LevelTextWriter.Write(built);
        var model = LevelModel.Load(text, target.Level);
        if (model.SlotCount != LayoutBuilder.Count(built))
        {
            throw new InvalidOperationException($"level {target.Level}: the text reads back as {model.SlotCount} slots, not {LayoutBuilder.Count(built)}");
        }

        var strong = (double)LevelTrial.CountWins(model, deals, trialSeed, BotKind.Strong) / deals;
        // The casual bot is cheap, but only the levels with a floor need it.
        var casual = target.Casual > 0 ? (double)LevelTrial.CountWins(model, deals, trialSeed, BotKind.Casual) / deals : double.NaN;
        return new LevelCandidate(target, family, text, model.SlotCount, built.Count, rung, strong, casual, attempt);
    }
}
