/*
 * Tests the level timer and its three stars by putting the time bar into a chosen state and
 * stepping the host frame by frame. Running builds that state for most tests, while the last one
 * uses a real level start. Stars are tracked in three places that have to agree: currentStar is
 * the index of the highest lit star, or -1 for none, Board.star is the count, and Filling holds
 * the visible stars. Time changes either by stepping or through Hub.TimeControl.
 */
using Threefold;

namespace Game.Tests.Scenes;

[Collection(GameSceneCollection.Name)]
public class TimeBarTests
{
    private const float Frame = 1f / 60f;

    /// <summary>A running 300 s timer with the board's thresholds, the time bar shown.</summary>
    private static PlayHost Running(float remaining, int currentStar)
    {
        var play = new PlayHost();
        play.TimeBar.Owner.SetActive(true);
        play.Hub.SetTimeBar(300, 60, 150, 240);
        var bar = play.TimeBar;
        // Switches off the stars above currentStar. For 0, Filling[2] and Filling[1] go out and
        // the board gets 1 star; for -1, all three go out and the board gets 0.
        for (var i = 2; i > currentStar; i--)
        {
            bar.Filling[i].Owner.SetActive(false);
        }
        bar.currentStar = currentStar;
        bar.current = remaining;
        play.Board.star = currentStar + 1;
        return play;
    }

    [Theory]
    [InlineData(240.005f, 1, 2)]  // within 0.01 s of 240: the third star is already gone
    [InlineData(240.02f, 2, 3)]
    [InlineData(150.009f, 0, 1)]
    [InlineData(60.0f, -1, 0)]
    public void a_star_goes_out_when_the_remaining_time_comes_within_a_hundredth_of_its_threshold(float after, int currentStar, int boardStars)
    {
        // Picks the star whose threshold lies next to the tested time: 240 for index 2, 150 for
        // index 1, 60 for index 0. The timer starts one frame earlier, so a single step lands on
        // the tested value: 240.005 + 1/60 is about 240.022, still outside the hundredth, and the
        // step crosses into it.
        var star = after > 200 ? 2 : after > 100 ? 1 : 0;
        using var play = Running(after + Frame, star);
        play.Host.Step();
        Assert.Equal(after, play.TimeBar.current, 3);
        Assert.Equal(currentStar, play.TimeBar.currentStar);
        Assert.Equal(boardStars, play.Board.star);
        // The star is dark exactly when the index dropped below it. For 240.02 the index stays 2,
        // so Filling[2] has to stay lit.
        Assert.Equal(currentStar < star, !play.TimeBar.Filling[star].Owner.ActiveSelf);
    }

    [Fact]
    public void a_bonus_is_capped_at_the_total_and_fills_the_bar()
    {
        using var play = Running(298f, 2);
        var full = play.TimeBar.originalSize;
        // One step first makes the bar narrower than full; otherwise the width check after the
        // bonus would prove nothing.
        play.Host.Step();
        Assert.True(play.TimeBar.mask.RectTransform.Rect.Width < full);
        play.Hub.TimeControl(TimerAction.TimeBonus);
        // The bonus is worth 6 s, as 100 to 106 in the next test shows, so about 297.98 + 6 would
        // pass 300 without the cap.
        Assert.Equal(300f, play.TimeBar.current);
        Assert.Equal(full, play.TimeBar.mask.RectTransform.Rect.Width, 3);
    }

    [Fact]
    public void a_star_brought_back_above_the_next_threshold_goes_out_again_on_the_next_frame()
    {
        using var play = Running(100f, 0);
        // The bonus relights star 1 at once although 106 s is below its threshold of 150, so the
        // next frame's check puts it out again.
        play.Hub.TimeControl(TimerAction.TimeBonus);
        Assert.Equal(106f, play.TimeBar.current);
        Assert.Equal(1, play.TimeBar.currentStar);
        Assert.Equal(2, play.Board.star);
        Assert.True(play.TimeBar.Filling[1].Owner.ActiveSelf);
        play.Host.Step();
        Assert.Equal(0, play.TimeBar.currentStar);
        Assert.Equal(1, play.Board.star);
        Assert.False(play.TimeBar.Filling[1].Owner.ActiveSelf);
    }

