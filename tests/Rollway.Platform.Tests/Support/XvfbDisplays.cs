using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Rollway.Platform.Tests.Support;

/// <summary>
/// Starting and stopping the private Xvfb servers of a test run. A server killed outright leaves its lock file and
/// socket behind; were those counted as taken, every run would use up a display number for good until none was left
/// and the window tests skipped. So a lock whose process is gone counts as free (a new server replaces a stale lock
/// and socket itself), a server is ready only once it holds the lock and has made its socket, and servers are stopped
/// with SIGTERM so that they remove their own files.
/// </summary>
public static partial class XvfbDisplays
{
    private const int SigTerm = 15;
    private const int NoSuchProcess = 3; // ESRCH

    /// <summary>True when display <paramref name="n"/> belongs to a running server, or may (a socket with no lock).</summary>
    public static bool Taken(int n)
    {
        var lockFile = LockFile(n);
        if (!File.Exists(lockFile))
        {
            return File.Exists(SocketFile(n));
        }

        return LockOwner(n) is not { } pid || Alive(pid);
    }

    /// <summary>
    /// Starts <paramref name="xvfb"/> on display <paramref name="n"/> and waits until it takes connections. Null when
    /// another server holds the number (the new one exits at once), or, with <paramref name="timedOut"/> set, when it
    /// does not come up within ten seconds (it is stopped then).
    /// </summary>
    /// <exception cref="System.ComponentModel.Win32Exception">Xvfb is not installed.</exception>
    public static Process? Start(string xvfb, int n, out bool timedOut) => Start(xvfb, n, out timedOut, "-noreset");

    /// <summary>
    /// As <see cref="Start(string, int, out bool)"/>, with the server's lifetime options given: "-noreset" for a
    /// server that outlives its clients, or for example "-terminate" for one that ends with its first client.
    /// </summary>
    public static Process? Start(string xvfb, int n, out bool timedOut, params string[] lifetime)
    {
        timedOut = false;
        var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        // Test servers run with -noreset: without it a server resets when its last client leaves, and a client
        // connecting meanwhile is dropped, so a test that starts the game right after another one ended finds no display.
        foreach (var a in new[] { $":{n}", "-screen", "0", "1920x1280x24", "-nolisten", "tcp" }.Concat(lifetime))
        {
            psi.ArgumentList.Add(a);
        }

        var server = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb could not be started");
        server.ErrorDataReceived += static (_, _) => { };
        server.OutputDataReceived += static (_, _) => { };
        server.BeginErrorReadLine();
        server.BeginOutputReadLine();

        // Ready once it holds the lock and has made its own socket (a stale one is older than the server). Readiness is
        // seen without connecting: a connection would count as a client of a server that ends with its first one.
        var started = DateTime.UtcNow.AddSeconds(-1);
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < deadline && !server.HasExited)
        {
            if (LockOwner(n) == server.Id && new FileInfo(SocketFile(n)) is { Exists: true } socket && socket.LastWriteTimeUtc >= started)
            {
                return server;
            }

            Thread.Sleep(50);
        }

        if (server.HasExited)
        {
            server.Dispose();
            return null;
        }

        timedOut = true;
        Stop(server);
        return null;
    }

    /// <summary>Ends a server the way it cleans up after itself; killed only if it does not end within three seconds.</summary>
    public static void Stop(Process server)
    {
        try
        {
            if (server.HasExited)
            {
                return;
            }

            _ = SendSignal(server.Id, SigTerm);
            if (!server.WaitForExit(3000))
            {
                server.Kill();
                server.WaitForExit(2000);
            }
        }
        catch (InvalidOperationException)
        {
        }
    }

    private static string LockFile(int n) => $"/tmp/.X{n}-lock";

    private static string SocketFile(int n) => $"/tmp/.X11-unix/X{n}";

    private static int? LockOwner(int n)
    {
        try
        {
            return int.TryParse(File.ReadAllText(LockFile(n)).Trim(), out var pid) && pid > 0 ? pid : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // A process we may not signal is alive all the same.
    private static bool Alive(int pid) => SendSignal(pid, 0) == 0 || Marshal.GetLastPInvokeError() != NoSuchProcess;

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int SendSignal(int pid, int signal);
}
