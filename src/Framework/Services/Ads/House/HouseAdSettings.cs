using Threefold.Engine;

namespace Vorrel.Ads.House;

/// <summary>How the house-advert layer behaves: a JSON resource read at start.</summary>
[Serializable]
public class HouseAdSettings
{
    public const string DefaultResourcePath = "Config/HouseAds";

    /// <summary>Seconds a load takes before it answers.</summary>
    public float LoadSeconds = 1.5f;

    /// <summary>Seconds an advert covers the screen before it closes by itself.</summary>
    public float ShowSeconds = 5f;

    /// <summary>Ad units whose loads end with an error.</summary>
    public string[] FailingUnits = [];

    /// <summary>Ad units whose loads never answer.</summary>
    public string[] SilentUnits = [];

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
}
