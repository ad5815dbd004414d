using System.Diagnostics;
using System.ComponentModel;

namespace com.qev.game;

/// <summary>
/// Opens a link through the desktop's own opener: xdg-open on Linux and other Unix desktops, open on macOS, the shell's
/// open verb on Windows. The link is passed as one argument (or as the document to open), never through a shell
/// command line, so no character in it can run anything.
/// </summary>
public sealed class SystemLinkOpener : ILinkOpener
{
    public static readonly SystemLinkOpener Shared = new();

    public bool Open(Uri link, out string? error)
    {
        ArgumentNullException.ThrowIfNull(link);
        var start = new ProcessStartInfo { UseShellExecute = OperatingSystem.IsWindows() };
        if (OperatingSystem.IsWindows())
        {
            start.FileName = link.AbsoluteUri;
        }
        else
        {
            start.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            start.ArgumentList.Add(link.AbsoluteUri);
            start.RedirectStandardOutput = true;
            start.RedirectStandardError = true;
        }

        try
        {
            using var process = Process.Start(start);
            error = null;
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            error = start.FileName + ": " + e.Message;
            return false;
        }
    }
}
