namespace Engine.Tests.Window;

/// <summary>raylib has one window per process, and the host swaps global devices: one test at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
