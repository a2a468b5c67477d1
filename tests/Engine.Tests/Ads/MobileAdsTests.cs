/*
 * Checks that ad start-up reports ready through its callback before the call returns, and that
 * request settings are kept.
 */
using Threefold.Platform.Ads;

namespace Engine.Tests.Ads;

public class MobileAdsTests
{
    [Fact]
    public void initialize_completes_at_once_and_the_configuration_is_kept_as_given_then()
    {
        InitializationStatus? status = null;
        MobileAds.Initialize(s => status = s);
        Assert.True(MobileAds.IsInitialized);
        Assert.True(status?.IsReady);

        var ids = new List<string> { "device-a" };
        MobileAds.SetRequestConfiguration(new RequestConfiguration { TestDeviceIds = ids });
        // Changing the caller's list afterwards must not reach the stored configuration.
        ids.Add("device-b");

        Assert.Equal(new[] { "device-a" }, MobileAds.RequestConfiguration.TestDeviceIds);
    }
}
