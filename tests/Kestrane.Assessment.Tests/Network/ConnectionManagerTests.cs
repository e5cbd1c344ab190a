/*
 * Tests ConnectionManager against a local HTTP server, from sending a request to its result, and
 * the connectivity state it keeps. Most tests create a NetworkWorld with the settings they need,
 * start a request and run frames until its callback has written to a local variable, since results
 * arrive while frames run. ConnectionManager and ManagerInitializer are static, so the class
 * belongs to the collection for static state. The server is a class fixture: the tests here share
 * one instance.
 */
using System.Collections;
using System.Text;
using Kestrane.Assessment.App;
using Kestrane.Assessment.Network;
using Kestrane.Engine.Core;
using Kestrane.Engine.Logging;
using Kestrane.Engine.Net;

namespace Kestrane.Assessment.Tests.Network;

[Collection(StaticStateCollection.Name)]
public sealed class ConnectionManagerTests(LocalHttpServer server) : IClassFixture<LocalHttpServer>
{
    /// <summary>
    /// With a rate of 0.6 s and frames of 0.25 s, check 3 reaches 0.75 and reports, leaving 0.15;
    /// check 5 reaches 0.65 and leaves 0.05; check 8 reaches 0.80 and leaves 0.20; check 10 reaches
    /// 0.70. Dropping the remainder would give 3, 6, 9 instead.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 0.25f, new[] { 4, 8, 12 })]
    [InlineData(0.6f, 0.25f, new[] { 3, 5, 8, 10 })] // leftover time carries over to the next report
    public void Progress_is_reported_once_per_rate_of_request_time_counting_the_send_as_the_first_check(float rate, float frameTime, int[] checks)
    {
        using var net = new NetworkWorld(frameTime, s => s.requestProgressUpdateRate = rate);
        var reportedAt = new List<int>();
        // Starts at 1 before the send because the progress callback reads this variable, and the
        // send itself counts as the first check.
        int check = 1;
        // The slow address and a time-out of 0, which means none, keep the request open while the
        // frames are counted.
        ConnectionManager.MakeRequest($"{server.BaseUrl}/delay/5000", ConnectionType.GET, null, _ => reportedAt.Add(check), requestTimeOut: 0);

        // Ends at the last expected check, so the list holds the reports up to that point and no
        // later one.
        for (check = 2; check <= checks[^1]; check++)
        {
            net.Runtime.RunFrame();
        }

        Assert.Equal(checks, reportedAt);
    }

    [Fact]
    public void A_quick_request_reaches_its_result_once_without_progress_and_is_released_after_it()
    {
        // Progress would be due after a million seconds of request time, more frames than the wait's guard lets
        // run: however many frames a busy machine needs, a request that ends reports none, and one that hangs fails
        // the guard instead.
        using var net = new NetworkWorld(configure: s => s.requestProgressUpdateRate = 1_000_000f);
        // A list and not a flag, so a second call of the callback would be seen.
        var results = new List<HttpOperation>();
        string body = string.Empty;
        int progressReports = 0;

        ConnectionManager.MakeRequest($"{server.BaseUrl}/delay/0", ConnectionType.GET, op =>
        {
            results.Add(op);
            // The body is read inside the callback, as the operation is released once the callback
            // has returned.
            body = Encoding.UTF8.GetString(op.Body);
        }, _ => progressReports++);
        net.RunUntil(() => results.Count > 0);
        // Gives a repeated result or a late progress report the chance to turn up before the
        // checks.
        net.Runtime.RunFrames(3);

        Assert.Single(results);
        Assert.Equal("late", body);
        Assert.True(results[0].IsReleased);
        Assert.Equal(0, progressReports);
        // Still 1 after the request has ended and been released: the count is of requests made,
        // not of those under way.
        Assert.Equal(1, ConnectionManager.RequestCount);
    }

