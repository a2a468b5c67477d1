namespace Vorrel;

/// <summary>The player filter's settings resource.</summary>
[Serializable]
public class PlayerFilterSettings
{
    public string IPSite = "";
}
