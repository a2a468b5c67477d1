using Threefold.Engine;
using Vorrel;

namespace Framework.Tests.Save;

public class UtilityTests
{
    [Fact]
    public void TheSavePathIsTheDataDirectoryWithASlashAndTheDeviceIdComesFromThePlatform()
    {
        Assert.Equal(PlatformServices.PersistentDataPath + "/", Utility.GetSavePath());
        Assert.Equal(PlatformServices.DeviceUniqueIdentifier, Utility.GetUDID());
        Assert.Same(Utility.GetSavePath(), Utility.sSavePath);
    }
}
