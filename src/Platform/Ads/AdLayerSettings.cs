using Threefold.Engine;

namespace Threefold.Platform.Ads;

/// <summary>How the house advert layer of one scene behaves. Tests shorten the times and force failures.</summary>
public sealed class AdLayerSettings
{
    public const string BannerPicture = "Ads/banner";
    public const string InterstitialPicture = "Ads/interstitial";
    public const string RewardedPicture = "Ads/rewarded";

    /// <summary>Real seconds from a load request to its answer.</summary>
    public float LoadSeconds { get; set; } = 1.5f;

    /// <summary>Whole real seconds an interstitial counts down before its close control appears.</summary>
    public int InterstitialCountdownSeconds { get; set; } = 5;

    /// <summary>Whole real seconds a rewarded advert counts down; the reward comes at the end.</summary>
    public int RewardedCountdownSeconds { get; set; } = 8;

    /// <summary>Chance from 0 to 1 that a load ends with "no fill".</summary>
    public float FailureRate { get; set; }

    /// <summary>Every load fails (tests, or a build without adverts).</summary>
    public bool ForceFailure { get; set; }

    /// <summary>Ad units whose loads always fail.</summary>
    public HashSet<string> FailingUnits { get; } = new();

    /// <summary>Ad units whose loads never answer (a network that hangs).</summary>
    public HashSet<string> SilentUnits { get; } = new();

    /// <summary>Scaled time stands still while a full-screen advert covers the game, as a phone pauses the app beneath one.</summary>
    public bool PauseGameWhileShowing { get; set; } = true;

    /// <summary>Draws the failure rate; seeded so a run can be repeated.</summary>
    public Random Random { get; set; } = new(7);

    public string RewardType { get; set; } = "reward";

    public double RewardAmount { get; set; } = 1;

    internal bool ShouldFail(string unitId)
    {
        if (ForceFailure || FailingUnits.Contains(unitId))
        {
            return true;
        }
        return FailureRate > 0f && Random.NextDouble() < FailureRate;
    }
}