    /// <summary>
    /// The first two rows fix the edge: a body of exactly the limit, 300,000 bytes, is kept, and a
    /// limit one byte lower fails it. A limit of 0 doesn't mean an empty body but falls back to the
    /// default.
    /// </summary>
    [Theory]
    [InlineData(300_000, true)]
    [InlineData(299_999, false)]
    [InlineData(0, true)] // the 1 MB
    public void An_answer_body_is_kept_up_to_the_settings_limit_and_a_longer_one_fails_with_a_line_of_its_own(int limit, bool kept)
    {
        using var net = new NetworkWorld(configure: s => s.maxAnswerBodyBytes = limit);
        net.ExpectError("[Connection]");
        using var capture = LogCapture.Begin();
        // Null means that no result has come yet. HttpFailure.None is a result, that of success,
        // so it can't serve as the starting value.
        HttpFailure? failure = null;
        // Starts at -1 because 0 is the length expected of a body that was refused.
        int length = -1;

        ConnectionManager.MakeRequest($"{server.BaseUrl}/large", ConnectionType.GET, op =>
        {
            failure = op.Failure;
            length = op.Body.Length;
        });
        net.RunUntil(() => failure is not null);

        Assert.Equal(kept ? HttpFailure.None : HttpFailure.BodyOverLimit, failure);
        Assert.Equal(kept ? LocalHttpServer.LargeBodyLength : 0, length);
        // Compares the whole list of lines, so a kept body must log none and a refused one exactly
        // one.
        Assert.Equal(
            kept ? [] : [$"[Connection] A request failed: the answer's body ran past the limit of {limit} bytes (maxAnswerBodyBytes)."],
            capture.Messages.Where(m => m.StartsWith("[Connection]", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(-1, true)]  // the settings' default of 1 s
    [InlineData(1, true)]
    [InlineData(0, false)]  // none
    public void The_time_out_rule_uses_the_default_for_negative_values_and_none_for_zero(int requestTimeOut, bool timesOut)
    {
        // The default is 1 s and the address answers later than that, so -1 and 1 both run out.
        // With 0 the request waits for the answer and ends without a connection error.
        using var net = new NetworkWorld(configure: s => s.defaultRequestTimeout = 1);
        HttpOperation? finished = null;
        bool timedOut = false;

        ConnectionManager.MakeRequest($"{server.BaseUrl}/delay/2500", ConnectionType.GET, op =>
        {
            finished = op;
            timedOut = op.IsConnectionError;
        }, requestTimeOut: requestTimeOut);
        net.RunUntil(() => finished is not null);

        Assert.Equal(timesOut, timedOut);
    }

    /// <summary>
    /// The server echoes the content type, a bar and the body. The space in the name becomes a plus
    /// sign and the ampersand in the code %26; left as it is, it would start another field.
    /// </summary>
    [Theory]
    [InlineData(true, "application/x-www-form-urlencoded|name=Anna+Maria&code=a%26b")]
    [InlineData(false, "application/x-www-form-urlencoded|")] // no fields: an empty form
    public void A_form_post_sends_its_fields_form_encoded(bool withFields, string expected)
    {
        using var net = new NetworkWorld();
        string echoed = string.Empty;

        ConnectionManager.MakeRequest($"{server.BaseUrl}/form", ConnectionType.POST, op => echoed = Encoding.UTF8.GetString(op.Body),
            postData: withFields ? new Dictionary<string, string> { ["name"] = "Anna Maria", ["code"] = "a&b" } : null);
        // Works for the empty form too, as the echo still has the content type and the bar.
        net.RunUntil(() => echoed.Length > 0);

        Assert.Equal(expected, echoed);
    }

    [Fact]
    public void A_routine_that_waits_on_a_request_goes_on_once_the_result_is_in_with_the_custom_headers_sent()
    {
        using var net = new NetworkWorld();
        string shown = string.Empty;
        bool resultBeforeEnd = false;

        // The routine runs on the manager initializer, which has to exist by then; the world above
        // sees to that.
        Routine routine = ManagerInitializer.Instance!.StartRoutine(Wait());
        net.RunUntil(() => routine.IsDone);

        Assert.True(resultBeforeEnd);
        // The header is sent as X-Probe and looked for in lower case, the form in which the server
        // echoes names.
        Assert.Contains("x-probe: kestrane\n", shown, StringComparison.Ordinal);

        IEnumerator Wait()
        {
            yield return ConnectionManager.MakeRequestTask($"{server.BaseUrl}/echo", ConnectionType.GET, op => shown = Encoding.UTF8.GetString(op.Body),
                customHeaders: new Dictionary<string, string> { ["X-Probe"] = "kestrane" });
            // Runs only when the wait is over. The text is filled in by the result callback, so
            // its presence proves that the callback came first.
            resultBeforeEnd = shown.Length > 0;
        }
    }

    [Fact]
    public void The_base_address_is_the_one_the_settings_held_at_start_up()
    {
        using var net = new NetworkWorld(configure: s => s.baseURL = "https://consent.example.test/api");

        // Changes the same settings object after start-up. An address read from it on each use
        // would give the new value here.
        net.Settings.baseURL = "https://elsewhere.example.test";

        Assert.Equal("https://consent.example.test/api", ConnectionManager.BaseURL);
    }

    [Fact]
    public void Requests_need_settings_and_a_running_manager_initializer()
    {
        // Also checks the name of the argument in the exception, so renaming the parameter breaks
        // this test.
        Assert.Throws<ArgumentNullException>("settings", () => ConnectionManager.Initialize(null!));

        // No world is created in this test. Both resets clear what an earlier test may have left
        // running, or the request below would find an initializer.
        ConnectionManager.ResetForTests();
        ManagerInitializer.ResetForTests();
        // The exception comes straight from the call and not through a result, so a caller learns
        // of the missing initializer at once.
        var error = Assert.Throws<InvalidOperationException>(() => ConnectionManager.MakeRequest($"{server.BaseUrl}/echo", ConnectionType.GET, null));
        Assert.StartsWith("No manager initializer is running", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Stored_cookies_of_the_address_are_not_sent_with_a_request()
    {
        using var net = new NetworkWorld();
        string shown = string.Empty;
        bool set = false;
        ConnectionManager.MakeRequest($"{server.BaseUrl}/cookie/set", ConnectionType.GET, _ => set = true);
        // The cookie's answer has to be in before the second request goes out, otherwise there
        // would be no cookie to leave out.
        net.RunUntil(() => set);

        ConnectionManager.MakeRequest($"{server.BaseUrl}/echo", ConnectionType.GET, op => shown = Encoding.UTF8.GetString(op.Body));
        net.RunUntil(() => shown.Length > 0);

        // The echo has a cookie line even when none was sent, so an empty value is what shows that
        // nothing went along.
        Assert.Contains("cookie: \n", shown, StringComparison.Ordinal);
    }

    [Fact]
    public void An_unknown_type_fails_with_its_error_and_calls_nothing()
    {
        using var net = new NetworkWorld();
        net.ExpectError(ConnectionManager.UnknownTypeError);
        using var capture = LogCapture.Begin();
        bool called = false;

        // A C# enum variable can hold a number that has no name, so the manager must cope with
        // such a type at run time.
        ConnectionManager.MakeRequest($"{server.BaseUrl}/delay/0", (ConnectionType)7, _ => called = true);
        // A result would come on a later frame, so a few are run before checking that the callback
        // wasn't called.
        net.Runtime.RunFrames(3);

        Assert.False(called);
        Assert.Contains(capture.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(ConnectionManager.UnknownTypeError, StringComparison.Ordinal));
    }

    [Fact]
    public void Connectivity_changes_are_raised_only_when_the_state_flips_and_mark_the_app_offline()
    {
        using var net = new NetworkWorld();
        var changes = new List<bool>();
        int offlineChanges = 0;
        ConnectionManager.ConnectionStatusChange += changes.Add;
        ConnectionManager.IsConsideredOfflineAction += () => offlineChanges++;

        // Setting the flag to the value it already has raises nothing.
        ConnectionManager.IsConsideredOffline = false;
        Assert.Equal(0, offlineChanges);
        // The first success counts as a change, so the state before it wasn't connected. The
        // second finds the same state and adds no entry.
        ConnectionManager.ApplyConnectivityOutcome(isError: false);
        ConnectionManager.ApplyConnectivityOutcome(isError: false);
        Assert.Equal([true], changes);
        Assert.False(ConnectionManager.IsConsideredOffline);

        // One failed outcome does three things: it raises the change to false, clears IsConnected
        // and marks the app offline, which calls the offline action once.
        ConnectionManager.ApplyConnectivityOutcome(isError: true);

        Assert.Equal([true, false], changes);
        Assert.False(ConnectionManager.IsConnected);
        Assert.True(ConnectionManager.IsConsideredOffline);
        Assert.Equal(1, offlineChanges);

        // The repeated failure adds nothing, and the success after it flips the state back, so
        // five outcomes give three changes.
        ConnectionManager.ApplyConnectivityOutcome(isError: true);
        ConnectionManager.ApplyConnectivityOutcome(isError: false);
        Assert.Equal([true, false, true], changes);
    }
}
