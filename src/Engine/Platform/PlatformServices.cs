using System.Diagnostics;
using System.Globalization;
using System.Net.NetworkInformation;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;

namespace Threefold.Engine;

/// <summary>
/// What the game asks of the machine it runs on: where its files live, which device it is, the
/// user's language and region, and whether a network is there. Every answer can be overridden,
/// so tests and child processes run against fixed values.
/// </summary>
public static class PlatformServices
{
    /// <summary>Moves the data directory (tests and tools use it).</summary>
    public const string DataDirectoryVariable = "THREEFOLD_DATA_DIR";

    /// <summary>Fixes the device identifier (tests and child processes use it).</summary>
    public const string DeviceIdentifierVariable = "THREEFOLD_DEVICE_ID";

    /// <summary>The per-installation identifier, kept in the data directory where the OS has none.</summary>
    public const string InstallationIdFileName = "installation-id";

    private const string FolderName = "Threefold";

    private static readonly object deviceGate = new();
    private static volatile string? createdDataPath;
    private static volatile string? unmadeDataPath;
    private static string? deviceIdentifier;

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
    /// own place for application data followed by "Threefold". Created on first use; a folder that
    /// cannot be made (its path is a file, the disk is read-only) is still named, with a warning,
    /// and each user of it meets the file error where it handles one.
    /// </summary>
    public static string PersistentDataPath
    {
        get
        {
            var path = ResolveDataPath(PersistentDataPathOverride, Environment.GetEnvironmentVariable);
            if (createdDataPath != path)
            {
                try
                {
                    Directory.CreateDirectory(path);
                    createdDataPath = path;
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    if (unmadeDataPath != path)
                    {
                        unmadeDataPath = path;
                        EngineLog.Warning($"the data folder {path} cannot be made: {ex.Message}");
                    }
                }
            }
            return path;
        }
    }

