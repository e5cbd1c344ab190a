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
/// the service accepts it; then marks the user registered and erases the stored personal values. The sending
/// routine runs on the manager initializer so it outlives the registration page.
/// </summary>
public sealed class OneTrust
{
    public string body = string.Empty;
    public string baseURL = string.Empty;

    private readonly SecondsWait _requestDelay;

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

    private static IKeyValueStore Store => Services.Get<IKeyValueStore>();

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
        if (name.Length == 0 || surname.Length == 0 || mail.Length == 0)
        {
            return;
        }

        ManagerInitializer host = ManagerInitializer.Instance.IsLive()
            ? ManagerInitializer.Instance!
            : throw new InvalidOperationException("No manager initializer is running: the consent submission is hosted on it.");
        host.StartRoutine(SendRequest());
    }

    private IEnumerator SendRequest()
    {
        IKeyValueStore store = Store;
        byte[] payload = Encoding.UTF8.GetBytes(body);
        while (true)
        {
            HttpOperation? operation = null;
            if (ConsentAddress.IsAllowed(baseURL))
            {
                HttpRequest request = Services.Get<HttpService>().PostRaw(baseURL, payload, "application/json");
                request.SetHeader("Content-Type", "application/json");
                request.SetHeader("Accept", "*/*");
                request.SetHeader("Accept-Encoding", "gzip, deflate, br");
                request.SetHeader("Connection", "keep-alive");
                request.TimeoutSeconds = 0;
                operation = request.Send();
                while (!operation.IsDone)
                {
                    yield return null;
                }
            }
            else
            {
                Log.Error("[OneTrust] Consent not sent: the consent address must use HTTPS, or plain HTTP to this machine.");
            }

            int status = operation?.StatusCode ?? 0;
            if (operation is { Succeeded: true })
            {
                Log.Info("OneTrust Success \n" + status.ToString(CultureInfo.InvariantCulture));
                store.SetInt(Database.UserRegisteredKey, 1);
                store.SetString("name", string.Empty);
                store.SetString("surname", string.Empty);
                store.SetString("email", string.Empty);
            }
            else
            {
                Log.Error("One Trust Error : " + status.ToString(CultureInfo.InvariantCulture));
                store.SetInt(Database.UserRegisteredKey, 0);
                yield return _requestDelay;
            }

            store.Flush();
            operation?.Dispose();
            if (store.GetInt(Database.UserRegisteredKey) == 1)
            {
                yield break;
            }
        }
    }
}
