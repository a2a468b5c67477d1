using Threefold.Engine;

namespace Threefold.Platform.Ads;

/// <summary>Why a load ended without an advert.</summary>
public sealed class AdFailedToLoadEventArgs : EventArgs
{
    public AdFailedToLoadEventArgs(string message) => Message = message;

    public string Message { get; }
}
