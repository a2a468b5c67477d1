namespace Framework.Tests.Services;

/// <summary>The service tests change platform answers and the current scene, so they run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ServicesCollection
{
    public const string Name = "Framework services";
}
