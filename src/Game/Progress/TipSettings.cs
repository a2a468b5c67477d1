namespace Threefold;

/// <summary>The one-time tips this player has seen; each shows once, on the first occasion for it.</summary>
public sealed class TipSettings : ISettingsSection
{
    /// <summary>Level 1's pointing hand and goal line, until the first triple cleared.</summary>
    public bool RuleTaught;

    /// <summary>The line beside the first grey tile of a level.</summary>
    public bool CoveredTilesTold;

    /// <summary>The line under the time bar when the first triple starts it.</summary>
    public bool StarsTold;

    /// <summary>The store's word on earning coins, the first time a booster ran out.</summary>
    public bool CoinsTold;

    public void Sanitize()
    {
    }
}
