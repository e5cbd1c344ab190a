using System.Collections;
using System.Globalization;
using Kestrane.Assessment.App;
using Kestrane.Engine.Core;
using Kestrane.Engine.Logging;
using Kestrane.Engine.Net;

namespace Kestrane.Assessment.Network;

/// <summary>
/// The shared request layer. Each request runs as a routine on the manager initializer, so it outlives the
/// component that asked for it; progress is throttled to one report per <c>requestProgressUpdateRate</c> seconds
/// of request time; an answer's body is kept up to <c>maxAnswerBodyBytes</c>, and a longer one fails the request
/// with a log line of its own; the finished request goes to the result callback and is released when it returns.
/// </summary>
public static class ConnectionManager
{
    public const string UnknownTypeError = "Not Implemented Connection Type!";

    private static bool isConsideredOffline;
    private static ConnectionSettings? connectionSettings;
    private static int requestCount;
    private static string? baseUrl;

    /// <summary>Raised with the new state when the connection state changes.</summary>
    public static event Action<bool>? ConnectionStatusChange;

    /// <summary>Raised when <see cref="IsConsideredOffline"/> changes.</summary>
    public static event Action? IsConsideredOfflineAction;

    public static bool IsConnected { get; private set; }

    public static ConnectionSettings? ConnectionSettings => connectionSettings;

    public static string? BaseURL => baseUrl;

    public static int RequestCount => requestCount;

    public static bool IsConsideredOffline
    {
        get => isConsideredOffline;
        set
        {
            if (isConsideredOffline == value)
            {
                return;
            }

            isConsideredOffline = value;
            IsConsideredOfflineAction?.Invoke();
        }
    }

    public static void Initialize(ConnectionSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        connectionSettings = settings;
        baseUrl = settings.baseURL;
        // Stryker disable once Assignment : the settings' handler does nothing
        IsConsideredOfflineAction += settings.OnIsConsideredOffline;
        ConnectionStatusChange += settings.OnConnectionStatusChanged;
    }

    /// <summary>Starts a request; it is built, sent and checked once before this returns.</summary>
    public static void MakeRequest(
        string url,
        ConnectionType type,
        Action<HttpOperation>? result,
        Action<float>? progress = null,
        int requestTimeOut = -1,
        string? requestPrefix = null,
        Dictionary<string, string>? customHeaders = null,
        Dictionary<string, string>? postData = null) =>
        Host.StartRoutine(RequestTask(url, type, result, progress, requestTimeOut, requestPrefix, customHeaders, postData));

    /// <summary>A routine to yield on: starts the same request on the manager initializer and ends when it has finished.</summary>
    public static IEnumerator MakeRequestTask(
        string url,
        ConnectionType type,
        Action<HttpOperation>? result,
        Action<float>? progress = null,
        int requestTimeOut = -1,
        string? requestPrefix = null,
        Dictionary<string, string>? customHeaders = null,
        Dictionary<string, string>? postData = null)
    {
        yield return Host.StartRoutine(RequestTask(url, type, result, progress, requestTimeOut, requestPrefix, customHeaders, postData));
    }

    public static object? PrepareData() => null;

    /// <summary>Applies the outcome of a connectivity probe; raises a change only when the state flips.</summary>
    public static void ApplyConnectivityOutcome(bool isError)
    {
        if (IsConnected && isError)
        {
            IsConnected = false;
            ConnectionStatusChange?.Invoke(false);
        }
        else if (!IsConnected && !isError)
        {
            IsConnected = true;
            ConnectionStatusChange?.Invoke(true);
        }
    }

    internal static void ResetForTests()
    {
        isConsideredOffline = false;
        connectionSettings = null;
        requestCount = 0;
        baseUrl = null;
        IsConnected = false;
        ConnectionStatusChange = null;
        IsConsideredOfflineAction = null;
    }

    private static ManagerInitializer Host =>
        ManagerInitializer.Instance.IsLive()
            ? ManagerInitializer.Instance!
            : throw new InvalidOperationException("No manager initializer is running: requests are hosted on it, so it must be in a loaded scene.");

    private static IEnumerator RequestTask(
        string url,
        ConnectionType type,
        Action<HttpOperation>? result,
        Action<float>? progress,
        int requestTimeOut,
        string? requestPrefix,
        Dictionary<string, string>? customHeaders,
        Dictionary<string, string>? postData)
    {
        ConnectionSettings settings = connectionSettings
            ?? throw new InvalidOperationException("The request layer has no settings: ConnectionSettings.Initialize has not run.");
        // The request's number (with requestPrefix it would name the request) only counts: nothing reads a name.
        requestCount++;
        _ = requestPrefix;
        HttpService http = Services.Get<HttpService>();
        HttpRequest request = type switch
        {
            ConnectionType.GET => http.Get(url),
            ConnectionType.HEAD => http.Head(url),
            ConnectionType.POST => http.PostForm(url, postData ?? []),
            ConnectionType.TEXTURE => http.GetImage(url),
            _ => throw new InvalidOperationException(UnknownTypeError),
        };
        if (customHeaders is not null)
        {
            foreach (KeyValuePair<string, string> header in customHeaders)
            {
                request.SetHeader(header.Key, header.Value);
            }
        }

        http.ClearCookies(url);
        request.TimeoutSeconds = requestTimeOut >= 0 ? requestTimeOut : settings.defaultRequestTimeout;
        request.MaxBodyBytes = settings.maxAnswerBodyBytes > 0 ? settings.maxAnswerBodyBytes : HttpRequest.DefaultMaxBodyBytes;
        HttpOperation operation = request.Send();
        float elapsed = 0f;
        Runtime runtime = Host.Runtime;
        try
        {
            while (!operation.IsDone)
            {
                elapsed += runtime.Time.DeltaTime;
                if (elapsed >= settings.requestProgressUpdateRate)
                {
                    progress?.Invoke(operation.Progress);
                    elapsed -= settings.requestProgressUpdateRate;
                }

                yield return null;
            }

            if (operation.Failure == HttpFailure.BodyOverLimit)
            {
                // The address stays out of the line: it may carry a token.
                Log.Error("[Connection] A request failed: the answer's body ran past the limit of "
                    + request.MaxBodyBytes.ToString(CultureInfo.InvariantCulture) + " bytes (maxAnswerBodyBytes).");
            }

            result?.Invoke(operation);
        }
        finally
        {
            // Released after the callback, and also when the host goes away mid-transfer (that cancels it).
            operation.Dispose();
        }
    }
}
