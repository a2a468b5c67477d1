namespace Engine.Tests.Platform;

/// <summary>Tests that change process-wide platform settings (overrides, the log file) run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PlatformStateCollection
{
    public const string Name = "platform state";
}
