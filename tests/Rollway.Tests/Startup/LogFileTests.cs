/*
 * Opens a FileLogSink on a path where something already lies and checks what becomes of it. A game
 * log is moved to PreviousPath and a fresh one begun, while a foreign file or a special file stays
 * in place and OpenError says why. Each test works in its own temporary folder, and most close the
 * sink before they read the files back.
 */
using Rollway.Engine.Diagnostics;
using Rollway.Testing;

namespace Rollway.Tests.Startup;

/// <summary>The log file only ever moves or rewrites the game's own logs.</summary>
public sealed class LogFileTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "rollway-log-" + Guid.NewGuid().ToString("N"));

    public LogFileTests() => Directory.CreateDirectory(folder);

    private string LogPath => Path.Combine(folder, "game.log");

    private string PreviousPath => Path.Combine(folder, "game.prev.log");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The flag tells whether the sink should take the text for a game log. The header line counts,
    /// and so does a line with timestamp and level; a date alone does not.
    /// </summary>
    public static TheoryData<string, string, bool> ExistingFiles => new()
    {
        { "a log of this build", FileLogSink.Header + ", started 2026-01-01 10:00:00\n2026-01-01 10:00:00.000 INFO  start\n", true },
        { "a log of an earlier build", "2026-01-01 10:00:00.000 INFO  start\n", true },
        { "someone's notes", "Shopping: milk, eggs\n", false },
        { "a line that only looks like a date", "2026-01-01 notes\n", false },
    };

    [Theory]
    [MemberData(nameof(ExistingFiles))]
    public void Only_a_game_log_is_kept_as_the_previous_one_and_anything_else_is_left_untouched(string what, string text, bool isGameLog)
    {
        File.WriteAllText(LogPath, text);

        using (var sink = new FileLogSink(LogPath))
        {
            // Runs for the refused files too, so writing to a sink that could not open must not
            // throw.
            sink.Write(LogLevel.Info, "hello");
            Assert.Equal(isGameLog, sink.OpenError == null);
        }

        if (isGameLog)
        {
            Assert.Equal(text, File.ReadAllText(PreviousPath));
            var lines = File.ReadAllLines(LogPath);
            Assert.StartsWith(FileLogSink.Header, lines[0]);
            Assert.EndsWith("INFO  hello", lines[1]);
        }
        else
        {
            Assert.Equal(text, File.ReadAllText(LogPath));
            Assert.False(File.Exists(PreviousPath), what);
            // The same refusal has to be found from the path alone, without opening a sink.
            Assert.Contains("not a Rollway log", FileLogSink.FindPathProblem(LogPath));
        }
    }

    [Fact]
    public void A_previous_name_taken_by_another_file_is_kept_and_the_log_goes_on_after_the_old_lines()
    {
        File.WriteAllText(LogPath, FileLogSink.Header + "\nold line\n");
        // With the previous name occupied, the old log cannot be moved there without losing this
        // file.
        File.WriteAllText(PreviousPath, "not ours\n");

        using (var sink = new FileLogSink(LogPath))
        {
            sink.Write(LogLevel.Warning, "new line");
        }

        Assert.Equal("not ours\n", File.ReadAllText(PreviousPath));
        var lines = File.ReadAllLines(LogPath);
        // The slice drops the timestamp: "2026-01-01 10:00:00.000" is 23 characters and the space
        // makes 24. Finding the new message at index 2 also shows that no second header was
        // written.
        Assert.Equal(["old line", "WARN  new line"], [lines[1], lines[2][24..]]);
    }

    [Fact]
    public void A_device_pipe_or_socket_is_refused_and_left_as_it_is()
    {
        using var special = new SpecialFile(LogPath);

        using (var sink = new FileLogSink(LogPath))
        {
            sink.Write(LogLevel.Info, "hello");
            Assert.Contains("not a regular file", sink.OpenError);
        }

        Assert.True(special.IsIntact);
        Assert.False(File.Exists(PreviousPath));
    }

    [Fact]
    public void The_console_can_be_quieted_without_quieting_the_file()
    {
        // Still open when the file is read below, so the line has to reach the file without
        // waiting for Dispose.
        using var sink = new FileLogSink(LogPath);
        var console = new ConsoleLogSink { MinimumLevel = LogLevel.Warning };
        var logger = new Logger(console, sink);
        // Console.Out is shared by the whole process, so it is put back in the finally block even
        // if logging throws.
        var saved = Console.Out;
        using var captured = new StringWriter();
        Console.SetOut(captured);
        try
        {
            logger.Info("start");
        }
        finally
        {
            Console.SetOut(saved);
        }

        Assert.DoesNotContain("start", captured.ToString(), StringComparison.Ordinal);
        Assert.Contains(File.ReadAllLines(LogPath), l => l.EndsWith("INFO  start", StringComparison.Ordinal));
    }
}
