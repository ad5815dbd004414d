using System.Diagnostics;
using System.ComponentModel;

namespace com.qev.game;

/// <summary>
/// Opens a link through the desktop's own opener: xdg-open on Linux and other Unix desktops, open on macOS, the shell's
/// open verb on Windows. The link is passed as one argument (or as the document to open), never through a shell
/// command line, so no character in it can run anything.
/// </summary>
/// <param name="opener">The program that opens links, in place of the desktop's own (for a test's stand-in).</param>
public sealed class SystemLinkOpener(string? opener = null) : ILinkOpener
{
    public static readonly SystemLinkOpener Shared = new();

    public bool Open(Uri link, out string? error)
    {
        ArgumentNullException.ThrowIfNull(link);
        var start = new ProcessStartInfo { UseShellExecute = opener == null && OperatingSystem.IsWindows() };
        if (start.UseShellExecute)
        {
            start.FileName = link.AbsoluteUri;
        }
        else
        {
            start.FileName = opener ?? (OperatingSystem.IsMacOS() ? "open" : "xdg-open");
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
