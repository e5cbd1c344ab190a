using System.Globalization;
using Kestrane.Engine.Net;

namespace Kestrane.Assessment.Network;

/// <summary>
/// How the log names a consent attempt that delivered nothing, after "One Trust Error : ": the status of an answer
/// that came (an error status or a redirect), else what kept an answer from coming. Never the address or the record.
/// </summary>
internal static class FailedAttempt
{
    /// <summary>When the consent address is refused before anything is sent.</summary>
    public const string AddressNotAllowed = "address not allowed";

    public static string Describe(HttpOperation operation) => operation.Failure switch
    {
        HttpFailure.None or HttpFailure.ErrorStatus => operation.StatusCode.ToString(CultureInfo.InvariantCulture),
        HttpFailure.TimedOut => "no answer within " + operation.Request.TimeoutSeconds.ToString(CultureInfo.InvariantCulture) + " s",
        HttpFailure.ConnectionRefused => "connection refused",
        HttpFailure.UnknownHost => "unknown host",
        HttpFailure.CannotConnect => "cannot connect",
        HttpFailure.SecureConnection => "secure connection failed",
        HttpFailure.ConnectionLost => "connection lost before the whole answer",
        HttpFailure.InvalidAnswer => "not an HTTP answer",
        HttpFailure.BodyOverLimit => "answer body over the limit",
        HttpFailure.InvalidAddress => "invalid address",
        HttpFailure.ServiceClosed => "the app is closing",
        _ => "transfer failed",
    };
}
