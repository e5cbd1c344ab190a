using System.Diagnostics;
using Kestrane.Engine.Imaging;
using Kestrane.Engine.Net;

namespace Kestrane.Engine.Tests.Net;

public sealed class HttpServiceTests : IClassFixture<LocalHttpServer>, IDisposable
{
    private readonly LocalHttpServer _server;
    private readonly FramePump _pump = new();
    private readonly HttpService _http;

    public HttpServiceTests(LocalHttpServer server)
    {
        _server = server;
        _http = new HttpService(_pump.MainThread);
    }

    public void Dispose() => _http.Dispose();

    public static TheoryData<string, string[]> Methods => new()
    {
        { "GET", ["method: GET", "x-probe: 1", "body: "] },
        { "HEAD", [] },
        { "form POST", ["method: POST", "content-type: application/x-www-form-urlencoded", "body: name=Anna&note=a+b%26c"] },
        { "raw POST", ["method: POST", "content-type: application/json", "x-probe: 1", "body: {\"id\":1}"] },
    };

    [Theory]
    [MemberData(nameof(Methods))]
    public void Each_method_reaches_the_server_as_built(string kind, string[] expectedLines)
    {
        string url = _server.Url("/echo");
        HttpRequest request = kind switch
        {
            "GET" => _http.Get(url),
            "HEAD" => _http.Head(url),
            "form POST" => _http.PostForm(url, [new("name", "Anna"), new("note", "a b&c")]),
            _ => _http.PostRaw(url, "{\"id\":1}"u8.ToArray(), "application/json"),
        };
        request.SetHeader("X-Probe", "0");
        request.SetHeader("x-probe", "1"); // a second set replaces the first, whatever the case

        using HttpOperation operation = Finish(request);

        Assert.True(operation.Succeeded, operation.Error);
        Assert.Equal(200, operation.StatusCode);
        Assert.Equal("", operation.Error);
        Assert.Equal("local", operation.ResponseHeaders["x-served-by"]);
        if (kind == "HEAD")
        {
            Assert.Empty(operation.Body);
        }

        string[] lines = operation.Text.Split('\n');
        foreach (string line in expectedLines)
        {
            Assert.Contains(line, lines);
        }
    }

    [Fact]
    public void A_content_type_set_as_a_header_relabels_a_raw_body()
    {
        HttpRequest request = _http.PostRaw(_server.Url("/echo"), "{}"u8.ToArray(), "text/plain");
        request.SetHeader("Content-Type", "application/json");
        request.SetHeader("Accept", "*/*");
        request.SetHeader("Accept-Encoding", "gzip, deflate, br");
        request.SetHeader("Connection", "keep-alive");

        using HttpOperation operation = Finish(request);

        Assert.True(operation.Succeeded, operation.Error);
        Assert.Contains("content-type: application/json", operation.Text.Split('\n'));
    }

    [Theory]
    [InlineData(200, "")]
    [InlineData(399, "")]
    [InlineData(400, "HTTP 400 Bad Request")]
    [InlineData(404, "HTTP 404 Not Found")]
    [InlineData(500, "HTTP 500 Internal Server Error")]
    public void Status_400_and_above_is_a_protocol_error_with_the_body_kept(int status, string error)
    {
        bool protocolError = error.Length > 0;
        using HttpOperation operation = Finish(_http.Get(_server.Url($"/status/{status}")));

        Assert.Equal(status, operation.StatusCode);
        Assert.Equal(protocolError, operation.IsProtocolError);
        Assert.Equal(protocolError ? HttpFailure.ErrorStatus : HttpFailure.None, operation.Failure);
        Assert.Equal(!protocolError, operation.Succeeded);
        Assert.False(operation.IsConnectionError);
        Assert.False(operation.IsDataError);
        Assert.Equal($"answer {status}", operation.Text);
        Assert.Equal(error, operation.Error);
    }

    [Theory]
    [InlineData(true, 201, "answer 201")]
    [InlineData(false, 302, "")]
    public void A_redirect_is_followed_unless_the_request_says_not_to(bool follow, int status, string text)
    {
        string target = _server.Url("/status/201");
        HttpRequest request = _http.Get(_server.Url($"/redirect/302?to={Uri.EscapeDataString(target)}"));
        Assert.True(request.FollowsRedirects);
        request.FollowsRedirects = follow;

        using HttpOperation operation = Finish(request);

        Assert.True(operation.Succeeded, operation.Error);
        Assert.Equal(status, operation.StatusCode);
        Assert.Equal(text, operation.Text);
        Assert.Equal(follow ? null : target, operation.ResponseHeaders.GetValueOrDefault("Location"));
    }

