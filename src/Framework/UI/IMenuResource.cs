using Threefold.Engine;

namespace Vorrel.UI;

/// <summary>A loaded menu resource that builds instances of its menu.</summary>
internal interface IMenuResource
{
    /// <summary>
    /// Builds the menu as the last child of <paramref name="inactiveParent"/>, in the active state
    /// the resource stores. The parent is inactive, so nothing wakes up before the stack has moved
    /// the menu into the container of the layer the menu asks for.
    /// </summary>
    BaseUIMenu Build(SceneObject inactiveParent);
}
