namespace Kestrane.ConsentReceiver;

/// <summary>One accepted consent record, as the app sends it (the token is checked, never kept).</summary>
public sealed record ConsentRecord(
    string Identifier,
    string PurposeId,
    string TransactionType,
    string FirstName,
    string LastName,
    string ContactCountry,
    string ContactCity,
    string LastTransactionSystem,
    string PreferenceAreaAestheticMedicine);
