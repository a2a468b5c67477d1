using Threefold.Engine;
using Threefold.Engine.UI;

namespace Vorrel.UI;

/// <summary>A menu resource read from its JSON layout under the assets folder.</summary>
internal sealed class LayoutMenuResource : IMenuResource
{
    private readonly UiLayout layout;

    private LayoutMenuResource(UiLayout layout)
    {
        this.layout = layout;
    }

    public static IMenuResource? Load(string path) =>
        UiLayoutLoader.Load(path) is { } layout ? new LayoutMenuResource(layout) : null;

    public BaseUIMenu Build(SceneObject inactiveParent) => UiLayoutLoader.Instantiate<BaseUIMenu>(layout, inactiveParent);
}
