/*
 * Checks the sounds and visuals of winning and losing. WinAt pushes the win screen directly,
 * without playing the level, while the loss is reached by real taps. Count reads the headless
 * audio device's record, and the remaining checks step frames and read the WinMenu's coin text,
 * emblem and sparks.
 */
using System.Globalization;
using Game.Tests.Scenes;
using Game.Tests.Screens.Play;
using Threefold;
using Threefold.Engine;
using Vorrel.UI;

namespace Game.Tests.Screens.Results;

/// <summary>How a result sounds and looks: its own sounds, coins counting up, a finished world celebrated.</summary>
[Collection(GameSceneCollection.Name)]
public sealed class WinFeelTests
{
    private static int Count(ScreenHost game, string clip) => game.Audio.Played.Count(p => p.Clip == clip);

    /// <summary>
    /// The board's world and level are set before the menus are pushed, so the win is opened for
    /// that position. The absolute number is passed to both menus.
    /// </summary>
    private static WinMenu WinAt(ScreenHost game, int world, int level, int absolute)
    {
        game.WaitForInput();
        game.Board.world = world;
        game.Board.level = level;
        CanvasManager.Pop(GlobalInfor.FrontMenu);
        CanvasManager.Push(GlobalInfor.GamePlayMenu, new object[] { absolute });
        return Assert.IsType<WinMenu>(CanvasManager.Push(GlobalInfor.WinMenu, new object[] { absolute }));
    }

    [Fact]
    public void a_win_sounds_and_its_coins_count_up_step_by_step_with_a_coin_sound_each()
    {
        using var game = new ScreenHost();
        var win = WinAt(game, 1, 1, 1);
        var reward = win.Reward;
        // No frame has run since the push, so the sound must start as the menu opens while the
        // coins still read 0.
        Assert.Equal(1, Count(game, "win"));
        Assert.Equal("0", win._Coin.Value);

        var shown = new List<int>();
        // Keeps a value only when it differs from the last one and stops at the reward; 240 frames
        // bound the wait if it is never reached.
        for (var i = 0; i < 240 && (shown.Count == 0 || shown[^1] != reward); i++)
        {
            game.Host.Step();
            var now = int.Parse(win._Coin.Value, System.Globalization.CultureInfo.InvariantCulture);
            if (shown.Count == 0 || shown[^1] != now)
            {
                shown.Add(now);
            }
        }

        Assert.Equal(reward, shown[^1]);
        // Equal to its own sorted copy means that the number never went down.
        Assert.Equal(shown.OrderBy(n => n), shown);
        // A reward smaller than CountSteps gives one step for each coin; a larger one is spread
        // over CountSteps steps.
        var steps = Math.Min(reward, WinMenu.CountSteps);
        Assert.Equal(steps, Count(game, "coin"));
        Assert.True(shown.Count >= Math.Min(steps, 3), "the coins jumped to the reward instead of counting");
    }

    [Fact]
    public void a_loss_has_its_own_sound()
    {
        using var game = new ScreenHost();
        CanvasManager.Pop(GlobalInfor.FrontMenu);
        CanvasManager.Push(GlobalInfor.GamePlayMenu, new object[] { 60 });

        game.LoseByTapping();

        Assert.Equal(1, Count(game, "lose"));
        Assert.Equal(0, Count(game, "win"));
    }

    [Fact]
    public void with_the_sound_switch_off_results_are_silent()
    {
        using var game = new ScreenHost();
        AudioManager.instance!.ChangeSound();
        var win = WinAt(game, 1, 1, 1);
        // Long enough for the counting to finish, so silence is not mistaken for a count that has
        // not begun.
        game.Host.Run(3f);

        Assert.Equal((0, 0), (Count(game, "win"), Count(game, "coin")));
        Assert.Equal(win.Reward.ToString(CultureInfo.InvariantCulture), win._Coin.Value);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void only_the_win_that_finishes_a_world_is_celebrated_and_a_tap_ends_it(bool frontier)
    {
        var levels = Utility.ReadCheckPoint().NumberOfLevel[0];
        // Both cases win the same last level of world 1; only the player's progress differs. With
        // 10 levels, the frontier player has nine 3s and a 0, while the other is already in world
        // 2 with ten 3s and a 0.
        using var game = new ScreenHost(player: p =>
        {
            p.world = frontier ? 1 : 2;
            p.level = frontier ? levels : 1;
            p.stars = Enumerable.Repeat(3, levels - (frontier ? 1 : 0)).Append(0).ToList();
        });

        var win = WinAt(game, 1, levels, levels);

        Assert.Equal(frontier, win.IsCelebrating);
        Assert.Equal(frontier ? 1 : 0, Count(game, "world"));
        if (frontier)
        {
            Assert.Equal(Utility.ReadCheckPoint().Names[0], win.WorldName!.Value);
            game.Click("WinMenu/WorldComplete");
            Assert.False(win.IsCelebrating);
            // The tap ends only the celebration; the win screen beneath stays open.
            Assert.True(ScreenHost.IsOpen(GlobalInfor.WinMenu));
        }
    }

    [Fact]
    public void with_reduced_motion_a_finished_world_is_celebrated_with_its_emblem_still_and_no_sparks()
    {
        var levels = Utility.ReadCheckPoint().NumberOfLevel[0];
        using var game = new ScreenHost(player: p =>
        {
            p.world = 1;
            p.level = levels;
            p.stars = Enumerable.Repeat(3, levels - 1).Append(0).ToList();
        });
        Accessibility.ReducedMotion = true;

        var win = WinAt(game, 1, levels, levels);
        var scales = new List<float>();
        var sparks = new List<float>();
        // No tap is made here, so the celebration has to end by itself.
        while (win.IsCelebrating)
        {
            game.Host.Step();
            scales.Add(win.WorldEmblem!.RectTransform.LocalScale.X);
            sparks.AddRange(win.Sparks.Select(s => s.Color.A));
        }

        // Assert.All passes on an empty list, so this makes sure that frames were sampled.
        Assert.NotEmpty(scales);
        Assert.All(scales, s => Assert.Equal(1f, s));
        Assert.All(sparks, a => Assert.Equal(0f, a));
        Assert.Equal(1f, win.WorldEmblem!.Color.A);
    }
}
