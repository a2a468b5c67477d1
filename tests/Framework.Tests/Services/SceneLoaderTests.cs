/*
 * Checks loading by build index: Register ties an index to a factory, and LoadSceneAsync runs it,
 * makes the result Scene.Current and raises SceneLoaded, with the outcome known as soon as the
 * call returns.
 */
using Threefold.Engine;

namespace Framework.Tests.Services;

[Collection(ServicesCollection.Name)]
public sealed class SceneLoaderTests : IDisposable
{
    private readonly ServiceScene world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void loading_an_index_replaces_the_current_scene_and_clears_the_old_one()
    {
        var old = world.Scene.CreateObject("Filter");
        Scene? built = null;
        Scene? announced = null;
        SceneLoader.Register(1, () => built = new Scene("Game"));
        SceneLoader.SceneLoaded += scene => announced = scene;

        var operation = SceneLoader.LoadSceneAsync(1);

        Assert.True(operation.Succeeded);
        Assert.NotNull(built);
        Assert.Same(built, Scene.Current);
        Assert.Same(built, announced);

        // The old scene's objects go at the end of its frame.
        world.Scene.Step(1f / 60f);
        Assert.True(old.IsDestroyed);
    }

    [Fact]
    public void an_index_without_a_scene_loads_nothing()
    {
        var operation = SceneLoader.LoadSceneAsync(7);

        // An unregistered index throws nothing; the failure shows in Succeeded and the log, and
        // the current scene stays.
        Assert.False(operation.Succeeded);
        Assert.Same(world.Scene, Scene.Current);
        Assert.Contains(EngineLog.Entries, e => e.Message == "No scene is registered under build index 7");
    }
}
