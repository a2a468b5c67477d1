using Threefold.Engine;

namespace Threefold.Platform;

public enum WebRequestResult
{
    InProgress,
    Success,

    /// <summary>No answer: refused, unreachable, aborted or a broken transfer.</summary>
    ConnectionError,

    /// <summary>The server answered with an error status.</summary>
    ProtocolError,

    /// <summary>The answer came but was refused: a body over the size cap.</summary>
    DataProcessingError,
}
