namespace Framework.Tests.UI;

/// <summary>The menu stack and the singletons are static: their tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MenuStackCollection
{
    public const string Name = "Menu stack";
}