    [Fact]
    public void with_no_star_a_bonus_over_the_first_threshold_brings_it_back_for_good()
    {
        using var play = Running(58f, -1);
        play.Hub.TimeControl(TimerAction.TimeBonus);
        // 58 + 6 = 64 s, and five frames take off less than 0.1 s, so the time stays above 60 and
        // the star survives the per-frame check.
        play.Host.Step(5);
        Assert.Equal(0, play.TimeBar.currentStar);
        Assert.Equal(1, play.Board.star);
        Assert.True(play.TimeBar.Filling[0].Owner.ActiveSelf);
    }

    [Fact]
    public void time_running_out_leaves_the_bar_empty_with_no_star_and_stops()
    {
        using var play = Running(0.05f, -1);
        // 0.05 s lasts about three frames at 1/60 s, so ten frames run well past the end.
        play.Host.Step(10);
        Assert.True(play.TimeBar.current <= 0f);
        var stopped = play.TimeBar.current;
        play.Host.Step(10);
        Assert.Equal(stopped, play.TimeBar.current);
        Assert.Equal(0f, play.TimeBar.mask.RectTransform.Rect.Width, 0);
    }

    [Fact]
    public void pause_keeps_the_time_resume_goes_on_and_other_actions_do_nothing()
    {
        using var play = Running(200f, 1);
        play.Hub.TimeControl(TimerAction.Pause);
        play.Host.Step(30);
        Assert.Equal(200f, play.TimeBar.current);
        // Neither of these codes may lift the pause, which the check on onPause confirms.
        play.Hub.TimeControl(0);
        play.Hub.TimeControl(5);
        Assert.True(play.TimeBar.onPause);
        play.Hub.TimeControl(TimerAction.Resume);
        play.Host.Step(30);
        // Thirty frames are half a second; the thirty frames spent paused cost nothing.
        Assert.Equal(199.5f, play.TimeBar.current, 3);
    }

    [Fact]
    public void a_level_start_waits_full_with_three_stars_and_restart_brings_everything_back()
    {
        using var play = new PlayHost();
        play.Begin(1);
        // Two seconds of frames pass without the clock moving, since Begin leaves the timer paused
        // at its full time.
        play.Host.Step(120);
        Assert.Equal(300f, play.TimeBar.current);
        Assert.Equal(2, play.TimeBar.currentStar);
        Assert.True(play.TimeBar.onPause);
        // Marks at 20 %, 50 % and 80 % of the bar.
        var w = play.TimeBar.Owner.GetComponent<Threefold.Engine.UI.RectTransform>()!.Rect.Width;
        // Positions are measured from the middle of the bar, so a mark at 20 % sits at 0.2 - 0.5 =
        // -0.3 of the width. The shares come from the thresholds: 60, 150 and 240 of 300 s.
        Assert.Equal(new[] { -0.3f * w, 0f, 0.3f * w }, play.TimeBar.Star.Select(m => m.RectTransform.AnchoredPosition.X).ToArray());

        // Puts the bar out of its starting state by hand, so that Restart has a star, an index and
        // a time to restore besides the pause.
        play.TimeBar.Filling[2].Owner.SetActive(false);
        play.TimeBar.currentStar = 1;
        play.TimeBar.current = 100;
        play.Hub.TimeControl(TimerAction.Restart);
        Assert.False(play.TimeBar.onPause);
        Assert.Equal(300f, play.TimeBar.current);
        Assert.Equal(2, play.TimeBar.currentStar);
        Assert.All(play.TimeBar.Filling, f => Assert.True(f.Owner.ActiveSelf));
    }
}
