namespace Kestrane.ConsentReceiver;

/// <summary>Either a record or the status and reason of its refusal; reasons name fields, never their values.</summary>
internal readonly record struct ConsentReadResult(ConsentRecord? Record, int Status, string Reason)
{
    public static ConsentReadResult Accepted(ConsentRecord record) => new(record, StatusCodes.Status200OK, string.Empty);

    public static ConsentReadResult Invalid(string reason) => new(null, StatusCodes.Status400BadRequest, reason);

    public static ConsentReadResult Unauthorized(string reason) => new(null, StatusCodes.Status401Unauthorized, reason);
}
