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
        return $"{Path} ({r.x:0.#},{r.y:0.#} {r.width:0.#}x{r.height:0.#}){text}{state}";
    }
}
