/*
 * Stages of an adapter's current download; the loading routine waits while Downloading.
 */
namespace Vorrel.Ads;

public enum AdsLoadState
{
    Idle = 0,
    Downloading = 1,
    Loaded = 2,
    Error = 3,
}
