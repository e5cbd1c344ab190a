namespace Kestrane.ConsentReceiver;

/// <summary>A record as listed by the admin endpoints.</summary>
public sealed record StoredConsent(ConsentReceipt Receipt, ConsentRecord Record);
