using System.Diagnostics;
using System.Text;

namespace Rollway.Platform.Tests.Support;

/// <summary>Runs the real Rollway executable (built beside the tests) and collects what it printed.</summary>
public sealed class GameRun
{
    public int ExitCode { get; private init; }

    public string Output { get; private init; } = "";

    public static string Executable => Path.Combine(AppContext.BaseDirectory, "Rollway.dll");

    /// <summary>Runs with <paramref name="args"/> to the end; <paramref name="display"/> null runs with no DISPLAY at all.</summary>
    public static GameRun Start(string? display, string folder, params string[] args) => Launch(display, folder, args).Finish();

    /// <summary>Starts the game and returns at once, for tests that act on the running window.</summary>
    public static Running Launch(string? display, string folder, params string[] args)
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
        // The game's files beside the log (analytics events) go to the user's data folder: keep them in the run's.
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(folder, "data");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display == null)
        {
            psi.Environment.Remove("DISPLAY");
        }
        else
        {
            psi.Environment["DISPLAY"] = display;
        }

        return new Running(psi, string.Join(' ', args));
    }

    /// <summary>A game process being run, with what it printed so far.</summary>
    public sealed class Running
    {
        private readonly StringBuilder output = new();
        private readonly Process process;
        private readonly string what;

        internal Running(ProcessStartInfo psi, string what)
        {
            this.what = what;
            process = new Process { StartInfo = psi };
            process.OutputDataReceived += (_, e) => Append(e.Data, stream: 0);
            process.ErrorDataReceived += (_, e) => Append(e.Data, stream: 1);
            process.Start();
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        private bool finished;
        private int streamsEnded;
        private bool ended;

        public int Pid => process.Id;

        /// <summary>What the game has printed so far, for a failure message while it still runs.</summary>
        public string OutputSoFar => Text();

        /// <summary>True when the game has exited (with its output read to the end).</summary>
        public bool HasExited => process.HasExited;

        /// <summary>
        /// Waits until the game has printed <paramref name="text"/> (true), has exited without printing it, or the time
        /// is up (false). The game's own lines are the signal that it has reached a step, however busy the machine is.
        /// </summary>
        public bool WaitForOutput(string text, TimeSpan timeout)
        {
            var deadline = DateTime.UtcNow + timeout;
            lock (output)
            {
                while (true)
                {
                    if (output.ToString().Contains(text, StringComparison.Ordinal))
                    {
                        return true;
                    }

                    var left = deadline - DateTime.UtcNow;
                    if (left <= TimeSpan.Zero || ended)
                    {
                        return false;
                    }

                    Monitor.Wait(output, left < TimeSpan.FromSeconds(1) ? left : TimeSpan.FromSeconds(1));
                }
            }
        }

        public GameRun Finish()
        {
            finished = true;
            if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException($"Rollway {what} did not finish in 120 s:\n{Text()}");
            }

            process.WaitForExit();
            var run = new GameRun { ExitCode = process.ExitCode, Output = Text() };
            process.Dispose();
            return run;
        }

        /// <summary>Ends the game at once when it still runs: a failed test must not leave its window behind.</summary>
        public void Stop()
        {
            if (finished)
            {
                return;
            }

            finished = true;
            try
            {
                if (!process.HasExited)
                {
                    process.Kill(entireProcessTree: true);
                    process.WaitForExit(5000);
                }
            }
            catch (InvalidOperationException)
            {
            }

            process.Dispose();
        }

        // Each stream ends with a null line; once both have, nothing more will come.
        private void Append(string? line, int stream)
        {
            lock (output)
            {
                if (line == null)
                {
                    streamsEnded |= 1 << stream;
                    ended = streamsEnded == 3;
                }
                else
                {
                    output.AppendLine(line);
                }

                Monitor.PulseAll(output);
            }
        }

        private string Text()
        {
            lock (output)
            {
                return output.ToString();
            }
        }
    }
}
