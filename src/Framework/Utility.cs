using Threefold.Engine;

namespace Vorrel;

/// <summary>Framework helpers shared by the save store and the services.</summary>
public static partial class Utility
{
    /// <summary>The save directory, with a trailing "/"; "" until first asked for.</summary>
    public static string sSavePath = "";

    /// <summary>The device identifier; "" until first asked for, and fetched again while empty.</summary>
    public static string sDeviceUDID = "";

    // Read again after a reset, so a new data directory takes effect.
    static Utility() => StaticState.Register(() => sSavePath = sDeviceUDID = "");

    /// <summary>The application's persistent data directory followed by "/", kept after the first call.</summary>
    public static string GetSavePath()
    {
        if (string.IsNullOrEmpty(sSavePath))
        {
            sSavePath = PlatformServices.PersistentDataPath + "/";
        }
        return sSavePath;
    }

    /// <summary>The platform's unique identifier of this device, kept after the first call.</summary>
    public static string GetUDID()
    {
        if (string.IsNullOrEmpty(sDeviceUDID))
        {
            sDeviceUDID = PlatformServices.DeviceUniqueIdentifier;
        }
        return sDeviceUDID;
    }
}
