/*
 * Launches the game with a null or unanswered display and judges each run only by its exit code,
 * its captured output and the files it leaves. xUnit builds a new instance for each test, so every
 * run gets its own temporary folder, which Dispose then removes.
 */
using Rollway.Platform.Tests.Support;

namespace Rollway.Platform.Tests.Window;

/// <summary>Without a display the game runs headless and says so; a screenshot, which needs a window, fails clearly.</summary>
public sealed class HeadlessFallbackTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("rollway-headless-").FullName;

    public void Dispose()
    {
        try
        {
            // An IOException here is swallowed so that a file still held open cannot fail a
            // finished test.
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void Without_a_display_the_game_runs_headless_and_logs_why()
    {
        var run = GameRun.Start(null, folder, "--frames", "5");
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("No display", run.Output);
        Assert.Contains("running headless", run.Output);
        Assert.Contains("Ran 5 frames", run.Output);
    }

    [Fact]
    public void A_display_that_does_not_answer_also_means_headless_not_a_crash()
    {
        var run = GameRun.Start(":4321", folder, "--frames", "3");
        // Assert.True carries the game's output into the failure message, which Assert.Equal would
        // not.
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("running headless", run.Output);
    }

    [Fact]
    public void A_screenshot_without_a_display_fails_with_a_message()
    {
        var run = GameRun.Start(null, folder, "--screenshot", Path.Combine(folder, "x.png"), "--frames", "2");
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("--screenshot needs a window", run.Output);
        Assert.False(File.Exists(Path.Combine(folder, "x.png")));
    }
}
