namespace Threefold;

/// <summary>A screen whose buttons play the button sound themselves, on the screen's own sound source.</summary>
public interface IPlaysOwnButtonSound
{
}
