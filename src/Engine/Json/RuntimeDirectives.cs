namespace Threefold.Engine;

/// <summary>
/// Why the readers' reflection holds in the trimmed, ahead-of-time players' build: the reasons the
/// trim and AOT analysers are told where they cannot follow a type that comes from a field or a file.
/// </summary>
internal static class RuntimeDirectives
{
    public const string ListTypes =
        "Every generic type the readers and the layouts make is listed in the game's runtime directives (src/Desktop/Threefold.rd.xml); "
        + "a test checks that list against every record the game reads and every layout.";

    public const string OwnRecords =
        "Records are classes of the game's own assemblies, which its publish keeps whole (TrimMode partial); the generic types among "
        + "their fields are in the runtime directives (src/Desktop/Threefold.rd.xml), checked by a test.";
}
