using Threefold.Engine;

namespace Vorrel.Ads;

/// <summary>Offerwall currency name → amount not yet claimed; saved as "_keys" and "_values".</summary>
[Serializable]
public class OfferwallCreditRewardData : SerializableDictionary<string, int>
{
}
