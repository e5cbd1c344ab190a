namespace Kestrane.ConsentReceiver;

/// <summary>What the receiver answers for an accepted record.</summary>
public sealed record ConsentReceipt(string ReceiptId, DateTimeOffset ReceivedAt);
