namespace Engine.Tests.Core;

/// <summary>
/// Tests that point the resource root elsewhere run alone: every other test that loads a picture
/// or a text at that moment would find nothing.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ResourceRootCollection
{
    public const string Name = "Resource root";
}
