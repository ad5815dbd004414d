/*
 * Runs the game through HeadlessRunTests.Run with bad options or damaged content, then checks the
 * exit code, the console output and the files left behind. xUnit builds a new instance for each
 * test case, so the constructor gives each one its own folder holding notes.txt, and Dispose
 * removes it. The expected codes are 2 for a refused option, 1 for a scene that cannot be loaded
 * and 0 for a run that goes through.
 */
using Rollway.Engine.Diagnostics;
using Rollway.Engine.Storage;
using Rollway.Testing;

namespace Rollway.Tests.Startup;

/// <summary>
/// The executable, started with bad options or bad files, says what is wrong in one line and harms nothing: no stack
/// trace, and no file it was pointed at is moved or replaced.
/// </summary>
public sealed class BadStartTests : IDisposable
{
    /// <summary>
    /// The GUID keeps cases and test runs that overlap in time out of each other's folders.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "rollway-start-" + Guid.NewGuid().ToString("N"));

    public BadStartTests()
    {
        Directory.CreateDirectory(folder);
        // The assertions below compare this exact text, so a rewrite, a truncation or an appended
        // log line would show.
        File.WriteAllText(Path.Combine(folder, "notes.txt"), "my notes\n");
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// This table is static while the folder belongs to an instance, so the rows write {folder} and
    /// the test fills it in. The second value is a part of the expected message, not the whole
    /// line.
    /// </summary>
    public static TheoryData<string[], string> BadOptions => new()
    {
        { ["--prefs", ""], "--prefs needs a path" },
        { ["--log", ""], "--log needs a path" },
        { ["--content", ""], "--content needs a path" },
        { ["--content", "/nonexistent"], "--content: /nonexistent is not a folder" },
        { ["--prefs", "/dev/null"], "--prefs: /dev/null is not a regular file" },
        { ["--log", "/dev/null"], "--log: /dev/null is not a regular file" },
        { ["--log", "{folder}/notes.txt"], "is not a Rollway log" },
        { ["--log", "{folder}"], "is a folder" },
        { ["--prefs", "{folder}/notes.txt/prefs.json"], "is not a folder" },
    };

    [Theory]
    [MemberData(nameof(BadOptions))]
    public void A_bad_option_exits_2_with_one_line_and_leaves_the_named_file_alone(string[] options, string expected)
    {
        string[] args = ["--headless", "--frames", "5", .. options.Select(o => o.Replace("{folder}", folder, StringComparison.Ordinal))];
        // A row that tests --log must not get a second one. The other rows get a log inside the
        // temporary folder, so the run writes its log where Dispose clears it away.
        if (!options.Contains("--log"))
        {
            args = [.. args, "--log", Path.Combine(folder, "game.log")];
        }

        var (code, stdout, stderr) = HeadlessRunTests.Run(args);

        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        // Dropping empty entries removes the piece after the final newline, so Single fails as
        // soon as a stack trace or a second message adds a line.
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Rollway: ", line);
        Assert.Contains(expected, line);
        Assert.Equal("my notes\n", File.ReadAllText(Path.Combine(folder, "notes.txt")));
        Assert.Equal(PathKind.Special, FileKinds.Of("/dev/null"));
        // A device that was moved aside would leave a neighbour such as null.something, which this
        // looks for.
        Assert.DoesNotContain(Directory.GetFiles("/dev"), f => Path.GetFileName(f).StartsWith("null.", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("notes.txt", "is a file, not a folder")]
    [InlineData("notes.txt/shots", "cannot be made")]
    public void A_pictures_folder_that_cannot_take_pictures_exits_2_naming_it(string under, string expected)
    {
        // The second case has a regular file as its parent, so no folder can be created under it.
        var pictures = Path.Combine(folder, under);
        var (code, stdout, stderr) = HeadlessRunTests.Run("--screenshot-levels", pictures, "--log", Path.Combine(folder, "game.log"));

        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Rollway: --screenshot-levels: ", line);
        Assert.Contains(pictures, line);
        Assert.Contains(expected, line);
        Assert.Equal("my notes\n", File.ReadAllText(Path.Combine(folder, "notes.txt")));
    }

    [Fact]
    public void A_socket_given_as_the_preference_file_stays_a_socket()
    {
        // Disposed when the method returns, which is before xUnit calls Dispose and deletes the
        // folder around it.
        using var special = new SpecialFile(Path.Combine(folder, "prefs.sock"));

        var (code, _, stderr) = HeadlessRunTests.Run("--headless", "--frames", "5", "--prefs", special.Path, "--log", Path.Combine(folder, "game.log"));

        Assert.Equal(2, code);
        Assert.Contains("not a regular file", stderr);
        Assert.True(special.IsIntact);
        Assert.DoesNotContain(Directory.GetFiles(folder), f => Path.GetFileName(f).StartsWith("prefs.sock.", StringComparison.Ordinal));
    }

    [Fact]
    public void A_folder_given_as_the_preference_file_gets_prefs_json_inside_as_the_variable_does()
    {
        var (code, _, _) = HeadlessRunTests.Run("--headless", "--frames", "5", "--prefs", folder, "--log", Path.Combine(folder, "game.log"));

        Assert.Equal(0, code);
        Assert.True(File.Exists(Path.Combine(folder, PreferenceStore.FileName)));
        // ReadAllText throws when the log is missing, so this also proves that a log was written.
        Assert.DoesNotContain("could not", File.ReadAllText(Path.Combine(folder, "game.log")), StringComparison.Ordinal);
    }

    /// <summary>
    /// The test compares with "missing" alone; any other value added here would take the truncating
    /// branch.
    /// </summary>
    public static TheoryData<string> DamagedScenes => new() { "truncated", "missing" };

    [Theory]
    [MemberData(nameof(DamagedScenes))]
    public void A_damaged_or_missing_scene_file_exits_1_naming_the_file_without_a_stack_trace(string damage)
    {
        using var content = new Robustness.ShippedContentCopy();
        var scene = Path.Combine(content.Root, "Scenes", "Game.json");
        if (damage == "missing")
        {
            File.Delete(scene);
        }
        else
        {
            // Keeps the first 300 bytes, which leaves the JSON cut off in the middle. The change
            // goes to the private copy, so other tests still see the shipped scene.
            content.Write("Scenes/Game.json", content.Read("Scenes/Game.json")[..300]);
        }

        var log = Path.Combine(folder, "game.log");
        var (code, _, stderr) = HeadlessRunTests.Run("--headless", "--frames", "5", "--content", content.Root, "--prefs", folder, "--log", log);

        Assert.Equal(1, code);
        // .NET starts each stack frame line with this text.
        Assert.DoesNotContain("   at ", stderr, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled", stderr, StringComparison.Ordinal);
        // Unlike the option tests, other lines may appear on stderr here, but exactly one may name
        // the scene.
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("Scenes/Game", StringComparison.Ordinal));
        Assert.StartsWith("error: The game cannot start: ", line);
        Assert.Contains(File.ReadAllLines(log), l => l.Contains("Scenes/Game", StringComparison.Ordinal));
    }

    [Fact]
    public void The_autopilot_keeps_the_console_to_its_result_and_writes_the_game_s_lines_to_the_log()
    {
        var log = Path.Combine(folder, "game.log");

        var (_, stdout, _) = HeadlessRunTests.Run("--headless", "--autopilot", "--level", "1", "--prefs", folder, "--log", log);

        // The added newline lets the search catch "start" on the very first line too: "start\n"
        // becomes "\nstart\n", while "restart\n" still does not match.
        Assert.DoesNotContain("\nstart\n", "\n" + stdout, StringComparison.Ordinal);
        var lines = File.ReadAllLines(log);
        Assert.StartsWith(FileLogSink.Header, lines[0]);
        Assert.Contains(lines, l => l.EndsWith("INFO  start", StringComparison.Ordinal));
    }
}
