using System.Text;

namespace Nimbo;

/// <summary>
/// The minor-protection gate's settings: whether the build has it, and the hosts of the publisher's storage (status
/// file and holiday list), of the date source and of the real-name verification service, with the application code
/// that authorises calls to that service. A host is a name ("example.com", reached over https) or a whole base address.
/// </summary>
public sealed record MinorProtectionSettings
{
    public bool Enabled { get; init; }

    public string StatusHost { get; init; } = string.Empty;

    public string DateHost { get; init; } = string.Empty;

    public string VerifyHost { get; init; } = string.Empty;

    /// <summary>How long the date check waits for the date host.</summary>
    public TimeSpan DateTimeout { get; init; } = TimeSpan.FromMilliseconds(3000);

    /// <summary>How long the holiday list and the verification wait for their whole reply.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>A per-publisher credential: it is sent to the verification service and nowhere else, and never logged.</summary>
    public string AppCode { get; init; } = string.Empty;

    /// <summary>The address of <paramref name="path"/> on <paramref name="host"/>; none when the host is not set.</summary>
    public static string? Address(string host, string path)
    {
        var h = host.Trim();
        if (h.Length == 0)
        {
            return null;
        }

        var root = h.Contains("://", StringComparison.Ordinal) ? h : "https://" + h;
        return root.TrimEnd('/') + "/" + path.TrimStart('/');
    }

    // The application code stays out of every text made of the settings.
    private bool PrintMembers(StringBuilder builder)
    {
        builder.Append("Enabled = ").Append(Enabled)
            .Append(", StatusHost = ").Append(StatusHost)
            .Append(", DateHost = ").Append(DateHost)
            .Append(", VerifyHost = ").Append(VerifyHost)
            .Append(", AppCode = ").Append(AppCode.Length == 0 ? "(none)" : "(set)");
        return true;
    }
}
