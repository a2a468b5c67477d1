namespace Threefold.Engine;

/// <summary>
/// A recipe for a scene object: <see cref="Scene.Instantiate"/> runs it on a fresh, still inactive
/// object, places the object, and only then activates it, so components wake up already in place.
/// </summary>
public sealed class Template
{
    private readonly Action<SceneObject> build;

    public Template(string name, Action<SceneObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    internal void Build(SceneObject target) => build(target);
}
