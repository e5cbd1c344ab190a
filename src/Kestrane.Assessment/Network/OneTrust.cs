using System.Globalization;
using Kestrane.Assessment.Data;
using Kestrane.Engine.Core;
using Kestrane.Engine.Logging;
using Kestrane.Engine.Storage;

namespace Kestrane.Assessment.Network;

/// <summary>
/// Sends the clients' consent records, oldest first, each in turn: a failed attempt is retried every 2 seconds
/// until the service accepts the record (a 2xx answer), which erases that record's values; when it is the record of
/// the client at the form, that client is marked registered. The sending routine runs on the manager initializer
/// so it outlives the registration page.
/// <para>
/// A 429 or 503 answer with Retry-After (seconds or an HTTP date, at most 10 minutes) sets a longer pause: its end
/// is kept in the store ("consentQueue.notBefore", UTC), so a restart, and a routine started for a new client, wait
/// out what is left of it. The pauses are waited on the frame clock, as routines wait.
/// </para>
/// <para>
/// One routine sends at a time. Each attempt follows no redirect, never reads the answer's body, and gives up after
/// the settings' request time-out; the log names a failed one by its status, or by what kept the answer from coming.
/// A refusal that retrying cannot mend (a 4xx other than 408 and 429) marks that record refused in the store, so it
/// is not sent again, not even after a restart, until its client's form is saved again; the routine goes on with
/// the next one. Delivery is at least once: an answer lost on the way back makes the next attempt a second copy;
/// a record the service acknowledged is erased at once and never sent again.
/// </para>
/// </summary>
public sealed partial class OneTrust
{
    // Stryker disable once String : set before each send and read by nothing else
    public string body = string.Empty;

    // Stryker disable once String : set before each send and read by nothing else
    public string baseURL = string.Empty;

    private const float PauseSeconds = 2f;

    private static readonly TimeSpan pause = TimeSpan.FromSeconds(PauseSeconds);
    private static OneTrust? current;
    private static bool failing;
    private static DateTimeOffset? pausedUntil;
    private readonly SecondsWait _requestDelay;
    private Routine? _routine;

    // The record this routine is sending or waiting to retry.
    private int _record = ConsentQueue.None;

    public OneTrust()
    {
        _requestDelay = Wait.Seconds(PauseSeconds);
        bool registered = Database.IsUserRegistered();
        bool completed = Database.IsFormCompleted();
        if (completed && !registered)
        {
            InitRequest();
        }
    }

    private OneTrust(SecondsWait requestDelay) => _requestDelay = requestDelay;

    /// <summary>Raised on the main thread whenever <see cref="State"/>, <see cref="Waiting"/> or <see cref="NextAttempt"/> changes.</summary>
    public static event Action? StateChanged;

    /// <summary>Where the records stand, as the practitioner is told on the welcome page.</summary>
    public static ConsentState State { get; private set; }

    /// <summary>How many records wait to be sent, the current client's included.</summary>
    public static int Waiting { get; private set; }

    /// <summary>Whether the client at the form has a record that is not delivered yet (waiting or refused).</summary>
    public static bool CurrentClientPending { get; private set; }

    /// <summary>How many records of earlier clients the service refused: they wait for the practitioner to correct or drop them.</summary>
    public static int RefusedEarlier { get; private set; }

    /// <summary>When the next attempt is due (UTC) while the service's pause is longer than the usual 2 seconds; else null.</summary>
    public static DateTimeOffset? NextAttempt { get; private set; }

    /// <summary>The wall clock that the kept pause is measured by; tests set their own.</summary>
    internal static TimeProvider Clock { get; set; } = TimeProvider.System;

    private static IKeyValueStore Store => Services.Get<IKeyValueStore>();

    /// <summary>
    /// At start-up: a record left by an earlier version in the single-record keys joins the queue, the client at the
    /// form is a new one (the records of earlier clients wait as theirs), refused records older than the settings'
    /// <c>refusedRecordDays</c> are erased, and the waiting records are sent. Nothing is logged when none is held.
    /// </summary>
    public static void ResumePending()
    {
        IKeyValueStore store = Store;
        bool changed = ConsentQueue.TakeInSingleRecord(store, Clock.GetUtcNow());
        int days = ConnectionManager.ConnectionSettings?.refusedRecordDays ?? ConnectionSettings.DefaultRefusedRecordDays;
        int expired = days > 0 ? ConsentQueue.EraseRefusedBefore(store, Clock.GetUtcNow() - TimeSpan.FromDays(days)) : 0;
        if (expired > 0)
        {
            Log.Info("[OneTrust] Refused consent records erased after " + days.ToString(CultureInfo.InvariantCulture) + " days: " + expired.ToString(CultureInfo.InvariantCulture) + ".");
            changed = true;
        }

        if (store.GetInt(ConsentQueue.CurrentKey, ConsentQueue.None) != ConsentQueue.None && store.GetInt(Database.UserRegisteredKey) == 0)
        {
            ConsentQueue.SetCurrentClient(store, ConsentQueue.None);
            changed = true;
        }

        if (changed)
        {
            store.Flush();
        }

        int held = ConsentQueue.CountHeld(store);
        int waiting = ConsentQueue.CountWaiting(store);
        if (held > waiting)
        {
            Log.Info("[OneTrust] Consent records the service refused are kept, not sent: " + (held - waiting).ToString(CultureInfo.InvariantCulture) + ".");
        }

        if (waiting > 0)
        {
            Log.Info("[OneTrust] Consent records of an earlier run are waiting: " + waiting.ToString(CultureInfo.InvariantCulture) + ". Sending them.");
            StartSending();
        }

        Publish();
    }

