using Threefold.LevelLab;

namespace Threefold.LevelGen;

/// <summary>
/// Makes one level: draws its layout from the plan, reads the text back the way the game does, and
/// lets the bot play it; a layout the bot wins too rarely is redrawn a little smaller.
/// </summary>
public static class LevelForge
{
    /// <summary>How many layouts a level may try; a single attempt shows the plan's own difficulty.</summary>
    public static int MaxAttempts { get; set; } = 24;

    /// <summary>Seed offset of the generator's trial deals; the lab's report uses other deals.</summary>
    public const int TrialSeed = 1;

    /// <summary>The win rate the generator asks for, above the shipped targets to leave room for chance.</summary>
    public static double Required(int level) => level <= 20 ? 0.99 : level <= 200 ? 0.8 : 0.55;

    public static LevelCandidate Make(int level, int seed, int deals)
    {
        var plan = LevelPlan.For(level, seed);
        LevelCandidate? best = null;
        for (var attempt = 0; attempt < MaxAttempts; attempt++)
        {
            var random = new Random(LevelPlan.HashCode(level, seed + (attempt * 7_777)));
            // A few fresh layouts at full size first, then each try a little smaller.
            var tiles = Math.Max(9, (int)Math.Round(plan.Tiles * Math.Pow(0.96, Math.Max(0, attempt - 3))));
            var layers = Math.Max(1, plan.Layers - (attempt / 10));
            var family = attempt % 3 == 2 ? ShapeFamily.Pyramid : plan.Family;
            var built = LayoutBuilder.Build(family, layers, tiles, plan.DiagonalShare, random);
            var text = LevelTextWriter.Write(built);
            var model = LevelModel.Load(text, level);
            if (model.SlotCount != LayoutBuilder.Count(built))
            {
                throw new InvalidOperationException($"level {level}: the text reads back as {model.SlotCount} slots, not {LayoutBuilder.Count(built)}");
            }

            var rate = (double)LevelTrial.CountWins(model, deals, TrialSeed) / deals;
            var candidate = new LevelCandidate(plan with { Family = family }, text, model.SlotCount, built.Count, rate, attempt);
            if (rate >= Required(level))
            {
                return candidate;
            }

            if (best is null || rate > best.WinRate)
            {
                best = candidate;
            }
        }

        return best!;
    }
}
