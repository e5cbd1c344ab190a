namespace Kestrane.Assessment.Network;

/// <summary>One client's consent record as it waits to be sent: the values the registration gate accepted.</summary>
public readonly record struct PendingConsent(string Name, string Surname, string Mail)
{
    /// <summary>Whether every value is there; a record without one is never sent.</summary>
    public bool IsComplete => Name.Length > 0 && Surname.Length > 0 && Mail.Length > 0;
}
