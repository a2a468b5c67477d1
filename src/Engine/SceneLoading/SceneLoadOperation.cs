namespace Threefold.Engine;

/// <summary>The outcome of a scene load; done at once, failed when no scene was built.</summary>
public sealed class SceneLoadOperation
{
    public SceneLoadOperation(int buildIndex, Scene? scene)
    {
        BuildIndex = buildIndex;
        Scene = scene;
    }

    public int BuildIndex { get; }

    public Scene? Scene { get; }

    public bool IsDone => true;

    public bool Succeeded => Scene is not null;
}
