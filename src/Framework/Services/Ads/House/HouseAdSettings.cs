using Threefold.Engine;
using Threefold.Platform.Ads;

namespace Vorrel.Ads.House;

/// <summary>How the house adverts behave: a JSON resource read when the adapter wakes.</summary>
[Serializable]
public class HouseAdSettings
{
    public const string DefaultResourcePath = "Config/HouseAds";

    /// <summary>Real seconds a load takes before it answers.</summary>
    public float LoadSeconds = 1.5f;

    /// <summary>Whole seconds an interstitial counts down before it can be closed.</summary>
    public int InterstitialCountdownSeconds = 5;

    /// <summary>Whole seconds a rewarded advert counts down; watched to the end, it earns its reward.</summary>
    public int RewardedCountdownSeconds = 8;

    /// <summary>Ad units whose loads end with an error.</summary>
    public string[] FailingUnits = [];

    /// <summary>Ad units whose loads never answer.</summary>
    public string[] SilentUnits = [];

    /// <summary>Real seconds the offerwall stays open before it closes by itself.</summary>
    public float OfferwallSeconds = 5f;

    /// <summary>Credits the offerwall has earned, paid out at the next check.</summary>
    public int OfferwallCredits;

    /// <summary>The currency name the offerwall pays its credits in.</summary>
    public string OfferwallCurrency = "Credits";

    public static HouseAdSettings Load(string resourcePath)
    {
        var asset = Resources.Load<TextAsset>(resourcePath);
        if (asset is null)
        {
            return new HouseAdSettings();
        }
        try
        {
            return JsonUtility.FromJson<HouseAdSettings>(asset.Text);
        }
        catch (FormatException exception)
        {
            EngineLog.Error("House advert settings " + resourcePath + " are not readable: " + exception.Message);
            return new HouseAdSettings();
        }
    }

    /// <summary>Hands the load and countdown behaviour to the scene's advert layer, which does the real work.</summary>
    public void ApplyTo(AdLayerSettings layer)
    {
        ArgumentNullException.ThrowIfNull(layer);
        layer.LoadSeconds = LoadSeconds;
        layer.InterstitialCountdownSeconds = InterstitialCountdownSeconds;
        layer.RewardedCountdownSeconds = RewardedCountdownSeconds;
        layer.FailingUnits.UnionWith(FailingUnits ?? []);
        layer.SilentUnits.UnionWith(SilentUnits ?? []);
    }
}
