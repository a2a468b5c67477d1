/*
 * Checks that the engine reports exactly the version written in the repository's build properties.
 */
using System.Xml.Linq;
using Threefold.Engine;

namespace Engine.Tests.Platform;

public sealed class VersionTests
{
    [Fact]
    public void the_version_is_the_one_number_in_the_build_properties_without_a_source_revision()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test binaries to the folder holding the solution file; at the drive's
        // root Parent is null and the search throws.
        while (!File.Exists(Path.Combine(root.FullName, "Threefold.slnx")))
        {
            root = root.Parent ?? throw new InvalidOperationException("The repository was not found above " + AppContext.BaseDirectory);
        }
        var props = XDocument.Load(Path.Combine(root.FullName, "Directory.Build.props"));
        var numbers = props.Descendants("Version").Select(v => v.Value.Trim()).ToList();

        var number = Assert.Single(numbers);
        Assert.Matches(@"^\d+\.\d+\.\d+$", number);
        Assert.Equal(number, PlatformServices.Version);
    }
}
