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

/// <summary>The sending routine: one attempt after another, each pause waited out on the frame clock.</summary>
public sealed partial class OneTrust
{
    // 408 (time-out) and 429 (too many requests) ask to come back later; any other 4xx will not change by retrying.
    private static bool IsRefusal(int status) => status is >= 400 and < 500 and not 408 and not 429;

    /// <summary>What is left of the pause the service asked for, at most the longest it may ask; one that has passed is forgotten.</summary>
    private static TimeSpan PauseLeft(IKeyValueStore store)
    {
        if (ConsentQueue.NotBefore(store) is not { } notBefore)
        {
            return TimeSpan.Zero;
        }

        TimeSpan left = RetryAfter.Capped(notBefore - Clock.GetUtcNow());
        if (left == TimeSpan.Zero)
        {
            ConsentQueue.SetNotBefore(store, null);
        }

        return left;
    }

    private void InitRequest()
    {
        if (current is not null || ConsentQueue.FirstWaiting(Store) == ConsentQueue.None)
        {
            return;
        }

        _ = ConnectionManager.ConnectionSettings
            ?? throw new InvalidOperationException("The consent submission needs the connection settings: ConnectionSettings.Initialize has not run.");
        ManagerInitializer host = ManagerInitializer.Instance.IsLive()
            ? ManagerInitializer.Instance!
            : throw new InvalidOperationException("No manager initializer is running: the consent submission is hosted on it.");
        current = this;
        _routine = host.StartRoutine(SendRequest());
    }

    private IEnumerator SendRequest()
    {
        IKeyValueStore store = Store;
        try
        {
            while (true)
            {
                _record = ConsentQueue.FirstWaiting(store);
                if (_record == ConsentQueue.None)
                {
                    failing = false;
                    Publish();
                    yield break;
                }

                // A pause the service asked for, in this run or an earlier one, is waited out before anything is sent.
                TimeSpan left = PauseLeft(store);
                if (left > TimeSpan.Zero)
                {
                    failing = true;
                    pausedUntil = left > pause ? Clock.GetUtcNow() + left : null;
                    Publish();
                    Log.Info("[OneTrust] The consent service asked for a pause: the next attempt follows in "
                        + Math.Ceiling(left.TotalSeconds).ToString(CultureInfo.InvariantCulture) + " s.");
                    yield return Wait.Seconds((float)left.TotalSeconds);
                    pausedUntil = null;
                    ConsentQueue.SetNotBefore(store, null);
                    continue;
                }

                PendingConsent record = ConsentQueue.Get(store, _record);
                ConnectionSettings settings = ConnectionManager.ConnectionSettings!;
                body = ConsentBody.Build(settings.OneTrustBodyTemplate(), record.Name, record.Surname, record.Mail);
                baseURL = settings.oneTrustBaseURL;
                int timeoutSeconds = Math.Max(1, settings.defaultRequestTimeout);
                Publish();

                HttpOperation? operation = null;
                int status = 0;
                bool accepted = false;
                string failure = FailedAttempt.AddressNotAllowed;
                TimeSpan? asked = null;
                try
                {
                    if (ConsentAddress.IsAllowed(baseURL))
                    {
                        operation = Send(Encoding.UTF8.GetBytes(body), timeoutSeconds);
                        while (!operation.IsDone)
                        {
                            yield return null;
                        }

                        status = operation.StatusCode;
                        accepted = operation.Succeeded && status is >= 200 and < 300;
                        failure = FailedAttempt.Describe(operation);
                        if (status is 429 or 503)
                        {
                            asked = RetryAfter.Read(operation.ResponseHeaders, Clock.GetUtcNow());
                        }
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
                    if (ConsentQueue.CurrentClient(store) == _record)
                    {
                        store.SetInt(Database.UserRegisteredKey, 1);
                    }

                    ConsentQueue.Remove(store, _record);
                    store.Flush();
                    failing = false;
                    continue;
                }

                Log.Error("One Trust Error : " + failure);
                if (IsRefusal(status))
                {
                    Log.Error("[OneTrust] The consent service refused a record: it is not sent again until its client's form is saved again.");
                    ConsentQueue.MarkRefused(store, _record, status, Clock.GetUtcNow());
                    store.Flush();
                    continue;
                }

                failing = true;
                if (asked > pause)
                {
                    // Kept on disk at once, so that a restart waits out the rest of it too; the loop's top waits it out.
                    ConsentQueue.SetNotBefore(store, Clock.GetUtcNow() + asked.Value);
                    store.Flush();
                    continue;
                }

                Publish();
                yield return _requestDelay;
            }
        }
        finally
        {
            if (ReferenceEquals(current, this))
            {
                current = null;
            }

            pausedUntil = null;
            _record = ConsentQueue.None;
        }
    }

    private HttpOperation Send(byte[] payload, int timeoutSeconds)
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
        request.TimeoutSeconds = timeoutSeconds;

        // Only the status counts; a body left unread cannot fill memory, however long the service makes it.
        request.KeepsBody = false;
        return request.Send();
    }
}
