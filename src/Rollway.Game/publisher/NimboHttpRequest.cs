namespace Nimbo;

/// <summary>
/// One request for <see cref="NimboHttp"/>: the method, the address, extra headers, an optional form body (sent
/// form-encoded as UTF-8), the time allowed for all of it, and the largest body that will be read.
/// </summary>
public sealed record NimboHttpRequest(HttpMethod Method, string Url)
{
    public const int DefaultMaxBodyBytes = 1 << 20;

    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(15);

    public IReadOnlyList<KeyValuePair<string, string>> Headers { get; init; } = [];

    /// <summary>The form fields of a POST, in order; none sends no body.</summary>
    public IReadOnlyList<KeyValuePair<string, string>>? Form { get; init; }

    /// <summary>The time from sending to the last byte of the body; past it the request ends as timed out.</summary>
    public TimeSpan Timeout { get; init; } = DefaultTimeout;

    public int MaxBodyBytes { get; init; } = DefaultMaxBodyBytes;

    /// <summary>False leaves the body unread (a request for the headers only).</summary>
    public bool ReadBody { get; init; } = true;

    /// <summary>Whether a redirect to the same scheme, host and port is followed; one elsewhere never is.</summary>
    public bool FollowRedirects { get; init; } = true;

    public static NimboHttpRequest Get(string url) => new(HttpMethod.Get, url);

    public static NimboHttpRequest Post(string url, IReadOnlyList<KeyValuePair<string, string>> form) => new(HttpMethod.Post, url) { Form = form };

    // The form holds what the player typed: it never shows in a log line made of this record.
    public override string ToString() => $"{Method} {Url}";
}
