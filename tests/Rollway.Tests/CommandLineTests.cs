namespace Rollway.Tests;

public class CommandLineTests
{
    [Fact]
    public void Options_are_read_with_their_values()
    {
        var c = CommandLine.Parse(["--headless", "--frames", "120", "--prefs", "/tmp/p.json", "--log", "l.log", "--content", "c"]);

        Assert.Null(c.Error);
        Assert.True(c.Headless);
        Assert.Equal(120, c.Frames);
        Assert.Equal("/tmp/p.json", c.PrefsPath);
        Assert.Equal("l.log", c.LogPath);
        Assert.Equal("c", c.ContentPath);
    }

    public static TheoryData<string[], string> BadLines => new()
    {
        { ["--frames"], "--frames needs a value" },
        { ["--frames", "0"], "positive whole number" },
        { ["--frames", "-5"], "positive whole number" },
        { ["--frames", "ten"], "positive whole number" },
        { ["--prefs", "--headless"], "--prefs needs a value" },
        { ["--fly"], "unknown option '--fly'" },
        { ["--level", "0"], "--level needs a level number from 1" },
        { ["--autopilot", "--levels", "0"], "--levels needs a positive whole number" },
        { ["--levels", "2"], "--levels goes with --autopilot" },
        { ["--autopilot", "--level", "1", "--levels", "2"], "--levels goes with --autopilot without --level" },
    };

    [Theory]
    [MemberData(nameof(BadLines))]
    public void A_bad_command_line_is_reported_not_thrown(string[] args, string expected)
    {
        var c = CommandLine.Parse(args);
        Assert.NotNull(c.Error);
        Assert.Contains(expected, c.Error);
    }

    [Fact]
    public void Help_lists_every_option()
    {
        Assert.True(CommandLine.Parse(["--help"]).Help);
        foreach (var option in new[] { "--help", "--headless", "--frames", "--prefs", "--log", "--content", "--level", "--autopilot", "--levels" })
        {
            Assert.Contains(option, CommandLine.Usage);
        }
    }
}
