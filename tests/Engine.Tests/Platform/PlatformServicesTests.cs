/*
 * Covers what the engine asks of the platform: the data folder, device and installation
 * identifiers, language and region, and reachability. Some tests call the helper classes
 * DataFolder, DeviceIdentity and SystemLocale directly with chosen input, while others set
 * overrides on the static PlatformServices and read its properties. Those overrides are
 * process-wide, so the class runs in the non-parallel collection, and Dispose resets the static
 * state after each test.
 */
using System.Globalization;
using Threefold.Engine;

namespace Engine.Tests.Platform;

[Collection(PlatformStateCollection.Name)]
public sealed class PlatformServicesTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "threefold-platform-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The tests do not undo their own overrides, so they rely on this reset to keep them from
        // reaching the next test.
        StaticState.ResetAll();
        // Only some tests create the folder, and deleting a missing one would throw.
        if (Directory.Exists(root))
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Theory]
    [InlineData("/o", "/env", "/xdg", "/home/u", "/o")]
    [InlineData(null, "/env", "/xdg", "/home/u", "/env")]
    [InlineData(null, null, "/xdg", "/home/u", "/xdg/Threefold")]
    [InlineData(null, null, null, "/home/u", "/home/u/.local/share/Threefold")]
    [InlineData(null, null, "relative/xdg", "/home/u", "/home/u/.local/share/Threefold")]
    public void data_directory_follows_override_then_variable_then_xdg(string? overridePath, string? variable, string? xdg, string home, string expected)
    {
        // The expected paths hold for Linux only; on other systems the test passes without
        // checking anything.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        var environment = new Dictionary<string, string?>
        {
            [PlatformServices.DataDirectoryVariable] = variable,
            ["XDG_DATA_HOME"] = xdg,
            ["HOME"] = home,
        };

        // The variables come from a lookup function, so the real environment stays untouched, and
        // a name not in the dictionary gives null. A relative XDG path is passed over: the last
        // case falls back to the folder under HOME.
        var path = DataFolder.Resolve(overridePath, name => environment.GetValueOrDefault(name));

        Assert.Equal(expected, path);
    }

    [Fact]
    public void data_directory_is_created_on_first_use()
    {
        var folder = Path.Combine(root, "data");
        PlatformServices.PersistentDataPathOverride = folder;

        // Reading the property is what creates the folder; setting the override alone names it.
        Assert.Equal(folder, PlatformServices.PersistentDataPath);
        Assert.True(Directory.Exists(folder));
    }

    [Fact]
    public void a_data_folder_that_cannot_be_made_is_still_named_and_told_once_in_the_log()
    {
        Directory.CreateDirectory(root);
        // A file stands where the folder should be, so the folder cannot be created.
        var file = Path.Combine(root, "a-file");
        File.WriteAllText(file, "x");
        PlatformServices.PersistentDataPathOverride = file;

        // Two reads let the check below prove that the warning is logged once, not on each read.
        // The random path in the message keeps entries from other tests out of the count.
        Assert.Equal(file, PlatformServices.PersistentDataPath);
        Assert.Equal(file, PlatformServices.PersistentDataPath);

        Assert.Single(EngineLog.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith($"the data folder {file} cannot be made", StringComparison.Ordinal));
        Assert.Equal("x", File.ReadAllText(file));
    }

    [Fact]
    public void device_identifier_is_stable_and_hides_the_raw_machine_id()
    {
        // The test ends here only if the variable holds text; unset or empty does not match the
        // pattern, and the checks go on.
        if (Environment.GetEnvironmentVariable(PlatformServices.DeviceIdentifierVariable) is { Length: > 0 })
        {
            return;
        }
        var first = PlatformServices.DeviceUniqueIdentifier;
        // Dropping the cached value makes the second read work the identifier out again, so
        // equality shows that it is repeatable and not merely remembered.
        PlatformServices.ResetCachedIdentity();
        var second = PlatformServices.DeviceUniqueIdentifier;

        Assert.Equal(first, second);
        Assert.NotEmpty(first);
        if (File.Exists("/etc/machine-id"))
        {
            var raw = File.ReadAllText("/etc/machine-id").Trim();
            // On systems with this file, the identifier must be the hash of its trimmed content:
            // 32 lowercase hex digits that do not contain the raw id.
            Assert.Equal(DeviceIdentity.HashIdentifier(raw), first);
            Assert.DoesNotContain(raw, first);
            Assert.Matches("^[0-9a-f]{32}$", first);
        }
    }

    [Fact]
    public void device_identifier_override_is_returned_as_it_stands()
    {
        PlatformServices.DeviceUniqueIdentifierOverride = "fixed-device";

        Assert.Equal("fixed-device", PlatformServices.DeviceUniqueIdentifier);
    }

    [Fact]
    public void installation_id_is_created_once_and_kept()
    {
        Directory.CreateDirectory(root);
        var first = DeviceIdentity.GetOrCreateInstallationId(root);
        var file = Path.Combine(root, PlatformServices.InstallationIdFileName);
        var written = File.GetLastWriteTimeUtc(file);

        var second = DeviceIdentity.GetOrCreateInstallationId(root);

        Assert.Equal(first, second);
        Assert.Equal(first, File.ReadAllText(file));
        // An unchanged write time shows that the second call read the id without writing the file
        // again.
        Assert.Equal(written, File.GetLastWriteTimeUtc(file));
        // The id file must be the only file in the folder, so no helper file may be left behind.
        Assert.Equal([file], Directory.GetFiles(root));
        var other = Path.Combine(root, "other");
        Directory.CreateDirectory(other);
        Assert.NotEqual(first, DeviceIdentity.GetOrCreateInstallationId(other));
    }

    [Fact]
    public void an_existing_installation_id_is_used()
    {
        Directory.CreateDirectory(root);
        // The line break at the end must be trimmed from the id that is returned.
        File.WriteAllText(Path.Combine(root, PlatformServices.InstallationIdFileName), "kept-id\n");

        Assert.Equal("kept-id", DeviceIdentity.GetOrCreateInstallationId(root));
    }

    [Theory]
    [InlineData("de-DE", SystemLanguage.German, "DE")]
    [InlineData("en-US", SystemLanguage.English, "US")]
    [InlineData("pt-BR", SystemLanguage.Portuguese, "BR")]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified, "CN")]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional, "TW")]
    [InlineData("zh-Hant", SystemLanguage.ChineseTraditional, "")]
    [InlineData("zh", SystemLanguage.Chinese, "")]
    [InlineData("fr", SystemLanguage.French, "")]
    public void language_and_region_come_from_the_culture(string culture, SystemLanguage language, string region)
    {
        var info = CultureInfo.GetCultureInfo(culture);

        // Chinese depends on more than the language code: TW gives traditional without naming a
        // script, Hant gives it without a region, and plain zh stays the general value. A culture
        // without a region yields an empty string, not null.
        Assert.Equal(language, SystemLocale.LanguageOf(info));
        Assert.Equal(region, SystemLocale.RegionOf(info));
    }

    [Fact]
    public void reachability_override_wins()
    {
        PlatformServices.InternetReachabilityOverride = InternetReachability.NotReachable;

        Assert.Equal(InternetReachability.NotReachable, PlatformServices.InternetReachability);
    }
}
