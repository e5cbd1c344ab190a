namespace Kestrane.ConsentReceiver;

/// <summary>The body of every refusal: <c>{"error": reason}</c>.</summary>
public sealed record ConsentError(string Error);
