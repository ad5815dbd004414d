namespace Nimbo;

/// <summary>How one request through <see cref="NimboHttp"/> ended.</summary>
public enum HttpOutcome
{
    /// <summary>A reply with a success status (2xx) and, where asked for, its whole body.</summary>
    Ok,

    /// <summary>A reply whose status is not a success (its status and body are kept).</summary>
    HttpStatus,

    TimedOut,

    /// <summary>The reply's body is larger than the request allows; what was read is dropped.</summary>
    TooLarge,

    /// <summary>Not an https address (plain http only to a loopback address), or no address at all; nothing was sent.</summary>
    BadAddress,

    /// <summary>The server asked to go on at another scheme, host or port, or redirected too often.</summary>
    RedirectRefused,

    /// <summary>No reply: the name did not resolve, the connection was refused or broke, the certificate was refused.</summary>
    ConnectionFailed,

    /// <summary>The caller cancelled the request.</summary>
    Cancelled,
}
