namespace Vorrel.Ads;

/// <summary>Declared for adapters; the ads manager does not use it.</summary>
public enum AdsVideoEndError
{
    UserCancel = 0,
    None = 1,
}
