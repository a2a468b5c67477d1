/*
 * Drives the advert layer's failure switches and checks what an advert reports when its load
 * fails, or gets no answer. Each test builds an AdFixture, sets the switches on its layer settings
 * before calling LoadAd, then runs the headless host past the load delay so the answer can arrive.
 */
using Threefold.Platform.Ads;

namespace Engine.Tests.Ads;

public class AdFailureTests
{
    public enum Failure
    {
        Forced,
        ThisUnit,
        Rate,
    }

    /// <summary>
    /// Turns on one of three separate routes to a failed load: a flag for the whole layer, a list
    /// of unit names, or a failure chance of 1.
    /// </summary>
    private static void Apply(AdLayerSettings settings, Failure failure)
    {
        switch (failure)
        {
            case Failure.Forced:
                settings.ForceFailure = true;
                break;
            case Failure.ThisUnit:
                settings.FailingUnits.Add("unit-i");
                break;
            case Failure.Rate:
                settings.FailureRate = 1f;
                break;
        }
    }

    [Theory]
    [InlineData(Failure.Forced)]
    [InlineData(Failure.ThisUnit)]
    [InlineData(Failure.Rate)]
    public void a_failing_load_fires_failed_to_load_and_leaves_nothing_to_show(Failure failure)
    {
        var f = new AdFixture();
        Apply(f.Layer.Settings, failure);
        var ad = new InterstitialAd("unit-i", f.Scene);
        var messages = new List<string>();
        var loaded = 0;
        ad.OnAdFailedToLoad += (_, e) => messages.Add(e.Message);
        ad.OnAdLoaded += (_, _) => loaded++;

        ad.LoadAd(AdRequest.Build());
        f.Host.Run(AdFixture.LoadSeconds + 0.1f);
        // Showing after the failed load must open nothing, which the null overlay below confirms.
        ad.Show();

        Assert.Equal(new[] { "No fill" }, messages);
        Assert.Equal(0, loaded);
        Assert.Equal(AdLoadStatus.NotLoaded, ad.Status);
        Assert.Null(f.Overlay);
    }

    [Fact]
    public void a_failing_unit_leaves_other_units_alone_and_loads_again_once_the_failure_is_lifted()
    {
        var f = new AdFixture();
        f.Layer.Settings.FailingUnits.Add("unit-i");
        var failing = new InterstitialAd("unit-i", f.Scene);
        var other = new RewardedAd("unit-r", f.Scene);
        failing.LoadAd(AdRequest.Build());
        other.LoadAd(AdRequest.Build());
        f.Host.Run(AdFixture.LoadSeconds + 0.1f);
        Assert.False(failing.IsLoaded());
        Assert.True(other.IsLoaded());

        // The failure is decided per load, so the same advert object can load once its unit is off
        // the list.
        f.Layer.Settings.FailingUnits.Clear();
        failing.LoadAd(AdRequest.Build());
        f.Host.Run(AdFixture.LoadSeconds + 0.1f);
        Assert.True(failing.IsLoaded());
    }

    [Fact]
    public void a_failure_rate_between_the_ends_fails_some_loads_and_not_others()
    {
        var f = new AdFixture();
        f.Layer.Settings.FailureRate = 0.5f;
        // A seeded generator makes the run of successes and failures repeatable.
        f.Layer.Settings.Random = new Random(1);
        var ad = new InterstitialAd("unit-i", f.Scene);
        var outcomes = new HashSet<bool>();
        ad.OnAdLoaded += (_, _) => outcomes.Add(true);
        ad.OnAdFailedToLoad += (_, _) => outcomes.Add(false);

        // Stops as soon as both outcomes have been seen, and gives up after 20 loads.
        for (var i = 0; i < 20 && outcomes.Count < 2; i++)
        {
            ad.LoadAd(AdRequest.Build());
            // Runs 0.55 s against a delay of 0.5 s, so each load is answered before the next
            // LoadAd would replace it.
            f.Host.Run(AdFixture.LoadSeconds + 0.05f);
        }

        Assert.Equal(2, outcomes.Count);
    }

    [Fact]
    public void a_silent_unit_never_answers_and_a_new_load_on_it_is_still_possible()
    {
        var f = new AdFixture();
        f.Layer.Settings.SilentUnits.Add("unit-i");
        var ad = new InterstitialAd("unit-i", f.Scene);
        var answers = 0;
        ad.OnAdLoaded += (_, _) => answers++;
        ad.OnAdFailedToLoad += (_, _) => answers++;

        ad.LoadAd(AdRequest.Build());
        // Six delays, 3 s in total, pass without either event.
        f.Host.Run(AdFixture.LoadSeconds * 6f);
        Assert.Equal(0, answers);

        f.Layer.Settings.SilentUnits.Clear();
        ad.LoadAd(AdRequest.Build());
        f.Host.Run(AdFixture.LoadSeconds + 0.1f);
        // Exactly one answer: the new load's own. The silent load does not answer late.
        Assert.Equal(1, answers);
        Assert.True(ad.IsLoaded());
    }
}
