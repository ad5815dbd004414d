using System.Net;

namespace Nimbo;

/// <summary>
/// What one request through <see cref="NimboHttp"/> came to. A reply of any status keeps its status, its "Date" header
/// and (when the body was read) its body; <see cref="Error"/> is a short reason for the log, which never holds what
/// was sent.
/// </summary>
public sealed record HttpResult(HttpOutcome Outcome, int StatusCode = 0, string Body = "", DateTimeOffset? Date = null, string Error = "")
{
    public bool IsOk => Outcome == HttpOutcome.Ok;

    /// <summary>Whether a server answered at all (with any status).</summary>
    public bool HasReply => Outcome is HttpOutcome.Ok or HttpOutcome.HttpStatus;

    /// <summary>The status's name ("OK", "InternalServerError"), or its number where it has none; empty without a reply.</summary>
    public string StatusName => StatusCode == 0 ? string.Empty : ((HttpStatusCode)StatusCode).ToString();

    /// <summary>A line for the log naming the outcome and the status only.</summary>
    public string Describe()
        => Outcome switch
        {
            HttpOutcome.Ok or HttpOutcome.HttpStatus => $"{Outcome} {StatusCode} {StatusName}",
            _ when Error.Length > 0 => $"{Outcome}: {Error}",
            _ => Outcome.ToString(),
        };
}
