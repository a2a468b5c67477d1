namespace Threefold.Engine.UI;

/// <summary>
/// One active element as a test sees it: its path, screen rectangle, the text of its label (if it
/// has one) and, for buttons and toggles, whether it can be used now.
/// </summary>
public sealed record UiElementInfo(string Path, Rect ScreenRect, string? Text, bool? Interactable, bool CatchesPresses)
{
    public override string ToString()
    {
        var r = ScreenRect;
        var text = Text is null ? "" : $" \"{Text}\"";
        var state = Interactable switch { true => " [interactable]", false => " [not interactable]", null => "" };
        return $"{Path} ({r.X:0.#},{r.Y:0.#} {r.Width:0.#}x{r.Height:0.#}){text}{state}";
    }
}
