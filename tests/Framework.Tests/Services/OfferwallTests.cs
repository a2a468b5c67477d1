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

        protected override BaseAdsAdapter AddAdapter(SceneObject holder) =>
            holder.AddComponent<HouseAdsAdapter>(a => a.Settings = Settings!);

        public override void HandleOfferwallReward() => Handled++;
    }

    private CountingAdsManager Start(string savedRecord)
    {
        var manager = world.Scene.CreateObject("Ads").AddComponent<CountingAdsManager>(m =>
        {
            m.Settings = settings;
            m._Config = new FrameworkGlobalConfig { _AdsConfig = new BaseAdapterConfig { Android = new() { OfferWallId = "wall" } } };
        });
        manager.SetData(savedRecord);
        manager.OnAllDataLoaded();
        return manager;
    }

    private const string ThreeCredits = "{\"RewardAdsViewed\":0,\"UseInterstitialForReward\":false,\"TotalOfferwallCreditRewarded\":{\"_keys\":[\"Credits\"],\"_values\":[3]}}";

    [Fact]
    public void Credits_are_checked_once_the_wall_is_available_and_then_every_301_seconds()
    {
        var manager = Start(ThreeCredits);

        world.Host.Run(2.9f);
        Assert.Equal(0, manager.Handled);

        world.Host.Run(2f);
        Assert.Equal(1, manager.Handled);
        Assert.Contains(EngineLog.Entries, e => e.Message == "onOfferwallRewardCallback unhandle");

        world.Host.Run(295f);
        Assert.Equal(1, manager.Handled);
        world.Host.Run(10f);
        Assert.Equal(2, manager.Handled);
    }

    [Fact]
    public void Without_saved_credits_the_reward_is_not_handled()
    {
        var manager = Start("");

        world.Host.Run(6f);

        Assert.Equal(0, manager.Handled);
    }

    [Fact]
    public void Consuming_the_credits_reports_each_and_zeroes_them()
    {
        var manager = Start(ThreeCredits);
        manager.DataChanged = false;

        manager.onConsumeAllOfferwallReward();

        var claim = analytics.Events.Single(e => e.Name == "ADS_OFFERWALL_CLAIM");
        Assert.Equal("Credits", claim.Parameters!["type"]);
        Assert.Equal(3, claim.Parameters["value"]);
        Assert.Equal(0, manager.Record!.TotalOfferwallCreditRewarded!["Credits"]);
        Assert.True(manager.DataChanged);
    }

    [Fact]
    public void Subscribers_hear_true_once_a_loaded_advert_has_settled_and_false_when_it_is_shown()
    {
        var heard = new List<(bool Available, float At)>();
        AdsManager.EventOnInterstitialAdsChanged = available => heard.Add((available, world.Time));
        try
        {
            var manager = world.Scene.CreateObject("Ads").AddComponent<CountingAdsManager>(m =>
            {
                m.Settings = settings;
                m.SupportAdsType[(int)AdsType.OfferWall] = false;
                m._Config = new FrameworkGlobalConfig { _AdsConfig = new BaseAdapterConfig { Android = new() { InterstitialId = "int" } } };
            });
            manager.SetData("");
            manager.OnAllDataLoaded();

            world.Host.Run(3f);
            var loaded = Assert.Single(heard);
            Assert.True(loaded.Available);
            Assert.True(manager.IsInterstitialAvailabie(null));
            // Told when the checks first say so: after the load and its settling second, not before.
            Assert.InRange(loaded.At, settings.LoadSeconds + BaseAdsAdapter.AdsAvailableSafeTime, settings.LoadSeconds + BaseAdsAdapter.AdsAvailableSafeTime + 0.2f);

            Assert.True(manager.ShowInterstitial(null, "menu", null));
            Assert.Equal(new[] { true, false }, heard.Select(h => h.Available));
        }
        finally
        {
            AdsManager.EventOnInterstitialAdsChanged = null;
        }
    }
}
