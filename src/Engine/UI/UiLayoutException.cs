namespace Threefold.Engine.UI;

/// <summary>A menu layout that cannot be read or does not fit its menu class.</summary>
public sealed class UiLayoutException : Exception
{
    public UiLayoutException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}
