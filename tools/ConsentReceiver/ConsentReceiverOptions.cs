namespace Kestrane.ConsentReceiver;

/// <summary>How the receiver runs. Read from appsettings.json, CONSENTRECEIVER_* variables and --port / --db.</summary>
public sealed class ConsentReceiverOptions
{
    public const int DefaultPort = 5178;

    private const string DevelopmentTokenResource = "Kestrane.ConsentReceiver.development-token.txt";

    private static readonly Lazy<string> developmentToken = new(ReadDevelopmentToken);

    /// <summary>
    /// The request-information token the app's shipped settings carry for local development, read once from the
    /// assembly (development-token.txt). It has the real token's shape but signs nothing and opens nothing:
    /// deployments point the app at the real service with the token issued for them.
    /// </summary>
    public static string DevelopmentToken => developmentToken.Value;

    /// <summary>Loopback port; 0 picks a free one (tests).</summary>
    public int Port { get; set; } = DefaultPort;

    /// <summary>The SQLite file that keeps accepted records; its folder is created if missing.</summary>
    public string DatabasePath { get; set; } = DefaultDatabasePath();

    /// <summary>The only requestInformation value accepted; anything else is answered 401.</summary>
    public string ExpectedToken { get; set; } = DevelopmentToken;

    /// <summary>Serves /_admin (fault injection, record listing). Loopback callers only, even when on.</summary>
    public bool EnableAdmin { get; set; } = true;

    /// <summary>Larger bodies are answered 413; a real record is about 2.5 KB.</summary>
    public int MaxBodyBytes { get; set; } = 64 * 1024;

    /// <summary>Writes the receiver's own log lines (never a token or a personal value) to the console.</summary>
    public bool LogToConsole { get; set; }

    /// <summary>The clock injected delays wait on; tests pass a fake one to move time by hand.</summary>
    public TimeProvider Time { get; set; } = TimeProvider.System;

    /// <summary>Adds log providers of the caller's own (tests capture the receiver's lines with it).</summary>
    public Action<ILoggingBuilder>? ConfigureLogging { get; set; }

    public static ConsentReceiverOptions FromArgs(string[] args)
    {
        IConfiguration configuration = new ConfigurationBuilder()
            .SetBasePath(AppContext.BaseDirectory)
            .AddJsonFile("appsettings.json", optional: true)
            .AddEnvironmentVariables("CONSENTRECEIVER_")
            .AddCommandLine(args, new Dictionary<string, string> { ["--port"] = "Port", ["--db"] = "DatabasePath" })
            .Build();
        var options = new ConsentReceiverOptions { LogToConsole = true };
        configuration.Bind(options);
        return options;
    }

    internal void Validate()
    {
        if (Port is < 0 or > 65535)
        {
            throw new ArgumentOutOfRangeException(nameof(Port), Port, "The port must be 0 to 65535.");
        }

        if (string.IsNullOrWhiteSpace(DatabasePath))
        {
            throw new ArgumentException("A database path is needed (--db).", nameof(DatabasePath));
        }

        if (string.IsNullOrEmpty(ExpectedToken))
        {
            throw new ArgumentException("An expected token is needed (ExpectedToken).", nameof(ExpectedToken));
        }

        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(MaxBodyBytes);
    }

    private static string ReadDevelopmentToken()
    {
        using Stream stream = typeof(ConsentReceiverOptions).Assembly.GetManifestResourceStream(DevelopmentTokenResource)
            ?? throw new InvalidOperationException($"The assembly lacks its {DevelopmentTokenResource} resource; was it built from ConsentReceiver.csproj?");
        using var reader = new StreamReader(stream);

        // An editor's final line break is not part of the token.
        string token = reader.ReadToEnd().Trim();
        return token.Length > 0
            ? token
            : throw new InvalidOperationException($"The {DevelopmentTokenResource} resource is empty.");
    }

    private static string DefaultDatabasePath()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string dataFolder = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(dataFolder, "kestrane-assessment", "consent-receiver.db");
    }
}
