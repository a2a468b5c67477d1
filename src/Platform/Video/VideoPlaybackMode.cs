using Threefold.Engine;

namespace Threefold.Platform;

public enum VideoPlaybackMode
{
    /// <summary>Not prepared yet, or the video could not be read.</summary>
    None,

    /// <summary>Frames decoded by the ffmpeg program.</summary>
    DecodedFrames,

    /// <summary>No decoder: a still picture shown for the video's length.</summary>
    StillImage,
}
