namespace Threefold.Engine.UI;

/// <summary>Calls its click listeners when pressed and released over it while interactable.</summary>
public sealed class Button : Selectable
{
    public UiEvent OnClick { get; } = new();

    internal override void Click()
    {
        if (IsInteractable())
        {
            OnClick.Invoke();
        }
    }
}
