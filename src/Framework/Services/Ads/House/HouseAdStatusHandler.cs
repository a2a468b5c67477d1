namespace Vorrel.Ads.House;

/// <summary>A status handler that asks the house network whether its unit is loaded.</summary>
public class HouseAdStatusHandler : AdStatusHandler
{
    private readonly HouseAdNetwork network;

    public HouseAdStatusHandler(AdsType type, string id, HouseAdNetwork network)
        : base(type, id)
    {
        this.network = network;
    }

    public override bool BannerAdAvailable() => network.IsLoaded(_Id);

    public override bool InterstitialAdAvailable() => network.IsLoaded(_Id);

    public override bool RewardAdAvailable() => network.IsLoaded(_Id);

    public override bool OfferWallAvailable() => network.IsLoaded(_Id);
}