    /// <summary>
    /// The client at the form gave consent: their record takes these values, in its place in the queue when they
    /// have one already (an attempt with the old values is cancelled), else at the end. Flushed by the caller.
    /// </summary>
    public static void PutCurrentClient(PendingConsent record)
    {
        IKeyValueStore store = Store;
        int number = ConsentQueue.CurrentClient(store);
        if (number == ConsentQueue.None)
        {
            ConsentQueue.SetCurrentClient(store, ConsentQueue.Add(store, record));
        }
        else
        {
            StopIfSending(number);
            ConsentQueue.Replace(store, number, record);
        }

        Publish();
    }

    /// <summary>The client at the form withdrew consent: their record, if not delivered yet, is ended and erased; the others stay.</summary>
    public static void WithdrawCurrentClient()
    {
        IKeyValueStore store = Store;
        int number = ConsentQueue.CurrentClient(store);
        if (number != ConsentQueue.None)
        {
            bool stopped = StopIfSending(number);
            ConsentQueue.Remove(store, number);
            if (stopped)
            {
                StartSending(); // on with the records of earlier clients
            }
        }

        Publish();
    }

    /// <summary>
    /// The client at the form is done: their record, if not delivered yet, waits as any other, and the form is free
    /// for the next client, who is neither registered nor has completed the form.
    /// </summary>
    public static void EndCurrentClient()
    {
        IKeyValueStore store = Store;
        ConsentQueue.SetCurrentClient(store, ConsentQueue.None);
        store.SetInt(Database.UserRegisteredKey, 0);
        store.SetInt(Database.UserFormCompleted, 0);
        store.Flush();
        Publish();
    }

    /// <summary>A refused record of an earlier client, with a corrected address: it waits again, in its place, and is sent.</summary>
    public static void CorrectAddress(int number, string mail)
    {
        ArgumentNullException.ThrowIfNull(mail);
        IKeyValueStore store = Store;
        if (!ConsentQueue.Holds(store, number) || !ConsentQueue.IsRefused(store, number))
        {
            return;
        }

        PendingConsent record = ConsentQueue.Get(store, number);
        ConsentQueue.Replace(store, number, record with { Mail = mail });
        store.Flush();
        StartSending();
        Publish();
    }

    /// <summary>A refused record of an earlier client is dropped: its values are erased.</summary>
    public static void Drop(int number)
    {
        IKeyValueStore store = Store;
        if (!ConsentQueue.Holds(store, number) || !ConsentQueue.IsRefused(store, number))
        {
            return;
        }

        ConsentQueue.Remove(store, number);
        store.Flush();
        Publish();
    }

    /// <summary>The refused records of earlier clients (not the one at the form), oldest first.</summary>
    public static List<int> RefusedRecordsOfEarlierClients()
    {
        IKeyValueStore store = Store;
        int own = ConsentQueue.CurrentClient(store);
        List<int> refused = ConsentQueue.Refused(store);
        refused.Remove(own);
        return refused;
    }

    /// <summary>Ends the running routine, if any: nothing more is sent, and a transfer in flight is cancelled. The records stay.</summary>
    public static void EndRunning()
    {
        OneTrust? running = current;
        current = null;
        running?._routine?.Stop();
        failing = false;
        pausedUntil = null;
        SetState(ConsentState.None, 0, false, null, RefusedEarlier);
    }

    internal static void ResetForTests()
    {
        StateChanged = null;
        Clock = TimeProvider.System;
        RefusedEarlier = 0;
        EndRunning();
    }

    /// <summary>
    /// Starts a routine over the queue unless one runs already (it picks up records added since) or none waits:
    /// <see cref="InitRequest"/> decides.
    /// </summary>
    private static void StartSending() => new OneTrust(Wait.Seconds(PauseSeconds)).InitRequest();

    /// <summary>Ends the running routine when it is busy with this record; returns whether it did.</summary>
    private static bool StopIfSending(int number)
    {
        if (current is null || current._record != number)
        {
            return false;
        }

        OneTrust running = current;
        current = null;
        running._routine?.Stop();
        return true;
    }

    /// <summary>Works out the state from the store and tells the listeners when it changed.</summary>
    private static void Publish()
    {
        IKeyValueStore store = Store;
        int waiting = ConsentQueue.CountWaiting(store);
        int own = ConsentQueue.CurrentClient(store);
        ConsentState state = own != ConsentQueue.None && ConsentQueue.IsRefused(store, own) ? ConsentState.Refused
            : waiting == 0 ? ConsentState.None
            : failing ? ConsentState.Retrying
            : ConsentState.Sending;
        SetState(state, waiting, own != ConsentQueue.None, state == ConsentState.Retrying ? pausedUntil : null, RefusedRecordsOfEarlierClients().Count);
    }

    private static void SetState(ConsentState state, int waiting, bool ownPending, DateTimeOffset? nextAttempt, int refusedEarlier)
    {
        if (State == state && Waiting == waiting && CurrentClientPending == ownPending && NextAttempt == nextAttempt && RefusedEarlier == refusedEarlier)
        {
            return;
        }

        State = state;
        Waiting = waiting;
        CurrentClientPending = ownPending;
        NextAttempt = nextAttempt;
        RefusedEarlier = refusedEarlier;
        StateChanged?.Invoke();
    }
}
