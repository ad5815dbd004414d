namespace Nimbo;

/// <summary>How a real-name verification ended.</summary>
public enum RealNameStatus
{
    /// <summary>The service answered "FP00000".</summary>
    Verified,

    /// <summary>The service answered with another code; its message and code are in the reply.</summary>
    Rejected,

    /// <summary>A reply with a status other than 200.</summary>
    HttpError,

    /// <summary>A 200 reply with an empty body.</summary>
    EmptyReply,

    /// <summary>A 200 reply that is not the service's JSON object.</summary>
    BadReply,

    /// <summary>No reply: time-out, connection failure, a body over the cap, a refused address or redirect, cancelled.</summary>
    NoReply,

    /// <summary>The build names no verification host or no application code; nothing was sent.</summary>
    NotConfigured,
}
