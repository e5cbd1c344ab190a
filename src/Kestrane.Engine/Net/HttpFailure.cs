namespace Kestrane.Engine.Net;

/// <summary>
/// What ended an <see cref="HttpOperation"/> without success, for callers that act on the kind or say it in their own
/// words; <see cref="HttpOperation.Error"/> says the same in a line of its own. The order groups them, as the
/// operation's flags read them: the faults that leave no whole answer (connection errors), then the error status
/// (a protocol error), then the faults of a body (data errors).
/// </summary>
public enum HttpFailure
{
    /// <summary>Not done yet, or done with success.</summary>
    None,

    /// <summary>Not an absolute http or https address: nothing was sent.</summary>
    InvalidAddress,

    /// <summary>The host name could not be resolved.</summary>
    UnknownHost,

    /// <summary>Nothing listens at the address.</summary>
    ConnectionRefused,

    /// <summary>Connecting failed otherwise: it timed out, or the host or network could not be reached.</summary>
    CannotConnect,

    /// <summary>The TLS handshake failed.</summary>
    SecureConnection,

    /// <summary>The request's time-out passed before the transfer ended.</summary>
    TimedOut,

    /// <summary>The connection closed or broke before the answer was whole.</summary>
    ConnectionLost,

    /// <summary>What came back is not an HTTP answer the client can read.</summary>
    InvalidAnswer,

    /// <summary>The service closed while the transfer ran, or before it started.</summary>
    ServiceClosed,

    /// <summary>Any other fault of the transfer.</summary>
    TransferFailed,

    /// <summary>An answer with status 400 or above.</summary>
    ErrorStatus,

    /// <summary>The answer's body ran past the request's <see cref="HttpRequest.MaxBodyBytes"/>.</summary>
    BodyOverLimit,

    /// <summary>An image GET whose body is not a whole picture within the decoder's size limit.</summary>
    NotAPicture,
}
