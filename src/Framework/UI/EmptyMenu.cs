namespace Vorrel.UI;

/// <summary>The input blocker: its resource is a screen-covering element that catches every tap.</summary>
public class EmptyMenu : BaseUIMenu
{
}