    /// <summary>Where <see cref="PersistentDataPath"/> lies, without creating it (messages about it).</summary>
    public static string DataPathWithoutCreating => ResolveDataPath(PersistentDataPathOverride, Environment.GetEnvironmentVariable);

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
            if (!string.IsNullOrEmpty(fixedId))
            {
                return fixedId;
            }
            lock (deviceGate)
            {
                if (deviceIdentifier == null)
                {
                    var machineId = ReadMachineId();
                    deviceIdentifier = machineId != null ? HashIdentifier(machineId) : InstallationId();
                }
                return deviceIdentifier;
            }
        }
    }

    public static SystemLanguage SystemLanguage
    {
        get
        {
            if (SystemLanguageOverride is { } language)
            {
                return language;
            }
            var culture = CultureInfo.CurrentUICulture;
            if (culture.Equals(CultureInfo.InvariantCulture))
            {
                culture = CultureFromEnvironment() ?? culture;
            }
            return LanguageOf(culture);
        }
    }

    /// <summary>The two-letter ISO code of the user's region in upper case, or "" when it is not known.</summary>
    public static string Region
    {
        get
        {
            if (RegionOverride != null)
            {
                return RegionOverride;
            }
            var culture = CultureInfo.CurrentCulture;
            if (culture.IsNeutralCulture || culture.Equals(CultureInfo.InvariantCulture))
            {
                culture = CultureFromEnvironment() ?? culture;
            }
            return RegionOf(culture);
        }
    }

    /// <summary>On the desktop: an up network interface other than loopback counts as a local area network.</summary>
    public static InternetReachability InternetReachability
    {
        get
        {
            if (InternetReachabilityOverride is { } reachability)
            {
                return reachability;
            }
            try
            {
                foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
                {
                    if (nic.OperationalStatus == OperationalStatus.Up
                        && nic.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                    {
                        return InternetReachability.ReachableViaLocalAreaNetwork;
                    }
                }
            }
            catch (NetworkInformationException)
            {
            }
            return InternetReachability.NotReachable;
        }
    }

    private static string VersionOf(Assembly assembly)
    {
        var text = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString(3)
            ?? "";
        var plus = text.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? text : text[..plus];
    }

    /// <summary>Forgets the device identifier found so far, so the next read looks again.</summary>
    public static void ResetCachedIdentity()
    {
        lock (deviceGate)
        {
            deviceIdentifier = null;
        }
    }

    internal static string ResolveDataPath(string? overridePath, Func<string, string?> environment)
    {
        if (!string.IsNullOrEmpty(overridePath))
        {
            return Path.GetFullPath(overridePath);
        }
        var fromEnvironment = environment(DataDirectoryVariable);
        if (!string.IsNullOrEmpty(fromEnvironment))
        {
            return Path.GetFullPath(fromEnvironment);
        }
        return Path.Combine(DefaultDataRoot(environment), FolderName);
    }

    private static string DefaultDataRoot(Func<string, string?> environment)
    {
        if (OperatingSystem.IsWindows())
        {
            return Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        }
        var home = environment("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }
        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(home, "Library", "Application Support");
        }
        var xdg = environment("XDG_DATA_HOME");
        // The XDG rules say a relative value is to be ignored.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return xdg;
        }
        return Path.Combine(home, ".local", "share");
    }

    internal static string HashIdentifier(string raw)
    {
        // Salted with the game's name so the id cannot be matched with other programs' ids.
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes("Threefold:" + raw.Trim()));
        return Convert.ToHexStringLower(hash)[..32];
    }

    private static string InstallationId()
    {
        string dataDirectory;
        try
        {
            dataDirectory = PersistentDataPath;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning("no data directory for the installation id, using one for this run only: " + ex.Message);
            return Guid.NewGuid().ToString("N");
        }
        return GetOrCreateInstallationId(dataDirectory);
    }

    internal static string GetOrCreateInstallationId(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, InstallationIdFileName);
        try
        {
            var existing = ReadIdFile(path);
            if (existing != null)
            {
                return existing;
            }
            var created = Guid.NewGuid().ToString("N");
            var temporary = path + "." + Environment.ProcessId + ".tmp";
            File.WriteAllText(temporary, created);
            try
            {
                // Not overwriting: if another process made one first, both keep using that one.
                File.Move(temporary, path, overwrite: false);
                return created;
            }
            catch (IOException) when (File.Exists(path))
            {
                File.Delete(temporary);
                return ReadIdFile(path) ?? created;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning("installation id could not be kept, using one for this run only: " + ex.Message);
            return Guid.NewGuid().ToString("N");
        }
    }

    private static string? ReadIdFile(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }
        var text = File.ReadAllText(path).Trim();
        return text.Length > 0 ? text : null;
    }

    private static string? ReadMachineId()
    {
        try
        {
            if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
            {
                foreach (var path in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" })
                {
                    var id = ReadIdFile(path);
                    if (id != null)
                    {
                        return id;
                    }
                }
                return null;
            }
            if (OperatingSystem.IsWindows())
            {
                using var key = Microsoft.Win32.Registry.LocalMachine.OpenSubKey(@"SOFTWARE\Microsoft\Cryptography");
                return key?.GetValue("MachineGuid") as string is { Length: > 0 } guid ? guid : null;
            }
            if (OperatingSystem.IsMacOS())
            {
                return ReadMacPlatformUuid();
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            EngineLog.Warning("machine id unreadable: " + ex.Message);
        }
        return null;
    }

    private static string? ReadMacPlatformUuid()
    {
        try
        {
            var start = new ProcessStartInfo("ioreg", "-rd1 -c IOPlatformExpertDevice")
            {
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            using var process = Process.Start(start);
            if (process == null)
            {
                return null;
            }
            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit(2000);
            const string marker = "\"IOPlatformUUID\" = \"";
            var at = output.IndexOf(marker, StringComparison.Ordinal);
            if (at < 0)
            {
                return null;
            }
            var begin = at + marker.Length;
            var end = output.IndexOf('"', begin);
            return end > begin ? output[begin..end] : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    /// <summary>The culture named by LC_ALL, LC_MESSAGES or LANG ("de_DE.UTF-8" → de-DE).</summary>
    internal static CultureInfo? CultureFromEnvironment()
    {
        foreach (var variable in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = Environment.GetEnvironmentVariable(variable);
            if (string.IsNullOrEmpty(value) || value == "C" || value == "POSIX" || value.StartsWith("C.", StringComparison.Ordinal))
            {
                continue;
            }
            var name = value.Split('.', '@')[0].Replace('_', '-');
            try
            {
                return CultureInfo.GetCultureInfo(name);
            }
            catch (CultureNotFoundException)
            {
            }
        }
        return null;
    }

    internal static string RegionOf(CultureInfo culture)
    {
        if (culture.IsNeutralCulture || culture.Equals(CultureInfo.InvariantCulture))
        {
            return "";
        }
        try
        {
            return new RegionInfo(culture.Name).TwoLetterISORegionName.ToUpperInvariant();
        }
        catch (ArgumentException)
        {
            return "";
        }
    }

    internal static SystemLanguage LanguageOf(CultureInfo culture)
    {
        var name = culture.Name;
        if (name.StartsWith("zh", StringComparison.OrdinalIgnoreCase))
        {
            if (name.Contains("Hant", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("-TW", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("-HK", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("-MO", StringComparison.OrdinalIgnoreCase))
            {
                return SystemLanguage.ChineseTraditional;
            }
            if (name.Contains("Hans", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("-CN", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("-SG", StringComparison.OrdinalIgnoreCase))
            {
                return SystemLanguage.ChineseSimplified;
            }
            return SystemLanguage.Chinese;
        }
        return culture.TwoLetterISOLanguageName switch
        {
            "af" => SystemLanguage.Afrikaans,
            "ar" => SystemLanguage.Arabic,
            "eu" => SystemLanguage.Basque,
            "be" => SystemLanguage.Belarusian,
            "bg" => SystemLanguage.Bulgarian,
            "ca" => SystemLanguage.Catalan,
            "cs" => SystemLanguage.Czech,
            "da" => SystemLanguage.Danish,
            "nl" => SystemLanguage.Dutch,
            "en" => SystemLanguage.English,
            "et" => SystemLanguage.Estonian,
            "fo" => SystemLanguage.Faroese,
            "fi" => SystemLanguage.Finnish,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "el" => SystemLanguage.Greek,
            "he" => SystemLanguage.Hebrew,
            "hi" => SystemLanguage.Hindi,
            "hu" => SystemLanguage.Hungarian,
            "is" => SystemLanguage.Icelandic,
            "id" => SystemLanguage.Indonesian,
            "it" => SystemLanguage.Italian,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "lv" => SystemLanguage.Latvian,
            "lt" => SystemLanguage.Lithuanian,
            "nb" or "nn" or "no" => SystemLanguage.Norwegian,
            "pl" => SystemLanguage.Polish,
            "pt" => SystemLanguage.Portuguese,
            "ro" => SystemLanguage.Romanian,
            "ru" => SystemLanguage.Russian,
            "sr" or "hr" or "bs" => SystemLanguage.SerboCroatian,
            "sk" => SystemLanguage.Slovak,
            "sl" => SystemLanguage.Slovenian,
            "es" => SystemLanguage.Spanish,
            "sv" => SystemLanguage.Swedish,
            "th" => SystemLanguage.Thai,
            "tr" => SystemLanguage.Turkish,
            "uk" => SystemLanguage.Ukrainian,
            "vi" => SystemLanguage.Vietnamese,
            _ => SystemLanguage.Unknown,
        };
    }
}
