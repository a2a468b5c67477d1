using Threefold.Engine;

namespace Threefold.Platform.Ads;

/// <summary>What a rewarded advert grants when it has been watched to the end.</summary>
public sealed class RewardEventArgs : EventArgs
{
    public RewardEventArgs(string type, double amount)
    {
        Type = type;
        Amount = amount;
    }

    public string Type { get; }

    public double Amount { get; }
}
