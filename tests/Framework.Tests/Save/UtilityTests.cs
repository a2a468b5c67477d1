/*
 * Checks the save path and device id against the platform's own values.
 */
using Threefold.Engine;
using Vorrel;

namespace Framework.Tests.Save;

public class UtilityTests
{
    [Fact]
    public void the_save_path_is_the_data_directory_with_a_slash_and_the_device_id_comes_from_the_platform()
    {
        Assert.Equal(PlatformServices.PersistentDataPath + "/", Utility.GetSavePath());
        Assert.Equal(PlatformServices.DeviceUniqueIdentifier, Utility.GetUDID());
        // Same compares references, so an equal path built anew would fail.
        Assert.Same(Utility.GetSavePath(), Utility.sSavePath);
    }
}
