namespace Game.Tests.Progress;

/// <summary>Tests that touch the menu stack, the singletons or the world table share statics: one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MenusAndProgressCollection
{
    public const string Name = "Menus and progress";
}
