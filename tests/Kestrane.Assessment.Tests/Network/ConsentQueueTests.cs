/*
 * Pins how ConsentQueue keeps pending consent records in a key-value store: a group of keys per
 * record number, beside shared keys for the next number, the start of the queue and the client at
 * the form. The tests call the static queue methods directly on a MemoryKeyValueStore, without
 * frames or network. Changes can be read back through the queue at once but reach store.Flushed
 * with a flush, so a test flushes before it looks at what is on disk. Removal, replacement, expiry
 * and the take-over of the older single-record keys each get their own test.
 */
using Kestrane.Assessment.Network;
using Kestrane.Engine.Storage;

namespace Kestrane.Assessment.Tests.Network;

/// <summary>The queue's own keys in the store: what each change leaves on disk, record by record.</summary>
public sealed class ConsentQueueTests
{
    /// <summary>
    /// A fixed UTC noon, so the stored text can be compared to the last digit and a cutoff can be
    /// missed by exactly one second.
    /// </summary>
    private static readonly DateTimeOffset refusedOn = new(2027, 1, 3, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Takes records 0, 1 and 2 out in the order 1, 0, 2, so the start of the queue has to stay at
    /// 0, then jump to 2, then reach 3.
    /// </summary>
    [Fact]
    public void Records_leave_the_store_key_by_key_and_the_start_of_the_queue_moves_past_the_gaps()
    {
        var store = new MemoryKeyValueStore();
        int first = ConsentQueue.Add(store, new PendingConsent("Anna", "Rossi", "anna@clinic.it"));
        int second = ConsentQueue.Add(store, new PendingConsent("Gianna", "Bianchi", "gianna@clinic.it"));
        int third = ConsentQueue.Add(store, new PendingConsent("Luca", "Verdi", "luca@clinic.it"));
        ConsentQueue.SetCurrentClient(store, second);
        ConsentQueue.MarkRefused(store, second, 400, refusedOn);
        store.Flush();
        // The refusal adds three keys to the three values. The order is ordinal, as Keys sorts:
        // "refused" comes before the longer names it begins.
        Assert.Equal(
            ["consent.1.email", "consent.1.name", "consent.1.refused", "consent.1.refusedOn", "consent.1.refusedStatus", "consent.1.surname"],
            Keys(store, "consent.1."));
        // The time is stored as UTC text with seven decimals and a Z, so it reads back as the same
        // instant in whatever zone the machine is.
        Assert.Equal(("2027-01-03T12:00:00.0000000Z", 400), ((string)store.Flushed["consent.1.refusedOn"], ConsentQueue.RefusedStatus(store, second)));
        // Numbers start at 0, and NextKey holds the number the next record will get, here 3.
        Assert.Equal((0, 1, 2, 3), (first, second, third, store.GetInt(ConsentQueue.NextKey)));

        ConsentQueue.Remove(store, second); // out of turn: a gap, and the client at the form has none now
        store.Flush();
        Assert.Empty(Keys(store, "consent.1."));
        // Removing the client's own record resets the stored current number too. FirstKey stays 0,
        // because record 0 is still held.
        Assert.Equal((ConsentQueue.None, ConsentQueue.None, 0), (ConsentQueue.CurrentClient(store), store.GetInt(ConsentQueue.CurrentKey), store.GetInt(ConsentQueue.FirstKey)));
        Assert.Equal((2, 2, first), (ConsentQueue.CountWaiting(store), ConsentQueue.CountHeld(store), ConsentQueue.FirstWaiting(store)));

        ConsentQueue.Remove(store, first); // the oldest: the start moves past the gap to the next held record
        store.Flush();
        Assert.Equal((third, third), (store.GetInt(ConsentQueue.FirstKey), ConsentQueue.FirstWaiting(store)));

        ConsentQueue.Remove(store, third);
        store.Flush();
        // An empty queue has its start equal to NextKey, so numbers already used are not looked at
        // again.
        Assert.Equal(3, store.GetInt(ConsentQueue.FirstKey));
        // FirstKey still holds 3 at this point, so the queue's own counters must lie outside the
        // "consent." prefix that the records share.
        Assert.Empty(Keys(store, "consent."));
        Assert.Equal(ConsentQueue.None, ConsentQueue.FirstWaiting(store));
    }

    [Fact]
    public void New_values_in_a_refused_record_forget_the_refusal_and_keep_its_place()
    {
        var store = new MemoryKeyValueStore();
        int first = ConsentQueue.Add(store, new PendingConsent("Anna", "Rossi", "anna@clinic"));
        ConsentQueue.Add(store, new PendingConsent("Gianna", "Bianchi", "gianna@clinic.it"));
        ConsentQueue.MarkRefused(store, first, 400, refusedOn);
        Assert.Equal(1, ConsentQueue.CountWaiting(store));
        Assert.Equal([first], ConsentQueue.Refused(store));

        // The number stays 0, so the corrected record is again ahead of record 1 rather than
        // behind it.
        ConsentQueue.Replace(store, first, new PendingConsent("Anna", "Rossi", "anna@clinic.it"));
        store.Flush();

        // Replace leaves "refused" in place with the value 0 but removes the time and the status
        // of the refusal.
        Assert.Equal(["consent.0.email", "consent.0.name", "consent.0.refused", "consent.0.surname"], Keys(store, "consent.0."));
        Assert.Equal((0, 0), ((int)store.Flushed["consent.0.refused"], ConsentQueue.RefusedStatus(store, first)));
        Assert.Equal((first, 2), (ConsentQueue.FirstWaiting(store), ConsentQueue.CountWaiting(store)));
        Assert.Equal("anna@clinic.it", ConsentQueue.Get(store, first).Mail);
    }

    /// <summary>
    /// The number is added to the refusal time, so -1 means refused one second before the cutoff
    /// and 1 means one second after it.
    /// </summary>
    [Theory]
    [InlineData(-1, true)]  // refused before the cutoff
    [InlineData(0, false)]  // at the cutoff: kept
    [InlineData(1, false)]
    public void A_refused_record_is_erased_only_when_refused_before_the_cutoff(int secondsBefore, bool erased)
    {
        var store = new MemoryKeyValueStore();
        int refused = ConsentQueue.Add(store, new PendingConsent("Anna", "Rossi", "anna@clinic.it"));
        ConsentQueue.Add(store, new PendingConsent("Gianna", "Bianchi", "gianna@clinic.it")); // waiting: never erased
        ConsentQueue.MarkRefused(store, refused, 400, refusedOn.AddSeconds(secondsBefore));

        // The result is the number of records erased, and the cutoff itself is exclusive.
        Assert.Equal(erased ? 1 : 0, ConsentQueue.EraseRefusedBefore(store, refusedOn));
        Assert.Equal((erased ? 1 : 2, erased), (ConsentQueue.CountHeld(store), !ConsentQueue.Holds(store, refused)));
    }

    [Theory]
    [InlineData("name")]
    [InlineData("surname")]
    [InlineData("email")]
    [InlineData("isConsentRefused")]
    public void Any_key_left_of_the_single_record_is_erased_at_start_even_without_a_record_to_take(string key)
    {
        var store = new MemoryKeyValueStore();
        store.SetString(key, "x");

        // True reports that the store changed, not that a record was taken: one key alone does not
        // make a complete record, so the queue stays empty.
        Assert.True(ConsentQueue.TakeInSingleRecord(store, refusedOn));
        Assert.False(store.HasKey(key));
        Assert.Equal(0, ConsentQueue.CountHeld(store));
        Assert.False(ConsentQueue.TakeInSingleRecord(store, refusedOn)); // nothing left: nothing changes
    }

    [Fact]
    public void A_record_is_queued_only_with_every_value_and_every_operation_needs_a_store()
    {
        var store = new MemoryKeyValueStore();
        var anna = new PendingConsent("Anna", "Rossi", "anna@clinic.it");
        Assert.Equal("record", Assert.Throws<ArgumentException>(() => ConsentQueue.Add(store, anna with { Surname = "" })).ParamName);
        // The check comes before a number is given out, so a rejected record leaves no gap in the
        // queue.
        Assert.Equal(0, store.GetInt(ConsentQueue.NextKey));

        IKeyValueStore none = null!;
        Action[] calls =
        [
            () => ConsentQueue.Add(none, anna), () => ConsentQueue.Replace(none, 0, anna), () => ConsentQueue.Holds(none, 0),
            () => ConsentQueue.Get(none, 0), () => ConsentQueue.IsRefused(none, 0), () => ConsentQueue.MarkRefused(none, 0, 400, refusedOn),
            () => ConsentQueue.RefusedStatus(none, 0), () => ConsentQueue.Refused(none), () => ConsentQueue.EraseRefusedBefore(none, refusedOn),
            () => ConsentQueue.Remove(none, 0), () => ConsentQueue.FirstWaiting(none), () => ConsentQueue.CountWaiting(none),
            () => ConsentQueue.CountHeld(none), () => ConsentQueue.CurrentClient(none), () => ConsentQueue.SetCurrentClient(none, 0),
            () => ConsentQueue.TakeInSingleRecord(none, refusedOn), () => ConsentQueue.HasUnsavedRecord(none),
            () => ConsentQueue.NotBefore(none), () => ConsentQueue.SetNotBefore(none, null),
        ];
        // Assert.Throws wants exactly this exception type. The results are discarded without being
        // enumerated, so a method returning a sequence has to check its store when called, not at
        // the first element.
        Assert.All(calls, call => Assert.Equal("store", Assert.Throws<ArgumentNullException>(call).ParamName));
    }

    /// <summary>
    /// Reads what was flushed, not what is pending. Callers end a record's prefix with a dot, so
    /// that "consent.1." does not also match record 10.
    /// </summary>
    private static List<string> Keys(MemoryKeyValueStore store, string prefix) =>
        [.. store.Flushed.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).Order(StringComparer.Ordinal)];
}
