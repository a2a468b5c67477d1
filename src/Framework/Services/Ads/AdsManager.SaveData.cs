namespace Vorrel.Ads;

public partial class AdsManager
{
    /// <summary>The advert service's saved record, kept under "ads".</summary>
    [Serializable]
    public class SaveData
    {
        public int RewardAdsViewed;
        public bool UseInterstitialForReward;
        public OfferwallCreditRewardData? TotalOfferwallCreditRewarded = new();
    }
}
