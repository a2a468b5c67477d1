using Threefold.Engine;

namespace Threefold.Testing;

/// <summary>Stands in for the full-screen menus of the recorder: while one is open, presses stop here.</summary>
public sealed class MenuSeamBlocker : IPointerRouter
{
    public bool Handle(in PointerEvent pointerEvent) => MenuRecorder.Open.Count > 0;
}
