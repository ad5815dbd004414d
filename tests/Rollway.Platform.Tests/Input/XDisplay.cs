using System.Diagnostics;
using System.Runtime.InteropServices;
using Rollway.Platform.Tests.Support;

namespace Rollway.Platform.Tests.Input;

/// <summary>
/// An X server for window tests: the one in DISPLAY when it answers, else a private Xvfb started here and stopped
/// on dispose. Without either, <see cref="Reason"/> says why and the window tests report that they did not run.
/// </summary>
public sealed partial class XDisplay : IDisposable
{
    private readonly Process? xvfb;

    public XDisplay()
    {
        if (!OperatingSystem.IsLinux())
        {
            Reason = "window tests need Linux with X11";
            return;
        }

        if (!File.Exists("/usr/bin/xdotool"))
        {
            Reason = "xdotool is not installed (apt-get install xdotool)";
            return;
        }

        var current = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(current) && Answers(current))
        {
            Name = current;
            return;
        }

        if (!File.Exists("/usr/bin/Xvfb"))
        {
            Reason = "no X server: DISPLAY is unset and Xvfb is not installed (apt-get install xvfb)";
            return;
        }

        for (int n = 91; n < 120 && Name == null; n++)
        {
            if (XvfbDisplays.Taken(n))
            {
                continue;
            }

            var p = XvfbDisplays.Start("/usr/bin/Xvfb", n, out _);
            if (p == null)
            {
                continue;
            }

            if (Answers($":{n}"))
            {
                xvfb = p;
                Name = $":{n}";

                // The test host may end without disposing fixtures; the server must not outlive it.
                AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
            }
            else
            {
                XvfbDisplays.Stop(p);
            }
        }

        if (Name == null)
        {
            Reason = "Xvfb could not be started";
            return;
        }

        // GLFW reads the process's native environment; the managed one is what child processes inherit.
        Environment.SetEnvironmentVariable("DISPLAY", Name);
        _ = SetEnv("DISPLAY", Name, 1);
    }

    /// <summary>The display to use, or null when there is none.</summary>
    public string? Name { get; }

    public string Reason { get; } = string.Empty;

    public bool Available => Name != null;

    public void Dispose() => Stop();

    private void Stop()
    {
        if (xvfb != null)
        {
            XvfbDisplays.Stop(xvfb);
        }
    }

    /// <summary>Runs a shell command on this display, returning its exit code and output.</summary>
    public static (int Code, string Output) Shell(string command, int timeoutMs = 20000)
    {
        var psi = new ProcessStartInfo("/bin/bash") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add(command);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(true);
            return (-1, "timed out: " + command);
        }

        return (p.ExitCode, output.Result + error.Result);
    }

    private static bool Answers(string display)
        => Shell($"DISPLAY={display} xdotool getdisplaygeometry", 5000).Code == 0;

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
