using Threefold.Engine;

namespace Threefold.Platform.Ads;

/// <summary>
/// The process-wide side of the advert layer: start-up and the global request configuration.
/// Everything that takes time (loads, countdowns) runs on a scene's clock in <see cref="AdLayer"/>.
/// </summary>
public static class MobileAds
{
    public const string NetworkName = "house";

    private static RequestConfiguration configuration = new();

    static MobileAds() => StaticState.Register(Reset);

    public static bool IsInitialized { get; private set; }

    /// <summary>The configuration set last (an empty one before any).</summary>
    public static RequestConfiguration RequestConfiguration => configuration;

    /// <summary>Starts the layer; there is nothing to fetch, so the callback runs before this returns.</summary>
    public static void Initialize(Action<InitializationStatus>? onComplete)
    {
        IsInitialized = true;
        onComplete?.Invoke(new InitializationStatus(NetworkName, ready: true));
    }

    public static void SetRequestConfiguration(RequestConfiguration requestConfiguration)
    {
        ArgumentNullException.ThrowIfNull(requestConfiguration);
        // A copy, so a caller that keeps changing its list does not change the global one.
        configuration = new RequestConfiguration { TestDeviceIds = new List<string>(requestConfiguration.TestDeviceIds) };
    }

    private static void Reset()
    {
        IsInitialized = false;
        configuration = new RequestConfiguration();
    }
}
