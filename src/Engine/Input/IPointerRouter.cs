namespace Threefold.Engine;

/// <summary>
/// Takes pointer events before the scene does (the user-interface kit). Returning true from a
/// press means an element took it, so the scene below never sees it.
/// </summary>
public interface IPointerRouter
{
    bool Handle(in PointerEvent pointerEvent);

    /// <summary>After the frame's pointer events (also in frames without any): what the pointer rests on may have changed.</summary>
    void AfterEvents(InputState input)
    {
    }
}
