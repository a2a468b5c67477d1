using System.Reflection;

namespace Threefold.Engine;

/// <summary>
/// What the game asks of the machine it runs on: where its files live, which device it is, the
/// user's language and region, and whether a network is there. Every answer can be overridden
/// here, so tests and child processes run against fixed values; the answers themselves come
/// from <see cref="DataFolder"/>, <see cref="DeviceIdentity"/>, <see cref="SystemLocale"/> and
/// <see cref="NetworkReachability"/>.
/// </summary>
public static class PlatformServices
{
    /// <summary>Moves the data directory (tests and tools use it).</summary>
    public const string DataDirectoryVariable = "THREEFOLD_DATA_DIR";

    /// <summary>Fixes the device identifier (tests and child processes use it).</summary>
    public const string DeviceIdentifierVariable = "THREEFOLD_DEVICE_ID";

    /// <summary>The per-installation identifier, kept in the data directory where the OS has none.</summary>
    public const string InstallationIdFileName = "installation-id";

    // A test's fixed answers must not reach the next test.
    static PlatformServices() => StaticState.Register(() =>
    {
        Files = DiskFileSystem.Instance;
        PersistentDataPathOverride = null;
        DeviceUniqueIdentifierOverride = null;
        SystemLanguageOverride = null;
        RegionOverride = null;
        InternetReachabilityOverride = null;
    });

    /// <summary>The file operations of the data directory.</summary>
    public static IFileSystem Files { get; set; } = DiskFileSystem.Instance;

    /// <summary>When set, used as the data directory before the environment and the OS default.</summary>
    public static string? PersistentDataPathOverride { get; set; }

    /// <summary>When set, returned as the device identifier as it stands.</summary>
    public static string? DeviceUniqueIdentifierOverride { get; set; }

    public static SystemLanguage? SystemLanguageOverride { get; set; }

    public static string? RegionOverride { get; set; }

    public static InternetReachability? InternetReachabilityOverride { get; set; }

    /// <summary>
    /// The game's version, such as "1.0.0": the one number every assembly of the build carries,
    /// without the source revision the build may append after a "+".
    /// </summary>
    public static string Version { get; } = VersionOf(typeof(PlatformServices).Assembly);

    /// <summary>
    /// The folder for saves, the log and caches: THREEFOLD_DATA_DIR when set, otherwise the OS's
    /// own place for application data followed by "Threefold". Created on first use; one that
    /// cannot be made is still named, with a warning.
    /// </summary>
    public static string PersistentDataPath => DataFolder.Ensure(DataPathWithoutCreating);

    /// <summary>Where <see cref="PersistentDataPath"/> lies, without creating it (messages about it).</summary>
    public static string DataPathWithoutCreating => DataFolder.Resolve(PersistentDataPathOverride, Environment.GetEnvironmentVariable);

    /// <summary>
    /// A stable identifier of this device: a hash of the machine's own identifier where the OS
    /// has one (the raw value is never handed out), otherwise a per-installation identifier made
    /// once and kept in the data directory. THREEFOLD_DEVICE_ID overrides it.
    /// </summary>
    public static string DeviceUniqueIdentifier
    {
        get
        {
            var fixedId = DeviceUniqueIdentifierOverride;
            if (!string.IsNullOrEmpty(fixedId))
            {
                return fixedId;
            }
            fixedId = Environment.GetEnvironmentVariable(DeviceIdentifierVariable);
            return !string.IsNullOrEmpty(fixedId) ? fixedId : DeviceIdentity.Current;
        }
    }

    public static SystemLanguage SystemLanguage => SystemLanguageOverride ?? SystemLocale.Language;

    /// <summary>The two-letter ISO code of the user's region in upper case, or "" when it is not known.</summary>
    public static string Region => RegionOverride ?? SystemLocale.Region;

    public static InternetReachability InternetReachability => InternetReachabilityOverride ?? NetworkReachability.Current;

    /// <summary>Forgets the device identifier found so far, so the next read looks again.</summary>
    public static void ResetCachedIdentity() => DeviceIdentity.Forget();

    private static string VersionOf(Assembly assembly)
    {
        var text = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString(3)
            ?? "";
        var plus = text.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? text : text[..plus];
    }
}
