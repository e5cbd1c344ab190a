using System.Collections;
using System.Globalization;
using System.Text;
using Kestrane.Assessment.App;
using Kestrane.Assessment.Data;
using Kestrane.Engine.Core;
using Kestrane.Engine.Logging;
using Kestrane.Engine.Net;
using Kestrane.Engine.Storage;

namespace Kestrane.Assessment.Network;

/// <summary>
/// Sends the client's consent record once the registration form is completed, retrying every 2 seconds until
/// the service accepts it (a 2xx answer); then marks the user registered and erases the stored personal values.
/// The sending routine runs on the manager initializer so it outlives the registration page.
/// <para>
/// One submission runs at a time: a new one ends the one running. Each attempt follows no redirect and gives up
/// after the settings' request time-out. A refusal that retrying cannot mend (a 4xx other than 408 and 429) ends
/// the loop and is remembered in the store, so a restart does not send the refused record again. Delivery is at
/// least once: an answer lost on the way back makes the next attempt a second copy.
/// </para>
/// </summary>
public sealed class OneTrust
{
    // Stryker disable once String : set before the first send and read by nothing else
    public string body = string.Empty;

    // Stryker disable once String : set before the first send and read by nothing else
    public string baseURL = string.Empty;

    private static OneTrust? current;
    private readonly SecondsWait _requestDelay;
    private int _timeoutSeconds;
    private Routine? _routine;

    public OneTrust()
    {
        _requestDelay = Wait.Seconds(2f);
        bool registered = Database.IsUserRegistered();
        bool completed = Database.IsFormCompleted();
        if (completed && !registered)
        {
            InitRequest();
        }
    }

    /// <summary>Raised on the main thread whenever <see cref="State"/> changes.</summary>
    public static event Action? StateChanged;

    public static ConsentState State { get; private set; }

    private static IKeyValueStore Store => Services.Get<IKeyValueStore>();

    /// <summary>
    /// At start-up: a record that an earlier run saved with consent but never delivered is sent again, unless the
    /// service refused it. Nothing happens (and nothing is logged) when no record is pending.
    /// </summary>
    public static void ResumePending()
    {
        IKeyValueStore store = Store;
        if (store.GetInt(Database.UserRegisteredKey) != 0 || store.GetInt(Database.UserFormCompleted) == 0 || !HoldsPendingValues(store))
        {
            return;
        }

        if (store.GetInt(Database.ConsentRefusedKey) == 1)
        {
            Log.Info("[OneTrust] The pending consent record was refused by the service: it waits for the form to be saved again.");
            SetState(ConsentState.Refused);
            return;
        }

        Log.Info("[OneTrust] A consent record of an earlier run is pending: sending it again.");
        _ = new OneTrust();
    }

    /// <summary>Ends the running submission, if any: nothing more is sent, and a transfer in flight is cancelled.</summary>
    public static void EndRunning()
    {
        OneTrust? running = current;
        current = null;
        running?._routine?.Stop();
        SetState(ConsentState.None);
    }

    /// <summary>True when the store holds the three personal values of a record not yet delivered.</summary>
    public static bool HoldsPendingValues(IKeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        return store.GetString("name").Length > 0 && store.GetString("surname").Length > 0 && store.GetString("email").Length > 0;
    }

    internal static void ResetForTests()
    {
        StateChanged = null;
        EndRunning();
    }

    private static void SetState(ConsentState state)
    {
        if (State == state)
        {
            return;
        }

        State = state;
        StateChanged?.Invoke();
    }

    // 408 (time-out) and 429 (too many requests) ask to come back later; any other 4xx will not change by retrying.
    private static bool IsRefusal(int status) => status is >= 400 and < 500 and not 408 and not 429;

    private void InitRequest()
    {
        IKeyValueStore store = Store;
        string mail = store.GetString("email");
        string name = store.GetString("name");
        string surname = store.GetString("surname");
        ConnectionSettings settings = ConnectionManager.ConnectionSettings
            ?? throw new InvalidOperationException("The consent submission needs the connection settings: ConnectionSettings.Initialize has not run.");
        body = ConsentBody.Build(settings.OneTrustBodyTemplate(), name, surname, mail);
        baseURL = settings.oneTrustBaseURL;
        _timeoutSeconds = Math.Max(1, settings.defaultRequestTimeout);
        if (name.Length == 0 || surname.Length == 0 || mail.Length == 0)
        {
            return;
        }

        ManagerInitializer host = ManagerInitializer.Instance.IsLive()
            ? ManagerInitializer.Instance!
            : throw new InvalidOperationException("No manager initializer is running: the consent submission is hosted on it.");
        EndRunning();
        current = this;
        SetState(ConsentState.Sending);
        _routine = host.StartRoutine(SendRequest());
    }

    private IEnumerator SendRequest()
    {
        IKeyValueStore store = Store;
        byte[] payload = Encoding.UTF8.GetBytes(body);
        try
        {
            while (true)
            {
                HttpOperation? operation = null;
                int status = 0;
                bool accepted = false;
                try
                {
                    if (ConsentAddress.IsAllowed(baseURL))
                    {
                        operation = Send(payload);
                        while (!operation.IsDone)
                        {
                            yield return null;
                        }

                        status = operation.StatusCode;
                        accepted = operation.Succeeded && status is >= 200 and < 300;
                    }
                    else
                    {
                        Log.Error("[OneTrust] Consent not sent: the consent address must use HTTPS, or plain HTTP to this machine.");
                    }
                }
                finally
                {
                    // Also when the submission is ended mid-transfer: releasing a running operation cancels it.
                    operation?.Dispose();
                }

                if (accepted)
                {
                    Log.Info("OneTrust Success \n" + status.ToString(CultureInfo.InvariantCulture));
                    store.SetInt(Database.UserRegisteredKey, 1);
                    store.SetString("name", string.Empty);
                    store.SetString("surname", string.Empty);
                    store.SetString("email", string.Empty);
                    store.Flush();
                    SetState(ConsentState.None);
                    yield break;
                }

                Log.Error("One Trust Error : " + status.ToString(CultureInfo.InvariantCulture));
                store.SetInt(Database.UserRegisteredKey, 0);
                if (IsRefusal(status))
                {
                    Log.Error("[OneTrust] The consent service refused the record: it is not sent again until the form is saved again.");
                    store.SetInt(Database.ConsentRefusedKey, 1);
                    store.Flush();
                    SetState(ConsentState.Refused);
                    yield break;
                }

                store.Flush();
                SetState(ConsentState.Retrying);
                yield return _requestDelay;
                if (store.GetInt(Database.UserRegisteredKey) == 1)
                {
                    yield break;
                }
            }
        }
        finally
        {
            if (ReferenceEquals(current, this))
            {
                current = null;
            }
        }
    }

    private HttpOperation Send(byte[] payload)
    {
        HttpRequest request = Services.Get<HttpService>().PostRaw(baseURL, payload, "application/json");
        // Stryker disable once Statement : the raw body already carries this content type
        request.SetHeader("Content-Type", "application/json");
        request.SetHeader("Accept", "*/*");
        request.SetHeader("Accept-Encoding", "gzip, deflate, br");
        request.SetHeader("Connection", "keep-alive");

        // A redirect would carry the personal values to an address nobody configured, and one that turns the POST
        // into a GET would be taken for a delivery: the 3xx counts as a failed attempt instead.
        request.FollowsRedirects = false;
        request.TimeoutSeconds = _timeoutSeconds;
        return request.Send();
    }
}
