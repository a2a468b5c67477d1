using Threefold.Engine;

namespace Vorrel.Ads;

/// <summary>The framework's global configuration, a JSON resource read at start.</summary>
[Serializable]
public class FrameworkGlobalConfig
{
    public const string DefaultResourcePath = "Config/FrameworkGlobalConfig";

    public BaseAdapterConfig? _AdsConfig = new();

    public BaseAdapterConfig? AdsConfig => _AdsConfig;

    /// <summary>Reads a configuration resource; a missing or malformed one is logged and gives null.</summary>
    public static FrameworkGlobalConfig? Load(string resourcePath)
    {
        var asset = Resources.Load<TextAsset>(resourcePath);
        if (asset is null)
        {
            EngineLog.Error("Framework configuration not found: " + resourcePath);
            return null;
        }
        return FromJson(asset.Text, resourcePath);
    }

    public static FrameworkGlobalConfig? FromJson(string json, string source = "text")
    {
        try
        {
            return JsonUtility.FromJson<FrameworkGlobalConfig>(json);
        }
        catch (FormatException exception)
        {
            EngineLog.Error("Framework configuration " + source + " is not readable: " + exception.Message);
            return null;
        }
    }
}