    [Fact]
    public void A_transfer_counts_as_active_until_it_is_handed_back()
    {
        Assert.Equal(0, _http.ActiveTransfers);
        using HttpOperation running = _http.Get(_server.Url("/delay/200")).Send();
        using HttpOperation invalid = _http.Get("not an address").Send();

        Assert.Equal(1, _http.ActiveTransfers);
        _pump.RunUntil(() => running.IsDone && invalid.IsDone);
        Assert.Equal(0, _http.ActiveTransfers);
        Assert.Equal("Invalid address: not an absolute http or https address.", invalid.Error);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_transfer_still_running_when_the_service_closes_ends_as_a_connection_error(bool followsRedirects)
    {
        HttpRequest request = _http.Get(_server.Url("/delay/3000"));
        request.FollowsRedirects = followsRedirects;
        using HttpOperation operation = request.Send();

        _http.Dispose();
        _pump.RunUntil(() => operation.IsDone);

        Assert.True(operation.IsConnectionError);
        Assert.Equal(HttpFailure.ServiceClosed, operation.Failure);
        Assert.Equal(0, operation.StatusCode);
        Assert.Equal("The HTTP service closed before the transfer ended.", operation.Error);
        _http.Dispose();

        using HttpOperation late = _http.Get(_server.Url("/status/200")).Send();
        _pump.RunUntil(() => late.IsDone);
        Assert.Equal("The HTTP service closed before the transfer ended.", late.Error);
    }

    [Fact]
    public void Clearing_a_plain_address_also_forgets_the_secure_cookies_of_its_host()
    {
        var secure = new Uri("https://127.0.0.1/");
        _http.Cookies.Add(secure, new System.Net.Cookie("token", "s3cr3t", "/") { Secure = true });
        _http.Cookies.Add(new Uri("http://127.0.0.2/"), new System.Net.Cookie("other", "kept", "/"));
        _http.Cookies.Add(new Uri("https://127.0.0.3/"), new System.Net.Cookie("third", "gone", "/"));

        _http.ClearCookies("not an address");
        Assert.Single(_http.Cookies.GetCookies(secure));

        _http.ClearCookies(_server.Url("/"));

        Assert.Empty(_http.Cookies.GetCookies(secure));
        Assert.Single(_http.Cookies.GetCookies(new Uri("http://127.0.0.2/")));
        _http.ClearCookies("https://127.0.0.3/");
        Assert.Empty(_http.Cookies.GetCookies(new Uri("https://127.0.0.3/")));
    }

    [Fact]
    public void A_content_header_on_a_request_without_a_body_is_dropped()
    {
        HttpRequest request = _http.Get(_server.Url("/echo"));
        request.SetHeader("Content-Type", "application/json");

        using HttpOperation operation = Finish(request);

        Assert.True(operation.Succeeded, operation.Error);
        Assert.Contains("content-type: ", operation.Text.Split('\n'));
    }

    [Fact]
    public void Bad_request_settings_are_refused_before_anything_is_sent()
    {
        HttpRequest request = _http.Get(_server.Url("/echo"));

        Assert.Throws<ArgumentOutOfRangeException>(() => request.TimeoutSeconds = -1);
        Assert.Throws<ArgumentOutOfRangeException>(() => request.MaxBodyBytes = 0);
        Assert.Throws<InvalidOperationException>(() => _http.GetImage(_server.Url("/image/png")).KeepsBody = false);
        Assert.Throws<ArgumentException>(() => request.SetHeader(" ", "x"));
        Assert.Throws<ArgumentNullException>(() => request.SetHeader("X-Probe", null!));
        Assert.Throws<ArgumentException>(() => _http.PostRaw(_server.Url("/echo"), [], "not a type"));
        Assert.Throws<ArgumentException>(() => _http.PostRaw(_server.Url("/echo"), [], " "));
        Assert.Throws<ArgumentNullException>(() => _http.PostRaw(_server.Url("/echo"), [], null!));
        Assert.Throws<ArgumentNullException>(() => _http.PostRaw(_server.Url("/echo"), null!, "text/plain"));
        Assert.Throws<ArgumentNullException>(() => _http.PostForm(_server.Url("/echo"), null!));
        Assert.Throws<ArgumentNullException>(() => _http.Get(null!));
        Assert.Equal(0, request.TimeoutSeconds);
        Assert.Equal(HttpRequest.DefaultMaxBodyBytes, request.MaxBodyBytes);
        Assert.Empty(request.Headers);
        request.SetHeader("X-Probe", "0");
        request.SetHeader("Accept", "*/*");
        request.SetHeader("x-probe", "1");
        Assert.Equal([new("x-probe", "1"), new("Accept", "*/*")], request.Headers);
        Assert.False(request.IsSent);
    }

    public static TheoryData<string, HttpFailure, string> Unreachable => new()
    {
        { "http://127.0.0.1:{closed port}/", HttpFailure.ConnectionRefused, "refused" },
        { "http://nonexistent.invalid/", HttpFailure.UnknownHost, "Unknown host" },
        { "", HttpFailure.InvalidAddress, "Invalid address" },
        { "ftp://127.0.0.1/file", HttpFailure.InvalidAddress, "Invalid address" },
        { "https://{plain server}/", HttpFailure.SecureConnection, "The secure connection could not be established." },
    };

    [Theory]
    [MemberData(nameof(Unreachable))]
    public void Unreachable_addresses_end_as_connection_errors_with_a_reason(string url, HttpFailure failure, string reason)
    {
        // The port is picked here, not in the data, so the case is named the same in every run.
        url = url.Replace("{closed port}", LocalHttpServer.ClosedPort().ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{plain server}", new Uri(_server.BaseUrl).Authority, StringComparison.Ordinal);
        using HttpOperation operation = Finish(_http.Get(url));

        Assert.True(operation.IsConnectionError);
        Assert.False(operation.Succeeded);
        Assert.False(operation.IsProtocolError);
        Assert.Equal(0, operation.StatusCode);
        Assert.Equal(failure, operation.Failure);
        Assert.Contains(reason, operation.Error, StringComparison.Ordinal);
        Assert.DoesNotContain("127.0.0.1", operation.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_slow_answer_past_the_time_out_ends_as_a_connection_error()
    {
        HttpRequest request = _http.Get(_server.Url("/delay/4000"));
        request.TimeoutSeconds = 1;

        using HttpOperation operation = Finish(request);

        Assert.True(operation.IsConnectionError);
        Assert.Equal(HttpFailure.TimedOut, operation.Failure);
        Assert.Equal("Request timed out after 1 s.", operation.Error);
    }

    [Fact]
    public void A_time_out_of_zero_waits_for_a_slow_answer()
    {
        HttpRequest request = _http.Get(_server.Url("/delay/1200"));
        request.TimeoutSeconds = 0;

        using HttpOperation operation = Finish(request);

        Assert.True(operation.Succeeded, operation.Error);
        Assert.Equal("late", operation.Text);
    }

    [Fact]
    public void A_cookie_set_by_the_server_is_sent_back_until_cleared_for_its_address()
    {
        Finish(_http.Get(_server.Url("/cookie/set"))).Dispose();
        Assert.Contains("cookie: session=abc123", EchoText());

        _http.ClearCookies("http://other.invalid/echo");
        Assert.Contains("cookie: session=abc123", EchoText());

        _http.ClearCookies(_server.Url("/echo"));
        Assert.Contains("cookie: \n", EchoText());
    }

    [Fact]
    public void Compressed_answers_arrive_unpacked()
    {
        using HttpOperation operation = Finish(_http.Get(_server.Url("/gzip")));

        Assert.Equal("unpacked on arrival", operation.Text);
    }

    [Theory]
    [InlineData("/large", 300_000, true)]
    [InlineData("/large", 299_999, false)]
    [InlineData("/gzip/300000", 300_000, true)]
    [InlineData("/gzip/300001", 300_000, false)] // a few hundred bytes on the wire, counted as it unpacks
    public void A_body_is_kept_up_to_its_limit_counted_as_it_unpacks(string path, long limit, bool kept)
    {
        HttpRequest request = _http.Get(_server.Url(path));
        request.MaxBodyBytes = limit;

        using HttpOperation operation = Finish(request);

        Assert.Equal(200, operation.StatusCode);
        Assert.Equal(kept ? HttpFailure.None : HttpFailure.BodyOverLimit, operation.Failure);
        Assert.Equal(!kept, operation.IsDataError);
        Assert.Equal(kept ? 300_000 : 0, operation.Body.Length);
        Assert.Equal(kept ? "" : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"The answer's body runs past the limit of {limit:N0} bytes."), operation.Error);
    }

    [Fact]
    public void Completion_is_seen_only_when_the_main_thread_drains_its_queue()
    {
        int calls = 0;
        int callbackThread = 0;
        HttpOperation operation = _http.Get(_server.Url("/large")).Send(_ =>
        {
            calls++;
            callbackThread = Environment.CurrentManagedThreadId;
        });

        // Progress follows the received bytes while the outcome waits for the queue.
        var clock = Stopwatch.StartNew();
        while (operation.Progress < 1f)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "The body never fully arrived.");
            Thread.Sleep(5);
        }

        Thread.Sleep(100);
        Assert.False(operation.IsDone);
        Assert.False(operation.Succeeded);
        Assert.Equal(0, operation.StatusCode);
        Assert.Equal("", operation.Error);
        Assert.Empty(operation.Body);
        Assert.Equal(0, calls);

        _pump.Runtime.RunFrame();

        Assert.True(operation.IsDone);
        Assert.Equal(1, calls);
        Assert.Equal(Environment.CurrentManagedThreadId, callbackThread);
        Assert.Equal(1f, operation.Progress);
    }

    [Fact]
    public void Progress_never_falls_and_reads_one_when_done()
    {
        var seen = new List<float>();
        using HttpOperation operation = _http.Get(_server.Url("/large")).Send();

        _pump.RunUntil(() =>
        {
            seen.Add(operation.Progress);
            return operation.IsDone;
        });

        Assert.Equal(seen.Order(), seen);
        Assert.Equal(1f, seen[^1]);
        Assert.Equal(LocalHttpServer.LargeBodyLength, operation.Body.Length);
        Assert.Equal(255, operation.Body[255]);
    }

    [Fact]
    public void After_its_callback_the_operation_is_released_but_keeps_its_outcome()
    {
        HttpOperation? seen = null;
        int bodyLengthInCallback = -1;
        _http.Get(_server.Url("/status/200")).Send(done =>
        {
            seen = done;
            bodyLengthInCallback = done.Body.Length;
        });

        _pump.RunUntil(() => seen is not null);

        Assert.Equal("answer 200".Length, bodyLengthInCallback);
        Assert.True(seen!.IsReleased);
        Assert.Equal(200, seen.StatusCode);
        Assert.True(seen.Succeeded);
        Assert.Throws<ObjectDisposedException>(() => seen.Body);
        Assert.Throws<ObjectDisposedException>(() => seen.ResponseHeaders);
        Assert.Throws<ObjectDisposedException>(() => seen.Text);
        Assert.Throws<ObjectDisposedException>(() => seen.Image);
    }

    [Fact]
    public void Releasing_a_running_operation_cancels_it_and_skips_its_callback()
    {
        bool called = false;
        HttpOperation operation = _http.Get(_server.Url("/delay/60000")).Send(_ => called = true);

        operation.Dispose();
        _pump.RunUntil(() => _http.ActiveTransfers == 0);
        _pump.Runtime.RunFrame();
        operation.Dispose(); // a second release, after the cancelled transfer was handed back, is harmless

        Assert.False(called);
        Assert.False(operation.IsDone);
        Assert.True(operation.IsReleased);
    }

    [Fact]
    public void A_sent_request_cannot_be_changed_or_sent_again()
    {
        HttpRequest request = _http.Get(_server.Url("/echo"));
        using HttpOperation operation = request.Send();

        Assert.Throws<InvalidOperationException>(() => request.SetHeader("X-Late", "1"));
        Assert.Throws<InvalidOperationException>(() => request.TimeoutSeconds = 3);
        Assert.Throws<InvalidOperationException>(() => request.FollowsRedirects = false);
        Assert.Throws<InvalidOperationException>(() => request.MaxBodyBytes = 10);
        Assert.Throws<InvalidOperationException>(() => request.KeepsBody = false);
        Assert.Throws<InvalidOperationException>(() => request.Send());
        _pump.RunUntil(() => operation.IsDone);
    }

    [Fact]
    public void An_image_get_hands_over_rgba_pixels_from_the_bottom_row_up()
    {
        using HttpOperation operation = Finish(_http.GetImage(_server.Url("/image/png")));

        Assert.True(operation.Succeeded, operation.Error);
        DecodedImage image = Assert.IsType<DecodedImage>(operation.Image);
        Assert.Equal((2, 2), (image.Width, image.Height));
        byte[] bottomThenTop = [0, 0, 255, 255, 255, 255, 255, 128, 255, 0, 0, 255, 0, 255, 0, 255];
        Assert.Equal(bottomThenTop, image.Pixels);
    }

    [Theory]
    [InlineData("/image/broken", true, "The body is not a picture the decoder can read (PNG or JPEG expected).")]
    [InlineData("/image/oversized", true, "The body is a 8193×8192 picture, more than the 64 megapixels the decoder reads.")]
    [InlineData("/status/404", false, "HTTP 404 Not Found")]
    public void An_image_get_without_a_picture_fails_without_an_image(string path, bool dataError, string error)
    {
        using HttpOperation operation = Finish(_http.GetImage(_server.Url(path)));

        Assert.False(operation.Succeeded);
        Assert.Equal(dataError, operation.IsDataError);
        Assert.Equal(!dataError, operation.IsProtocolError);
        Assert.Equal(dataError ? HttpFailure.NotAPicture : HttpFailure.ErrorStatus, operation.Failure);
        Assert.False(operation.IsConnectionError);
        Assert.Null(operation.Image);
        Assert.Equal(error, operation.Error);
    }

    private HttpOperation Finish(HttpRequest request)
    {
        HttpOperation operation = request.Send();
        _pump.RunUntil(() => operation.IsDone);
        return operation;
    }

    private string EchoText()
    {
        using HttpOperation operation = Finish(_http.Get(_server.Url("/echo")));
        return operation.Text;
    }
}
