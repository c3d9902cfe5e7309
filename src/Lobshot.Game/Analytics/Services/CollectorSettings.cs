namespace Lobshot.Game.Analytics.Services;

/// <summary>
/// Where and how the optional analytics collector sends events. The address comes from the player's settings or
/// <see cref="UrlVariable"/>; a bearer token may come from <see cref="TokenVariable"/>. Neither the token nor the
/// address's query or user part ever appears in a log line: <see cref="SafeDescription"/> is what logs show.
/// </summary>
public sealed class CollectorSettings
{
    public const string UrlVariable = "LOBSHOT_ANALYTICS_URL";
    public const string TokenVariable = "LOBSHOT_ANALYTICS_TOKEN";

    private CollectorSettings(Uri endpoint, string? token)
    {
        Endpoint = endpoint;
        Token = token;
    }

    public Uri Endpoint { get; }

    /// <summary>Sent as a bearer token; never logged.</summary>
    internal string? Token { get; }

    public int BatchSize { get; init; } = 50;

    /// <summary>Unsent events kept at most; the oldest go first when more arrive.</summary>
    public int MaxQueuedEvents { get; init; } = 10_000;

    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(10);
    public TimeSpan InitialBackoff { get; init; } = TimeSpan.FromSeconds(2);
    public TimeSpan MaxBackoff { get; init; } = TimeSpan.FromMinutes(5);

    /// <summary>How long closing the game may wait for pending events to go out.</summary>
    public TimeSpan ShutdownGrace { get; init; } = TimeSpan.FromSeconds(1.5);

    public string SafeDescription => $"{Endpoint.Scheme}://{Endpoint.Authority}{Endpoint.AbsolutePath}";

    /// <summary>Reads the address (or, when null, the environment) and checks it; a bad address gives an error text and no settings.</summary>
    public static CollectorSettings? FromAddress(string? url, string? token, out string? error)
    {
        error = null;
        url ??= Environment.GetEnvironmentVariable(UrlVariable);
        token ??= Environment.GetEnvironmentVariable(TokenVariable);
        if (string.IsNullOrWhiteSpace(url)) return null;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            error = "The analytics collector address is not an http or https address; events stay local.";
            return null;
        }
        if (!string.IsNullOrEmpty(uri.UserInfo))
        {
            error = "The analytics collector address must not carry a user name or password; set the token variable instead. Events stay local.";
            return null;
        }
        if (string.IsNullOrWhiteSpace(token)) token = null;
        if (token != null && !IsPrintableAscii(token))
        {
            // A line end copied in with the token (a file with Windows line ends) would break every request.
            error = "The analytics token holds control characters, spaces or non-ASCII characters (a copied line end?); it is not used and events stay local.";
            return null;
        }
        if (token != null && uri.Scheme == Uri.UriSchemeHttp && !uri.IsLoopback)
        {
            error = "The analytics token is only sent over https (or to this machine); events stay local.";
            return null;
        }
        return new CollectorSettings(uri, token);
    }

    private static bool IsPrintableAscii(string text)
    {
        foreach (var c in text)
            if (c is < '!' or > '~') return false;
        return true;
    }

    /// <summary>A copy with other tuning (tests shorten the waits).</summary>
    public CollectorSettings With(TimeSpan requestTimeout, int maxQueuedEvents, TimeSpan initialBackoff, TimeSpan maxBackoff, TimeSpan? shutdownGrace = null) =>
        new(Endpoint, Token)
        {
            BatchSize = BatchSize,
            RequestTimeout = requestTimeout,
            MaxQueuedEvents = maxQueuedEvents,
            InitialBackoff = initialBackoff,
            MaxBackoff = maxBackoff,
            ShutdownGrace = shutdownGrace ?? ShutdownGrace,
        };

    /// <summary>The wait before the next attempt after <paramref name="failures"/> failures in a row: doubling, capped.</summary>
    public TimeSpan BackoffAfter(int failures)
    {
        if (failures <= 0) return TimeSpan.Zero;
        var ms = InitialBackoff.TotalMilliseconds * Math.Pow(2, Math.Min(failures - 1, 30));
        return TimeSpan.FromMilliseconds(Math.Min(ms, MaxBackoff.TotalMilliseconds));
    }
}
