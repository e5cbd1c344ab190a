using Kestrane.Assessment.App;
using Kestrane.Engine.Net;

namespace Kestrane.Assessment.Network;

/// <summary>
/// Request defaults, service addresses and the consent body template. The shipped values point at the local
/// consent receiver; deployment values (the real endpoint and its tokens) belong in the user's override file.
/// </summary>
public sealed class ConnectionSettings : ManagerSettings
{
    public float connectionCheckInterval;

    public float requestProgressUpdateRate = 1.0f;
    // Stryker disable once String : read by nothing; kept so that settings files that set it still load
    public string connectionCheckUrl = "https://www.example.com/";
    public int defaultRequestTimeout = 5;

    /// <summary>
    /// The most bytes of an answer's body the request layer keeps, counted unpacked (1 MB); a longer body fails the
    /// request. Each body is held in memory whole, so this bounds what a faulty or hostile peer can make the app hold.
    /// 0 or less means the 1 MB.
    /// </summary>
    public int maxAnswerBodyBytes = (int)HttpRequest.DefaultMaxBodyBytes;
    public string? baseURL;
    // Stryker disable once String : read by nothing; kept so that settings files that set it still load
    public string loginEventURL = string.Empty;
    // Stryker disable once String : read by nothing; kept so that settings files that set it still load
    public string subscribeEventURL = string.Empty;
    // Stryker disable once String : read by nothing; kept so that settings files that set it still load
    public string updateEventURL = string.Empty;
    // Stryker disable once String : read by nothing; kept so that settings files that set it still load
    public string recoverPasswordEventURL = string.Empty;
    // Stryker disable once String : read by nothing; kept so that settings files that set it still load
    public string deleteAccountEventURL = string.Empty;
    // Stryker disable once String : read by nothing; kept so that settings files that set it still load
    public string readAccountEventURL = string.Empty;
    // Stryker disable once String : read by nothing; kept so that settings files that set it still load
    public string userAuthentication = string.Empty;
    // Stryker disable once String : read by nothing; kept so that settings files that set it still load
    public string pswAuthentication = string.Empty;

    // Stryker disable once String : without an address nothing is sent, and text that is no address is refused the same way
    public string oneTrustBaseURL = string.Empty;

    /// <summary>The consent record template: JSON written with single quotes, placeholders "_mail", "_name", "_surname", "_country", "_city".</summary>
    public string oneTrustBodyTemplate = string.Empty;

    /// <summary>
    /// Whether every client gives consent of their own: "New client" then opens the registration form for the next
    /// one. Off for a deployment that records a single device owner's consent once.
    /// </summary>
    public bool consentForEveryClient = true;

    /// <summary>How many days a record the service refused is kept for the practitioner to correct; 0 keeps it until dropped.</summary>
    public int refusedRecordDays = DefaultRefusedRecordDays;

    public const int DefaultRefusedRecordDays = 30;

    public override void Initialize() => ConnectionManager.Initialize(this);

    public override object? PrepareData() => null;

    public void OnConnectionStatusChanged(bool isConnected) => ConnectionManager.IsConsideredOffline = !isConnected;

    public void OnIsConsideredOffline()
    {
    }

    public string OneTrustBodyTemplate() => oneTrustBodyTemplate;
}
