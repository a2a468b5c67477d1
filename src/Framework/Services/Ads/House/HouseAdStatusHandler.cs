namespace Vorrel.Ads.House;

/// <summary>A status handler that asks the house advert of its unit whether it is loaded.</summary>
public class HouseAdStatusHandler : AdStatusHandler
{
    private readonly Func<bool> isLoaded;

    public HouseAdStatusHandler(AdsType type, string id, Func<bool> isLoaded)
        : base(type, id)
    {
        this.isLoaded = isLoaded;
    }

    public override bool BannerAdAvailable() => isLoaded();

    public override bool InterstitialAdAvailable() => isLoaded();

    public override bool RewardAdAvailable() => isLoaded();

    public override bool OfferWallAvailable() => isLoaded();
}
