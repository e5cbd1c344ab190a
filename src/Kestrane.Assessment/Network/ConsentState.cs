namespace Kestrane.Assessment.Network;

/// <summary>Where the client's consent record stands, as the practitioner is told on the welcome page.</summary>
public enum ConsentState
{
    /// <summary>Nothing pending: delivered, withdrawn, or never given.</summary>
    None,

    /// <summary>The first attempt is on its way.</summary>
    Sending,

    /// <summary>An attempt failed; the next one follows after the pause.</summary>
    Retrying,

    /// <summary>The service refused the record; nothing more is sent until the form is saved again.</summary>
    Refused,
}
