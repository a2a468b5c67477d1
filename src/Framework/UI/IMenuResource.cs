using Threefold.Engine;

namespace Vorrel.UI;

/// <summary>A loaded menu resource: the layer its menu asks for, and a way to build an instance of it.</summary>
internal interface IMenuResource
{
    eUILayer Layer { get; }

    /// <summary>Builds the menu as the last child of <paramref name="parent"/>, in the active state the resource stores.</summary>
    BaseUIMenu Instantiate(SceneObject parent);
}
