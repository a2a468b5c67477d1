namespace Game.Tests.Scenes;

/// <summary>
/// Tests that touch the game's statics (hub, board, sound manager, menu stack, player data,
/// world table, random generator) or the engine's resource folder run one at a time in this
/// collection — all of them in this one, so no two of them ever overlap.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameSceneCollection
{
    public const string Name = "Game scene";
}
