namespace Vorrel.UI;

/// <summary>Draw layers of the menu stack, lowest first; the value indexes the open lists.</summary>
public enum eUILayer
{
    Background = 0,
    Menu = 1,
    Popup = 2,
    AlwaysOnTop = 3,
}
