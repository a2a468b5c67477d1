/*
 * Tests the feedback around triples on real levels: the burst, the slide that closes the gap, the
 * time bonus and the warning glow of a nearly full bar. Level opens a numbered level directly,
 * ClearATriple and FillToSix bring the bar into the wanted state by tapping, and the tests then
 * step frame by frame and sample positions, sizes and alpha. Several tests cover reduced motion,
 * which they switch on only after Level has returned, because building a ScreenHost resets static
 * state.
 */
using System.Numerics;
using Game.Tests.Scenes;
using Threefold;
using Threefold.Engine;
using Vorrel.UI;

namespace Game.Tests.Screens.Play;

/// <summary>A triple feels like a reward (burst, eased gap, "+6 s"), and a nearly full bar warns before the loss.</summary>
[Collection(GameSceneCollection.Name)]
public sealed class TripleFeelTests
{
    /// <summary>Enough pictures and free tiles to fill the bar without a triple.</summary>
    private const int WideLevel = 61;

    /// <summary>
    /// Tiles match when they share a sprite, so the sprite serves as the grouping key.
    /// </summary>
    private static Sprite Picture(SceneObject tile) => tile.GetComponent<SpriteRenderer>()!.Sprite!;

    /// <summary>
    /// Swaps the front screen for the play screen with the level number as its argument. The first
    /// wait lets start-up finish before the menus change, the last lets the new level accept taps.
    /// The caller owns the host and must dispose it.
    /// </summary>
    private static ScreenHost Level(int number)
    {
        var game = new ScreenHost();
        game.WaitForInput();
        CanvasManager.Pop(GlobalInfor.FrontMenu);
        CanvasManager.Push(GlobalInfor.GamePlayMenu, new object[] { number });
        game.WaitForInput();
        return game;
    }

