namespace Game.Tests.Scenes;

/// <summary>
/// Tests that touch the game's statics (hub, board, sound manager, menu recorder, random
/// generator) or the engine's resource folder run one at a time in this collection.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameSceneCollection
{
    public const string Name = "Game scene";
}
