using System.Globalization;
using Kestrane.Assessment.Data;
using Kestrane.Engine.Storage;

namespace Kestrane.Assessment.Network;

/// <summary>
/// The consent records not delivered yet, one per client, kept in the store in the order they were given. Record
/// <c>n</c> lives under "consent.n.name", "consent.n.surname", "consent.n.email" and "consent.n.refused"; the records
/// held are numbered from "consentQueue.first" up to (not including) "consentQueue.next", with gaps where a record
/// left out of turn. "consentQueue.current" names the record of the client at the registration form (-1 for none).
/// A refused record also keeps the service's status ("consent.n.refusedStatus") and when it was refused
/// ("consent.n.refusedOn", UTC, round-trip format), so it can be explained and erased in time.
/// "consentQueue.notBefore" holds the time (UTC) before which the service asked that nothing be sent, so a restart
/// waits out what is left of the pause. Changes reach disk with the store's next flush. Main thread only.
/// </summary>
public static class ConsentQueue
{
    public const string FirstKey = "consentQueue.first";
    public const string NextKey = "consentQueue.next";
    public const string CurrentKey = "consentQueue.current";
    public const string NotBeforeKey = "consentQueue.notBefore";

    /// <summary>The number meaning "no record".</summary>
    public const int None = -1;

    /// <summary>Appends a record at the end of the queue and returns its number; a record missing a value is never queued.</summary>
    public static int Add(IKeyValueStore store, PendingConsent record)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (!record.IsComplete)
        {
            throw new ArgumentException("A consent record is queued only with every value.", nameof(record));
        }