    /// <summary>Taps three free tiles of one picture and waits until the bar has found the triple.</summary>
    private static List<SceneObject> ClearATriple(ScreenHost game)
    {
        var triple = game.FreeTiles().GroupBy(Picture).First(g => g.Count() >= 3).Take(3).ToList();
        var found = game.Board.count;
        foreach (var tile in triple)
        {
            game.TapTile(tile);
        }
        // The board's count drops by three when the triple is found, which can be some frames
        // after the third tap.
        Assert.True(game.Host.RunUntil(() => game.Board.count == found - 3, 3f));
        return triple;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void a_triple_bursts_where_it_vanishes_and_the_burst_is_gone_after_and_with_reduced_motion_only_a_still_ring_fades(bool reduced)
    {
        using var game = Level(1);
        Accessibility.ReducedMotion = reduced;
        var triple = ClearATriple(game);

        var burst = game.Scene.FindObjectOfType<TripleBurst>();
        Assert.NotNull(burst);
        // The burst takes its X from the mean of the three tiles and its Y from the bar's row, so
        // tiles at X 0, 1 and 2 would put it at X 1.
        var centre = triple.Aggregate(Vector3.Zero, (sum, t) => sum + t.Transform.Position) / 3f;
        Assert.Equal(centre.X, burst!.Transform.Position.X, 2);
        Assert.Equal(game.Board.yBar, burst.Transform.Position.Y, 2);
        Assert.All(burst.Owner.GetComponentsInChildren<SpriteRenderer>(), r => Assert.True(r.Order > game.Board.bar_layer + 6));
        var ring = burst.Owner.Find("Ring")!;
        var sizes = new List<float>();
        var sparks = new List<float>();
        // Takes one sample a frame while the burst lives, so the number of samples times the frame
        // time is its lifetime. A burst already marked for destruction counts as gone.
        while (SceneObject.Exists(burst.Owner) && !burst.Owner.IsPendingDestroy)
        {
            sizes.Add(ring.Transform.LocalScale.X);
            sparks.Add(burst.Owner.Find("Spark0")!.GetComponent<SpriteRenderer>()!.Color.A);
            game.Host.Step();
        }
        // Both checks work in two directions: reduced motion demands a single ring size and
        // invisible sparks, full motion demands that the size changes and a spark shows.
        Assert.Equal(reduced, sizes.Distinct().Count() == 1);
        Assert.Equal(reduced, sparks.All(a => a == 0f));
        Assert.InRange(sizes.Count * game.Host.FrameTime, 0f, (reduced ? TripleBurst.StillSeconds : TripleBurst.Seconds) + 0.05f);

        game.Host.Run(TripleBurst.Seconds + 0.1f);
        Assert.Null(game.Scene.FindObjectOfType<TripleBurst>());
    }

    [Fact]
    public void the_gap_a_triple_leaves_closes_quickly_then_gently_into_the_slot()
    {
        using var game = Level(WideLevel);
        var triple = game.FreeTiles().GroupBy(Picture).First(g => g.Count() >= 3).Take(3).ToList();
        var single = game.FreeTiles().First(t => Picture(t) != Picture(triple[0]));
        foreach (var tile in triple.Take(2))
        {
            game.TapTile(tile);
        }
        game.TapTile(single);
        game.Host.Run(1f);
        // Slots lie one unit apart from xBar; with the pair in slots 0 and 1, the single tile
        // rests in slot 2.
        Assert.Equal(game.Board.xBar + 2, single.Transform.Position.X, 3);

        var before = game.Board.count;
        game.TapTile(triple[2]);
        Assert.True(game.Host.RunUntil(() => game.Board.count == before - 3, 3f), "the triple was not found");
        // It steps aside for the third tile first; the slide back into the gap comes after the clearing.
        Assert.True(game.Host.RunUntil(() => single.CompareTag(BoardManager.MovingTag) && single.Transform.Position.X > game.Board.xBar + 2.5f, 3f), "the gap did not close");
        // The third tile joins its pair and pushes the single one to slot 3, so the slide recorded
        // here runs from about xBar + 3 down to xBar.
        var xs = new List<float>();
        while (single.CompareTag(BoardManager.MovingTag))
        {
            xs.Add(single.Transform.Position.X);
            game.Host.Step();
        }

        Assert.Equal(game.Board.xBar, single.Transform.Position.X, 3);
        // X falls during the slide, so earlier minus later is positive: positions 3.0, 2.6 and 2.4
        // give steps of 0.4 and 0.2.
        var steps = xs.Zip(xs.Skip(1), (a, b) => a - b).ToList();
        Assert.True(steps.Count >= 10, "the slide took a single frame");
        // An even slide would have equal first and last steps; requiring more than three times the
        // last shows the easing.
        Assert.True(steps[0] > 3f * steps[^1], $"the slide did not slow into its slot ({steps[0]} then {steps[^1]})");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void from_the_second_triple_on_plus_six_seconds_floats_up_from_the_time_bar_or_fades_in_place_with_reduced_motion(bool reduced)
    {
        using var game = Level(WideLevel);
        Accessibility.ReducedMotion = reduced;
        var bonus = game.TimeBar.bonus!;

        ClearATriple(game);
        // The first triple earns no bonus label; it appears with the second.
        Assert.False(bonus.Owner.ActiveSelf);

        ClearATriple(game);
        Assert.True(bonus.Owner.ActiveSelf);
        Assert.Equal(TimeBar.BonusText, bonus.Owner.GetComponentInChildren<Threefold.Engine.UI.Text>()!.Value);
        Assert.Equal("+6 s", TimeBar.BonusText);
        var rect = bonus.Owner.GetComponent<Threefold.Engine.UI.RectTransform>()!;
        var low = rect.AnchoredPosition.Y;
        // Looks at 70 % of the bonus time, when the label is still up but must already have risen,
        // unless motion is reduced, and begun to fade.
        game.Host.Run(TimeBar.BonusSeconds * 0.7f);
        Assert.Equal(!reduced, rect.AnchoredPosition.Y > low + 20f);
        Assert.True(bonus.Alpha < 1f, "the bonus did not fade");

        game.Host.Run(TimeBar.BonusSeconds);
        Assert.False(bonus.Owner.ActiveSelf);
        // The label must return to its starting height, or the next bonus would start from where
        // this one ended.
        Assert.Equal(low, rect.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void five_then_six_tiles_with_no_triple_in_reach_make_the_bar_glow_and_breathe_harder()
    {
        // Twenty pictures, so six different ones lie free.
        using var game = Level(600);
        var (calm, harder) = FillToSix(game);

        Assert.True(calm.Alpha.Max() - calm.Alpha.Min() > 0.2f, "the glow does not breathe");
        Assert.True(calm.Scale.Max() > calm.Scale.Min() + 0.02f, "the glow does not move");
        Assert.True(harder.Alpha.Max() > calm.Alpha.Max() && harder.Scale.Max() > calm.Scale.Max());
    }

    [Fact]
    public void with_reduced_motion_the_warning_glow_holds_steady_at_its_size_and_is_still_brighter_at_six()
    {
        using var game = Level(600);
        Accessibility.ReducedMotion = true;
        var (calm, harder) = FillToSix(game);

        Assert.All(calm.Scale.Concat(harder.Scale), s => Assert.Equal(1f, s));
        // Drops the first 45 of 90 samples, in which the glow may still be changing towards its
        // steady level.
        Assert.True(calm.Alpha.Skip(45).Max() - calm.Alpha.Skip(45).Min() < 0.01f, "the glow still breathes");
        Assert.True(harder.Alpha.Skip(45).Min() > calm.Alpha.Skip(45).Max());
    }

    /// <summary>Five tiles with no triple in reach, sampled, then a sixth, sampled.</summary>
    private static ((List<float> Alpha, List<float> Scale) Calm, (List<float> Alpha, List<float> Scale) Harder) FillToSix(ScreenHost game)
    {
        var warning = game.Board.Bar.GetComponent<BarWarning>()!;
        // Five different pictures: each needs two more, and the bar has room for two.
        foreach (var tile in game.FreeTiles().GroupBy(Picture).Take(5).Select(g => g.First()).ToList())
        {
            game.TapTile(tile);
        }
        // Lets the last tile land before the bar is counted.
        game.Host.Run(0.6f);
        Assert.Equal(5, game.Board.bar!.chosenTile.Count);
        // Five tiles alone do not warn: two more of one picture still fit, since 5 + 2 = 7, and
        // would complete a triple.
        Assert.Equal(0, warning.Level);

        // Out of reach: no free tile of the bar's pictures is left to take.
        var inBar = game.Board.bar.chosenTile.Select(Picture).ToHashSet();
        // FreeTiles accepts only layer 0, so tiles moved to another layer no longer count as
        // tappable.
        foreach (var tile in game.FreeTiles().Where(t => inBar.Contains(Picture(t))))
        {
            tile.Layer = Physics.IgnorePressLayer;
        }
        var calm = Sample(game, warning);
        // Read after the sampling, whose 90 frames give the warning time to notice the changed
        // layers.
        Assert.Equal(1, warning.Level);

        // A sixth picture adds no triple and leaves one slot, which raises the warning to level 2.
        game.TapTile(game.FreeTiles().First(t => !inBar.Contains(Picture(t))));
        game.Host.Run(0.6f);
        var harder = Sample(game, warning);
        Assert.Equal(2, warning.Level);
        return (calm, harder);
    }

    private static (List<float> Alpha, List<float> Scale) Sample(ScreenHost game, BarWarning warning)
    {
        var alpha = new List<float>();
        var scale = new List<float>();
        for (var i = 0; i < 90; i++)
        {
            game.Host.Step();
            alpha.Add(warning.glow.Color.A);
            scale.Add(warning.glow.Transform.LocalScale.X);
        }
        return (alpha, scale);
    }
}
