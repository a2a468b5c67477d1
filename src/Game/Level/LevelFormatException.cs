namespace Threefold;

/// <summary>A level text that cannot be played; the message names the cause in the player's words.</summary>
public sealed class LevelFormatException : FormatException
{
    public LevelFormatException(string message)
        : base(message)
    {
    }

    public LevelFormatException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
