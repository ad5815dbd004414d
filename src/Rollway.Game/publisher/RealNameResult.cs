using NQB.Model;

namespace Nimbo;

/// <summary>A real-name verification's answer: how it ended, the request's result and, when the service replied in form, its reply.</summary>
public sealed record RealNameResult(RealNameStatus Status, HttpResult Http, AliUserInfo? Info = null)
{
    private const int MaxLoggedCode = 32;

    public bool IsVerified => Status == RealNameStatus.Verified;

    /// <summary>A line for the log: the request's status and the service's code, never what was sent.</summary>
    public string Describe()
    {
        var line = "verify " + Status + " (" + Http.Describe() + ")";
        if (Info != null)
        {
            line += " code " + (Info.code.Length > MaxLoggedCode ? Info.code[..MaxLoggedCode] : Info.code);
        }

        return line;
    }
}
