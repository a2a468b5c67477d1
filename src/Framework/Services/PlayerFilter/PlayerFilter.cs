using System.Collections;
using Threefold.Engine;
using Threefold.Platform;

namespace Vorrel;

/// <summary>
/// Meant for the first scene: players whose device language, device region or IP country is on
/// the lists stay on this scene; everyone else is taken to the scene with build index 1. Any
/// failure of the region test or of the lookup counts as passed.
/// </summary>
public class PlayerFilter : Component
{
    public const string SettingsResource = "Config/PlayerFilter";

    public List<SystemLanguage> RestrictLanguages = new() { SystemLanguage.Chinese, SystemLanguage.ChineseSimplified, SystemLanguage.ChineseTraditional };
    public string[] RestrictRegions = { "cn", "zh" };
    public string[] RestrictRegionsByIP = { "cn" };

    /// <summary>The IP-geolocation service; read from the settings resource when left empty.</summary>
    public string IPSite = "";

    /// <summary>Seconds the IP lookup may take; one that takes longer counts as passed, like any failed lookup.</summary>
    public float LookupTimeLimit = 10f;

    /// <summary>How the check ended: null while it runs.</summary>
    public bool? Passed { get; private set; }

    protected override void Start()
    {
        if (string.IsNullOrEmpty(IPSite))
        {
            IPSite = ReadSettings().IPSite;
        }
        StartRoutine(CRCheck());
    }

    private IEnumerator CRCheck()
    {
        if (RestrictLanguages.Count > 0 && RestrictLanguages.Contains(PlatformServices.SystemLanguage))
        {
            TurnAway("language " + PlatformServices.SystemLanguage);
            yield break;
        }
        if (RestrictRegions.Length > 0 && IsRestrictedRegion())
        {
            TurnAway("region");
            yield break;
        }
        if (RestrictRegionsByIP.Length > 0 && PlatformServices.InternetReachability != InternetReachability.NotReachable)
        {
            using var request = WebRequest.Get(IPSite);
            request.TimeLimit = TimeSpan.FromSeconds(LookupTimeLimit);
            request.Send();
            yield return Wait.Until(() => request.IsDone);
            if (request.Result == WebRequestResult.Success && IsRestrictedCountry(request.Text))
            {
                TurnAway("IP country");
                yield break;
            }
        }
        Passed = true;
        SceneLoader.LoadSceneAsync(1);
    }

    private bool IsRestrictedRegion()
    {
        try
        {
            var region = PlatformServices.Region.ToLowerInvariant();
            return RestrictRegions.Any(entry => !string.IsNullOrEmpty(entry) && region.Contains(entry));
        }
        catch (Exception exception)
        {
            EngineLog.Warning("Region unknown, region test passed: " + exception.Message);
            return false;
        }
    }

    private bool IsRestrictedCountry(string body)
    {
        if (string.IsNullOrEmpty(body)
            || !Json.TryDeserialize(body, out var parsed)
            || parsed is not Dictionary<string, object?> answer
            || !answer.TryGetValue("country_code", out var code)
            || code is null)
        {
            return false;
        }
        var country = Convert.ToString(code, System.Globalization.CultureInfo.InvariantCulture)?.ToLowerInvariant() ?? "";
        return RestrictRegionsByIP.Any(entry => !string.IsNullOrEmpty(entry) && country.Contains(entry));
    }

    private void TurnAway(string reason)
    {
        Passed = false;
        EngineLog.Info("PlayerFilter: not passed (" + reason + ")");
    }

    private static PlayerFilterSettings ReadSettings()
    {
        var asset = Resources.Load<TextAsset>(SettingsResource);
        if (asset is null)
        {
            return new PlayerFilterSettings();
        }
        try
        {
            return JsonUtility.FromJson<PlayerFilterSettings>(asset.Text);
        }
        catch (FormatException exception)
        {
            EngineLog.Error("Player filter settings are not readable: " + exception.Message);
            return new PlayerFilterSettings();
        }
    }
}
