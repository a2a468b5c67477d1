using Threefold.Engine;

namespace Threefold.Testing;

/// <summary>
/// The board's part of the game scene, without the menus, player data and start-up: the board's
/// menu pushes go to <see cref="MenuRecorder"/>, whose open menus still keep presses off the board.
/// </summary>
public static class BoardScene
{
    public static Scene Build(Scene? scene = null)
    {
        scene ??= new Scene("Game");
        MenuRecorder.Install();
        scene.PointerRouter ??= new MenuSeamBlocker();
        return GameScene.BuildBoard(scene);
    }
}
