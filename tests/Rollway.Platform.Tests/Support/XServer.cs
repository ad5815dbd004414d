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
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                continue;
            }

            Process? xvfb;
            try
            {
                xvfb = Process.Start(new ProcessStartInfo("Xvfb", $":{n} -screen 0 1280x1024x24 -nolisten tcp")
                {
                    RedirectStandardError = true,
                    RedirectStandardOutput = true,
                    UseShellExecute = false,
                });
            }
            catch (System.ComponentModel.Win32Exception e)
            {
                return (null, $"no DISPLAY and Xvfb could not be started ({e.Message}); install the xvfb package to run the window tests");
            }

            if (xvfb == null)
            {
                return (null, "no DISPLAY and Xvfb could not be started");
            }

            xvfb.ErrorDataReceived += static (_, _) => { };
            xvfb.BeginErrorReadLine();
            xvfb.BeginOutputReadLine();
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < deadline && !xvfb.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                Thread.Sleep(50);
            }

            if (xvfb.HasExited)
            {
                continue; // display taken meanwhile: try the next number
            }

            if (!File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                xvfb.Kill();
                return (null, "no DISPLAY and Xvfb did not come up within 10 s");
            }

            AppDomain.CurrentDomain.ProcessExit += (_, _) =>
            {
                try
                {
                    xvfb.Kill();
                    xvfb.WaitForExit(2000);
                }
                catch (InvalidOperationException)
                {
                }
            };
            return ($":{n}", null);
        }

        return (null, "no DISPLAY and no free display number for Xvfb");
    }
}
