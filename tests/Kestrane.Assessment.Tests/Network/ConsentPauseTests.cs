using Kestrane.Assessment.Network;

namespace Kestrane.Assessment.Tests.Network;

/// <summary>
/// The pause between consent attempts, counted on the frame clock against a peer that answers every attempt the
/// same way: 2 seconds, or what the service asks for with Retry-After, kept in the store across a restart.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class ConsentPauseTests
{
    private const string NotBeforeKey = "consentQueue.notBefore";

    private static readonly DateTimeOffset now = new(2027, 1, 3, 18, 0, 0, TimeSpan.Zero);

    public static TheoryData<string, double> Answers => new()
    {
        { "429 Too Many Requests\nRetry-After: 30", 30 },
        { "503 Service Unavailable\nRetry-After: 30", 30 },
        { "429 Too Many Requests\nDate: Sun, 03 Jan 2027 09:00:00 GMT\nRetry-After: Sun, 03 Jan 2027 09:00:30 GMT", 30 },
        { "429 Too Many Requests\nRetry-After: 3600", 600 },
        { "429 Too Many Requests", 2 },
        { "429 Too Many Requests\nRetry-After: 1", 2 }, // never quicker than the usual pause
        { "500 Internal Server Error\nRetry-After: 30", 2 }, // asked for on 429 and 503 only
        { "408 Request Timeout\nRetry-After: 30", 2 },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Each_attempt_follows_the_pause_the_answer_before_it_asked_for(string answer, double pause)
    {
        // The peer closes each connection after its answer and says so: frames run faster than the wall clock, so a
        // connection kept for the next attempt could still be closing when that attempt goes out.
        using var peer = new RawHttpPeer($"HTTP/1.1 {answer}\nConnection: close\nContent-Length: 0\n\n");
        using NetworkWorld net = World(peer, new ManualClock(now));

        _ = new OneTrust();
        List<double> attempts = net.WhenCounted(() => peer.Requests, 0, (float)(3 * pause) + 2f, enough: 3);

        // An answer is read on a frame after its transfer ended (the frame clock stands still while one runs), so the
        // next attempt comes a frame or two of 0.25 s after its pause, never before it.
        Assert.Equal(3, attempts.Count);
        Assert.All(attempts.Zip(attempts.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, pause, pause + 0.5));
    }

    public static TheoryData<double, double> Restarts => new()
    {
        { 10, 20 },      // what is left of the 30 s
        { 40, 0 },       // passed while the app was closed
        { -3600, 600 },  // the clock was put back an hour: no longer than the longest pause
    };

    [Theory]
    [MemberData(nameof(Restarts))]
    public void A_restart_waits_out_what_is_left_of_the_pause_by_the_wall_clock(double secondsLater, double firstAttempt)
    {
        using var peer = new RawHttpPeer("HTTP/1.1 429 Too Many Requests\nRetry-After: 30\nConnection: close\nContent-Length: 0\n\n");
        MemoryKeyValueStore written;
        var clock = new ManualClock(now);
        using (NetworkWorld first = World(peer, clock))
        {
            _ = new OneTrust();
            first.WhenCounted(() => peer.Requests, 0, 1f);
            Assert.Equal("2027-01-03T18:00:30.0000000+00:00", first.World.Store.Flushed[NotBeforeKey]);
            written = first.World.Store.Reopened();
        }

        clock.Advance(TimeSpan.FromSeconds(secondsLater));
        using NetworkWorld next = World(peer, clock, written); // its start resumes the record
        List<double> attempts = next.WhenCounted(() => peer.Requests, 1, (float)firstAttempt + 1f);

        double attempt = Assert.Single(attempts);
        Assert.InRange(attempt, firstAttempt, firstAttempt + 0.25);
    }

    [Fact]
    public void While_the_pause_runs_the_state_says_when_the_next_attempt_is_due_and_nothing_is_sent()
    {
        using var peer = new RawHttpPeer("HTTP/1.1 429 Too Many Requests\nRetry-After: 90\nConnection: close\nContent-Length: 0\n\n");
        using NetworkWorld net = World(peer, new ManualClock(now));

        _ = new OneTrust();
        net.WhenCounted(() => peer.Requests, 0, 89f);

        Assert.Equal(1, peer.Requests);
        Assert.Equal(ConsentState.Retrying, OneTrust.State);
        Assert.Equal(now.AddSeconds(90), OneTrust.NextAttempt);
        net.WhenCounted(() => peer.Requests, 1, 2f);
        Assert.Equal(2, peer.Requests);
    }

    /// <summary>A world sending to <paramref name="peer"/>; with no store given, one record waits in a new one.</summary>
    private static NetworkWorld World(RawHttpPeer peer, ManualClock clock, MemoryKeyValueStore? store = null)
    {
        var net = new NetworkWorld(
            configure: s =>
            {
                s.oneTrustBaseURL = peer.Url + "consent";
                s.oneTrustBodyTemplate = ConsentFixture.Template;
            },
            store: store,
            wallClock: clock);
        net.ExpectError("One Trust Error"); // every attempt fails on purpose
        if (store is null)
        {
            net.World.Store.SetInt("isFormCompleted", 1);
            ConsentQueue.SetCurrentClient(net.World.Store, ConsentQueue.Add(net.World.Store, new PendingConsent("Anna", "Rossi", "anna.rossi@clinic.it")));
        }

        return net;
    }
}
