using System.Diagnostics;
using System.Text;

namespace Rollway.Platform.Tests.Support;

/// <summary>Runs the real Rollway executable (built beside the tests) and collects what it printed.</summary>
public sealed class GameRun
{
    public int ExitCode { get; private init; }

    public string Output { get; private init; } = "";

    public static string Executable => Path.Combine(AppContext.BaseDirectory, "Rollway.dll");

    /// <summary>Runs with <paramref name="args"/>; <paramref name="display"/> null runs with no DISPLAY at all.</summary>
    public static GameRun Start(string? display, string folder, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Executable);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        psi.ArgumentList.Add("--prefs");
        psi.ArgumentList.Add(Path.Combine(folder, "prefs.json"));
        psi.ArgumentList.Add("--log");
        psi.ArgumentList.Add(Path.Combine(folder, "rollway.log"));
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display == null)
        {
            psi.Environment.Remove("DISPLAY");
        }
        else
        {
            psi.Environment["DISPLAY"] = display;
        }

        var output = new StringBuilder();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) =>
        {
            lock (output)
            {
                output.AppendLine(e.Data);
            }
        };
        p.ErrorDataReceived += (_, e) =>
        {
            lock (output)
            {
                output.AppendLine(e.Data);
            }
        };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"Rollway {string.Join(' ', args)} did not finish in 120 s:\n{output}");
        }

        p.WaitForExit();
        lock (output)
        {
            return new GameRun { ExitCode = p.ExitCode, Output = output.ToString() };
        }
    }
}
