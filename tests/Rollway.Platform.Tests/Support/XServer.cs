using System.Diagnostics;

namespace Rollway.Platform.Tests.Support;

/// <summary>
/// The X display window tests draw on: the one in DISPLAY, or an Xvfb this test run starts (and stops at exit).
/// When neither works, <see cref="SkipReason"/> says why and the window tests are skipped.
/// </summary>
public static class XServer
{
    private static readonly Lazy<(string? Display, string? Why)> State = new(Start);

    /// <summary>The display to use, such as ":0"; null when there is none.</summary>
    public static string? Display => State.Value.Display;

    public static string? SkipReason => State.Value.Why;

    private static (string?, string?) Start()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            return (existing, null);
        }

        if (!OperatingSystem.IsLinux())
        {
            return (null, "window tests need an X server: set DISPLAY (Xvfb is started automatically on Linux only)");
        }

        for (int n = 90 + Environment.ProcessId % 50; n < 200; n++)
        {
            if (XvfbDisplays.Taken(n))
            {
                continue;
            }

            Process? xvfb;
            try
            {
                xvfb = XvfbDisplays.Start("Xvfb", n, out bool timedOut);
                if (timedOut)
                {
                    return (null, "no DISPLAY and Xvfb did not come up within 10 s");
                }
            }
            catch (System.ComponentModel.Win32Exception e)
            {
                return (null, $"no DISPLAY and Xvfb could not be started ({e.Message}); install the xvfb package to run the window tests");
            }

            if (xvfb == null)
            {
                continue; // display taken meanwhile: try the next number
            }

            AppDomain.CurrentDomain.ProcessExit += (_, _) => XvfbDisplays.Stop(xvfb);
            return ($":{n}", null);
        }

        return (null, "no DISPLAY and no free display number for Xvfb");
    }
}