        int number = store.GetInt(NextKey);
        Write(store, number, record);
        store.SetInt(NextKey, number + 1);
        return number;
    }

    /// <summary>Puts new values into a held record, in its place in the queue; a refusal of the old values is forgotten.</summary>
    public static void Replace(IKeyValueStore store, int number, PendingConsent record)
    {
        ArgumentNullException.ThrowIfNull(store);
        Write(store, number, record);
    }

    /// <summary>Whether record <paramref name="number"/> is held (waiting or refused).</summary>
    public static bool Holds(IKeyValueStore store, int number)
    {
        ArgumentNullException.ThrowIfNull(store);
        return number >= 0 && store.HasKey(Key(number, "email"));
    }

    public static PendingConsent Get(IKeyValueStore store, int number)
    {
        ArgumentNullException.ThrowIfNull(store);
        return new PendingConsent(store.GetString(Key(number, "name")), store.GetString(Key(number, "surname")), store.GetString(Key(number, "email")));
    }

    public static bool IsRefused(IKeyValueStore store, int number)
    {
        ArgumentNullException.ThrowIfNull(store);
        return store.GetInt(Key(number, "refused")) == 1;
    }

    /// <summary>Marks a record refused by the service: it stays, but is not sent again until its values are replaced.</summary>
    public static void MarkRefused(IKeyValueStore store, int number, int status, DateTimeOffset when)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.SetInt(Key(number, "refused"), 1);
        store.SetInt(Key(number, "refusedStatus"), status);
        store.SetString(Key(number, "refusedOn"), when.UtcDateTime.ToString("O", CultureInfo.InvariantCulture));
    }

    /// <summary>The status the service refused a record with (0 when not known).</summary>
    public static int RefusedStatus(IKeyValueStore store, int number)
    {
        ArgumentNullException.ThrowIfNull(store);
        return store.GetInt(Key(number, "refusedStatus"));
    }

    /// <summary>The refused records held, oldest first.</summary>
    public static List<int> Refused(IKeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        return [.. HeldNumbers(store).Where(number => IsRefused(store, number))];
    }

    /// <summary>Erases the refused records refused before <paramref name="cutoff"/> (or at a time that cannot be read); returns how many.</summary>
    public static int EraseRefusedBefore(IKeyValueStore store, DateTimeOffset cutoff)
    {
        ArgumentNullException.ThrowIfNull(store);
        int erased = 0;
        foreach (int number in Refused(store))
        {
            bool known = DateTimeOffset.TryParse(store.GetString(Key(number, "refusedOn")), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out DateTimeOffset on);
            if (!known || on < cutoff)
            {
                Remove(store, number);
                erased++;
            }
        }

        return erased;
    }

    /// <summary>Erases a record's values (once delivered, or withdrawn) and moves the start of the queue past the gaps.</summary>
    public static void Remove(IKeyValueStore store, int number)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.DeleteKey(Key(number, "name"));
        store.DeleteKey(Key(number, "surname"));
        store.DeleteKey(Key(number, "email"));
        store.DeleteKey(Key(number, "refused"));
        store.DeleteKey(Key(number, "refusedStatus"));
        store.DeleteKey(Key(number, "refusedOn"));
        if (store.GetInt(CurrentKey, None) == number)
        {
            store.SetInt(CurrentKey, None);
        }

        int first = store.GetInt(FirstKey);
        int next = store.GetInt(NextKey);
        while (first < next && !Holds(store, first))
        {
            first++;
        }

        store.SetInt(FirstKey, first);
    }

    /// <summary>The oldest record that waits to be sent (held and not refused), or <see cref="None"/>.</summary>
    public static int FirstWaiting(IKeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        foreach (int number in HeldNumbers(store))
        {
            if (!IsRefused(store, number))
            {
                return number;
            }
        }

        return None;
    }

    /// <summary>How many records wait to be sent (refused ones not counted).</summary>
    public static int CountWaiting(IKeyValueStore store) => Count(store, waitingOnly: true);

    /// <summary>How many records are held, refused ones included.</summary>
    public static int CountHeld(IKeyValueStore store) => Count(store, waitingOnly: false);

    /// <summary>
    /// Whether a held record's values live only in memory: the store's last flush failed, and the disk holds older
    /// values for the record or none. A crash or a kill now would lose them.
    /// </summary>
    public static bool HasUnsavedRecord(IKeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (store.LastFlushFailure is null)
        {
            return false;
        }

        return HeldNumbers(store).Any(number =>
            store.HasUnsavedChange(Key(number, "name")) || store.HasUnsavedChange(Key(number, "surname")) || store.HasUnsavedChange(Key(number, "email")));
    }

    /// <summary>The record of the client at the registration form, or <see cref="None"/> when that client has none held.</summary>
    public static int CurrentClient(IKeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        int number = store.GetInt(CurrentKey, None);
        return Holds(store, number) ? number : None;
    }

    public static void SetCurrentClient(IKeyValueStore store, int number)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.SetInt(CurrentKey, number);
    }

    /// <summary>The time before which nothing is to be sent, or null when the service asked for no pause (or the value is not a time).</summary>
    public static DateTimeOffset? NotBefore(IKeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        return DateTimeOffset.TryParseExact(store.GetString(NotBeforeKey), "O", CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTimeOffset time)
            ? time
            : null;
    }

    /// <summary>Keeps the time before which nothing is to be sent, in UTC; null forgets it.</summary>
    public static void SetNotBefore(IKeyValueStore store, DateTimeOffset? time)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (time is { } due)
        {
            store.SetString(NotBeforeKey, due.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture));
        }
        else
        {
            store.DeleteKey(NotBeforeKey);
        }
    }

    /// <summary>
    /// Takes a record that an earlier version of the app left pending in the single-record keys ("name", "surname",
    /// "email", with the form completed and the user not registered) into the queue, refusal included, and erases
    /// those keys; a refusal taken in counts from <paramref name="now"/>. Returns whether the store changed.
    /// </summary>
    public static bool TakeInSingleRecord(IKeyValueStore store, DateTimeOffset now)
    {
        ArgumentNullException.ThrowIfNull(store);
        var record = new PendingConsent(store.GetString(Database.NameKey), store.GetString(Database.SurnameKey), store.GetString(Database.MailKey));
        bool pending = record.IsComplete && store.GetInt(Database.UserRegisteredKey) == 0 && store.GetInt(Database.UserFormCompleted) != 0;
        bool refused = store.GetInt(Database.ConsentRefusedKey) == 1;
        bool anyLeft = store.HasKey(Database.NameKey) || store.HasKey(Database.SurnameKey) || store.HasKey(Database.MailKey) || store.HasKey(Database.ConsentRefusedKey);
        if (pending)
        {
            int number = Add(store, record);
            if (refused)
            {
                MarkRefused(store, number, 0, now);
            }
        }

        store.DeleteKey(Database.NameKey);
        store.DeleteKey(Database.SurnameKey);
        store.DeleteKey(Database.MailKey);
        store.DeleteKey(Database.ConsentRefusedKey);
        return pending || anyLeft;
    }

    private static int Count(IKeyValueStore store, bool waitingOnly)
    {
        ArgumentNullException.ThrowIfNull(store);
        return HeldNumbers(store).Count(number => !(waitingOnly && IsRefused(store, number)));
    }

    /// <summary>The numbers of the records held, oldest first (the gaps of records gone out of turn passed over).</summary>
    private static IEnumerable<int> HeldNumbers(IKeyValueStore store)
    {
        int next = store.GetInt(NextKey);
        for (int number = store.GetInt(FirstKey); number < next; number++)
        {
            if (Holds(store, number))
            {
                yield return number;
            }
        }
    }

    private static void Write(IKeyValueStore store, int number, PendingConsent record)
    {
        store.SetString(Key(number, "name"), record.Name);
        store.SetString(Key(number, "surname"), record.Surname);
        store.SetString(Key(number, "email"), record.Mail);
        store.SetInt(Key(number, "refused"), 0);
        store.DeleteKey(Key(number, "refusedStatus"));
        store.DeleteKey(Key(number, "refusedOn"));
    }

    private static string Key(int number, string field) => "consent." + number.ToString(CultureInfo.InvariantCulture) + "." + field;
}
