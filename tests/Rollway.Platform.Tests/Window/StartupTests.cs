using System.Diagnostics;
using Rollway.Platform.Tests.Support;

namespace Rollway.Platform.Tests.Window;

/// <summary>
/// The game's start against displays that misbehave, each an X server of the test's own: one that serves a single
/// client, one that comes up only after the game first asked, and one killed under the running game. Whatever the
/// display does, the game opens its window or ends on a clear line; it never dies of a signal.
/// </summary>
public sealed class StartupTests : IDisposable
{
    private const string WindowOpen = "Window 540x960 open";
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    private readonly string folder = Directory.CreateTempSubdirectory("rollway-startup-").FullName;
    private readonly List<Process> servers = [];

    public void Dispose()
    {
        foreach (var server in servers)
        {
            XvfbDisplays.Stop(server);
        }

        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [WindowFact]
    public void A_display_that_serves_one_client_gets_the_window_on_that_one_connection()
    {
        // A server that ends when its first client leaves: a probe of the display before the window would use it up.
        var (display, _) = Server("-terminate");
        var run = GameRun.Start(display, folder, "--frames", "20");
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains(WindowOpen, run.Output);
        Assert.Contains("Ran 20 frames", run.Output);
        Assert.Contains("in a window", run.Output);
    }

    [WindowFact]
    public void A_display_that_comes_up_after_the_first_attempt_gets_the_window_on_a_later_one()
    {
        int n = FreeNumber();
        var game = GameRun.Launch($":{n}", folder, "--frames", "20");
        try
        {
            Assert.True(game.WaitForOutput("trying again", Patience), $"the first attempt should fail and be retried:\n{game.OutputSoFar}");
            Start(n, "-noreset");
            var run = game.Finish();
            Assert.True(run.ExitCode == 0, run.Output);
            Assert.Contains(WindowOpen, run.Output);
            Assert.DoesNotContain("running headless", run.Output);
        }
        finally
        {
            game.Stop();
        }
    }

    [Fact]
    public void A_display_that_never_answers_means_a_few_attempts_then_headless_with_the_reason()
    {
        var run = GameRun.Start($":{FreeNumber()}", folder, "--frames", "3");
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("after 4 attempts", run.Output);
        Assert.Contains("Failed to open display", run.Output);
        Assert.Contains("running headless", run.Output);
        Assert.Contains("Ran 3 frames", run.Output);
    }

    [WindowFact]
    public void A_server_killed_under_the_running_game_ends_it_with_a_message_not_a_signal()
    {
        var (display, server) = Server("-noreset");
        var game = GameRun.Launch(display, folder, "--frames", "36000");
        try
        {
            Assert.True(game.WaitForOutput(WindowOpen, Patience), $"the window should open:\n{game.OutputSoFar}");
            Assert.True(game.WaitForOutput("NextLevelComplete", Patience), $"the first level should be built:\n{game.OutputSoFar}");
            XvfbDisplays.Stop(server);
            var run = game.Finish();

            // A signal shows as 128 + its number (139 for a segmentation fault, 134 for an abort).
            Assert.True(run.ExitCode is > 0 and < 128, $"exit code {run.ExitCode}:\n{run.Output}");
            // The X library's own last words, in one of its two forms.
            Assert.True(run.Output.Contains("X connection to", StringComparison.Ordinal) || run.Output.Contains("XIO:", StringComparison.Ordinal), run.Output);
        }
        finally
        {
            game.Stop();
        }
    }

    private (string Display, Process Server) Server(params string[] lifetime)
    {
        for (int tries = 0; tries < 20; tries++)
        {
            int n = FreeNumber();
            if (Start(n, lifetime) is { } server)
            {
                return ($":{n}", server);
            }
        }

        Assert.Fail("no Xvfb of the test's own could be started");
        return default;
    }

    private Process? Start(int n, params string[] lifetime)
    {
        var server = XvfbDisplays.Start("Xvfb", n, out bool timedOut, lifetime);
        Assert.False(timedOut, $"Xvfb :{n} did not come up");
        if (server != null)
        {
            servers.Add(server);
        }

        return server;
    }

    // Numbers above those the shared test servers use, so the two never meet.
    private static int FreeNumber()
    {
        for (int n = 300 + Random.Shared.Next(400); n < 1000; n++)
        {
            if (!XvfbDisplays.Taken(n))
            {
                return n;
            }
        }

        throw new InvalidOperationException("no free X display number");
    }
}
