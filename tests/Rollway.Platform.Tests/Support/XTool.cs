using System.Diagnostics;

namespace Rollway.Platform.Tests.Support;

/// <summary>Runs an X command-line tool (xdotool, xwininfo) against the tests' X server.</summary>
public static class XTool
{
    /// <summary>True when the tool ran and succeeded within the time; its standard output in <paramref name="output"/>.</summary>
    public static bool Run(string tool, string args, out string output, TimeSpan? timeout = null)
    {
        output = "";
        try
        {
            var psi = new ProcessStartInfo(tool, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.Environment["DISPLAY"] = XServer.Display;
            using var p = Process.Start(psi)!;
            var read = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(timeout ?? TimeSpan.FromSeconds(10)))
            {
                p.Kill();
                return false;
            }

            output = read.Result;
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false; // the tool is not installed
        }
    }

    public static bool Xdotool(string args, out string output, int timeoutSeconds = 10)
        => Run("xdotool", args, out output, TimeSpan.FromSeconds(timeoutSeconds));
}
