/*
 * Checks how AdsManager earns, hands over, claims and saves offerwall credits, and when it
 * announces interstitial availability. Start builds a CountingAdsManager on a HouseAdsAdapter,
 * feeds it a saved record and signals that the data is loaded; the manager then works as host time
 * passes. Tests read the outcome from its Handled count, its Record and the events that the
 * tracking manager passes to the recording analytic.
 */
using Threefold.Engine;
using Vorrel.Ads;
using Vorrel.Ads.House;
using Vorrel.Analytics;

namespace Framework.Tests.Services;

[Collection(ServicesCollection.Name)]
public sealed class OfferwallTests : IDisposable
{
    private readonly ServiceScene world = new();
    private readonly RecordingAnalytic analytics = new();
    /// <summary>
    /// The manager and its adapter get this same object, so a test sets OfferwallCredits on it
    /// before calling Start.
    /// </summary>
    private readonly HouseAdSettings settings = new() { LoadSeconds = 0.1f };

    public OfferwallTests()
    {
        world.Scene.CreateObject("Tracking").AddComponent<TrackingManager>().Analytics.Add(analytics);
    }

    public void Dispose() => world.Dispose();

    private sealed class CountingAdsManager : AdsManager
    {
        public HouseAdSettings? Settings;
        public int Handled;
        /// <summary>
        /// When set, the handler claims the credits at once, so the next check finds none left to
        /// hand over.
        /// </summary>
        public bool ClaimsWhenHanded;

        /// <summary>
        /// Settings is read when the adapter is made, so it has to be set in the manager's
        /// AddComponent callback.
        /// </summary>
        protected override BaseAdsAdapter AddAdapter(SceneObject holder) =>
            holder.AddComponent<HouseAdsAdapter>(a => a.Settings = Settings!);

        public override void HandleOfferwallReward()
        {
            Handled++;
            if (ClaimsWhenHanded)
            {
                onConsumeAllOfferwallReward();
            }
        }
    }

    private CountingAdsManager Start(string savedRecord, bool claims = false)
    {
        var manager = world.Scene.CreateObject("Ads").AddComponent<CountingAdsManager>(m =>
        {
            m.Settings = settings;
            m.ClaimsWhenHanded = claims;
            m._Config = new FrameworkGlobalConfig { _AdsConfig = new BaseAdapterConfig { Android = new() { OfferWallId = "wall" } } };
        });
        manager.SetData(savedRecord);
        manager.OnAllDataLoaded();
        return manager;
    }

    /// <summary>
    /// Keys and values are parallel lists: "Credits" pairs with 3.
    /// </summary>
    private const string ThreeCredits = "{\"RewardAdsViewed\":0,\"UseInterstitialForReward\":false,\"TotalOfferwallCreditRewarded\":{\"_keys\":[\"Credits\"],\"_values\":[3]}}";

    [Fact]
    public void credits_are_checked_once_the_wall_is_available_and_then_every_301_seconds()
    {
        var manager = Start(ThreeCredits);

        // The runs add up to 2.9, 4.9, 299.9 and 309.9 seconds. The first check falls between 2.9
        // and 4.9, so one 301 seconds later falls between 303.9 and 305.9, inside the last run.
        world.Host.Run(2.9f);
        Assert.Equal(0, manager.Handled);

        world.Host.Run(2f);
        Assert.Equal(1, manager.Handled);

        world.Host.Run(295f);
        Assert.Equal(1, manager.Handled);
        world.Host.Run(10f);
        Assert.Equal(2, manager.Handled);
    }

    [Fact]
    public void earned_credits_are_saved_and_handed_to_the_game_once()
    {
        settings.OfferwallCredits = 5;
        EngineLog.Clear();
        var manager = Start(ThreeCredits, claims: true);
        // Cleared after Start so that a true below can only come from the credits.
        manager.DataChanged = false;

        world.Host.Run(5f);
        // Long enough for a second check, which must not hand anything over because the first
        // claim emptied the record.
        world.Host.Run(305f);

        Assert.Equal(1, manager.Handled);
        var claim = Assert.Single(analytics.Events, e => e.Name == "ADS_OFFERWALL_CLAIM");
        // The 3 saved credits and the 5 earned from the wall are claimed as one sum.
        Assert.Equal(8, claim.Parameters!["value"]);
        Assert.Equal(0, manager.Record!.TotalOfferwallCreditRewarded!["Credits"]);
        Assert.True(manager.DataChanged);
        Assert.DoesNotContain(EngineLog.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void credits_earned_before_a_save_are_in_the_saved_record()
    {
        settings.OfferwallCredits = 5;
        var manager = Start("");
        manager.DataChanged = false;

        world.Host.Run(5f);

        Assert.True(manager.DataChanged);
        Assert.Equal(1, manager.Handled);
        // Nothing claims the credits in this test, so the 5 earned ones are still in the record
        // when it is serialised.
        Assert.Contains("\"_values\":[5]", JsonUtility.ToJson(manager.GetData()));
    }

    [Fact]
    public void without_saved_credits_the_reward_is_not_handled()
    {
        var manager = Start("");

        // Six seconds is past the first check, so the zero count means the check found nothing to
        // hand over, not that it had yet to run.
        world.Host.Run(6f);

        Assert.Equal(0, manager.Handled);
    }

    [Fact]
    public void consuming_the_credits_reports_each_and_zeroes_them()
    {
        var manager = Start(ThreeCredits);
        manager.DataChanged = false;

        manager.onConsumeAllOfferwallReward();

        var claim = analytics.Events.Single(e => e.Name == "ADS_OFFERWALL_CLAIM");
        Assert.Equal("Credits", claim.Parameters!["type"]);
        Assert.Equal(3, claim.Parameters["value"]);
        // The event carries the amount held before the claim; the entry then stays in the record
        // at zero instead of being removed.
        Assert.Equal(0, manager.Record!.TotalOfferwallCreditRewarded!["Credits"]);
        Assert.True(manager.DataChanged);
    }

    [Fact]
    public void subscribers_hear_true_once_a_loaded_advert_has_settled_and_false_when_it_is_shown()
    {
        var heard = new List<(bool Available, float At)>();
        // Each announcement is stored with its scene time, so the test can check when it came as
        // well as what it said.
        AdsManager.EventOnInterstitialAdsChanged = available => heard.Add((available, world.Time));
        var manager = world.Scene.CreateObject("Ads").AddComponent<CountingAdsManager>(m =>
        {
            m.Settings = settings;
            // The offerwall is switched off because this config has no unit for it.
            m.SupportAdsType[(int)AdsType.OfferWall] = false;
            m._Config = new FrameworkGlobalConfig { _AdsConfig = new BaseAdapterConfig { Android = new() { InterstitialId = "int" } } };
        });
        manager.SetData("");
        manager.OnAllDataLoaded();

        world.Host.Run(3f);
        // One entry after three seconds shows that subscribers hear changes, not the result of
        // each check.
        var loaded = Assert.Single(heard);
        Assert.True(loaded.Available);
        Assert.True(manager.IsInterstitialAvailabie(null));
        // Told when the checks first say so: after the load and its settling second, not before.
        Assert.InRange(loaded.At, settings.LoadSeconds + BaseAdsAdapter.AdsAvailableSafeTime, settings.LoadSeconds + BaseAdsAdapter.AdsAvailableSafeTime + 0.2f);

        Assert.True(manager.ShowInterstitial(null, "menu", null));
        // No frame is stepped after the show, so false is sent during the call itself.
        Assert.Equal(new[] { true, false }, heard.Select(h => h.Available));
    }
}
