using Threefold.Engine;

namespace Vorrel.UI;

/// <summary>Root of the user-interface components of the framework.</summary>
public abstract class BaseUIComp : Component
{
}
