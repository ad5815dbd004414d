/*
 * Feeds argument arrays to CommandLine.Parse and checks the values, the error texts and the
 * screenshot names that come out. Two tests go further: they hand a parsed setting to a GameHost
 * on a headless TestEngine with the shipped content, load the first scene and look for the effect
 * there. A bad line is reported through Error, so it is checked for null before parsed values are
 * used.
 */
namespace Rollway.Tests;

public class CommandLineTests
{
    [Fact]
    public void Options_are_read_with_their_values()
    {
        var c = CommandLine.Parse(["--headless", "--frames", "120", "--prefs", "/tmp/p.json", "--log", "l.log", "--content", "c", "--lang", "zh_TW"]);

        Assert.Null(c.Error);
        Assert.True(c.Headless);
        Assert.Equal(120, c.Frames);
        Assert.Equal("/tmp/p.json", c.PrefsPath);
        Assert.Equal("l.log", c.LogPath);
        Assert.Equal("c", c.ContentPath);
        // The tag zh_TW, written with an underscore, has to give traditional Chinese, although the
        // error text for a bad language names the form zh-Hant.
        Assert.Equal(Rollway.Engine.UI.SystemLanguage.ChineseTraditional, c.Language);
    }

    /// <summary>
    /// Each row pairs a command line with a piece of the message it must produce. The rows cover
    /// missing values, numbers out of range, unknown names and options that do not go together. In
    /// the row with --prefs and --headless, the following option must not be swallowed as the path.
    /// </summary>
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
        { ["--look-at", "Fan"], "--look-at goes with --level N" },
        { ["--level", "7", "--autopilot", "--look-at", "Fan"], "--look-at goes with --level N, without --autopilot" },
        { ["--level", "7", "--look-at", "Fan,,Bomb"], "--look-at needs level object names separated by commas" },
        { ["--level", "7", "--look-at", "Fan,Bomb@near"], "distance in metres from 1 to 80 after it, not 'Bomb@near'" },
        { ["--level", "7", "--look-at", "Bomb@0.5"], "not 'Bomb@0.5'" },
        { ["--level", "7", "--look-at", "@6"], "a name before '@'" },
        { ["--ads", "fill=1.5"], "--ads: fill needs a rate from 0 to 1, not '1.5'" },
        { ["--ads", "rate=1"], "--ads: unknown setting 'rate'" },
        { ["--ads"], "--ads needs a value" },
        { ["--lang", "de"], "--lang needs one of en, tr, ru, zh-Hans, zh-Hant, not 'de'" },
        { ["--lang"], "--lang needs a value" },
        { ["--screenshot-levels"], "--screenshot-levels needs a value" },
        { ["--headless", "--screenshot-levels", "shots"], "--screenshot-levels needs a window" },
        { ["--level", "2", "--screenshot-levels", "shots"], "without --headless, --screenshot, --level" },
        { ["--screenshot", "a.png", "--screenshot-levels", "shots"], "without --headless, --screenshot, --level" },
    };

    [Theory]
    [MemberData(nameof(BadLines))]
    public void A_bad_command_line_is_reported_not_thrown(string[] args, string expected)
    {
        var c = CommandLine.Parse(args);
        Assert.NotNull(c.Error);
        // Only a fragment is matched, so the wording around it may change, but it must be specific
        // enough to show that the intended rule refused the line.
        Assert.Contains(expected, c.Error);
    }

    [Fact]
    public void Look_at_reads_its_names_and_names_a_screenshot_per_object_beside_the_given_file()
    {
        var c = CommandLine.Parse(["--level", "7", "--look-at", "BoostStrip, Fans/Medium, FinishBombs/Bomb_5@7.5", "--screenshot", "out/l7.png"]);

        Assert.Null(c.Error);
        // The space after each comma is dropped, while the slash and the @ distance stay part of
        // the entry.
        Assert.Equal(["BoostStrip", "Fans/Medium", "FinishBombs/Bomb_5@7.5"], c.LookAt);
        Assert.Equal(Path.Combine("out", "l7-BoostStrip.png"), CommandLine.LookAtScreenshotPath(c.ScreenshotPath!, c.LookAt![0]));
        Assert.Equal(Path.Combine("out", "l7-Fans_Medium.png"), CommandLine.LookAtScreenshotPath(c.ScreenshotPath!, c.LookAt[1]));
        Assert.Equal(Path.Combine("out", "l7-FinishBombs_Bomb_5_7_5.png"), CommandLine.LookAtScreenshotPath(c.ScreenshotPath!, c.LookAt[2]));
    }

    [Fact]
    public void Help_lists_every_option()
    {
        Assert.True(CommandLine.Parse(["--help"]).Help);
        // This list is kept by hand, so a new option is covered only once its name is added here.
        foreach (var option in new[] { "--help", "--headless", "--frames", "--prefs", "--log", "--content", "--level", "--autopilot", "--levels", "--look-at", "--minor-protection", "--lang" })
        {
            Assert.Contains(option, CommandLine.Usage);
        }
    }

    [Fact]
    public void The_ads_option_changes_the_named_simulation_settings_over_the_shipped_ones()
    {
        var c = CommandLine.Parse(["--ads", "fill=0,seed=7"]);
        Assert.Null(c.Error);
        using var t = new Rollway.Testing.TestEngine(contentRoot: Path.Combine(AppContext.BaseDirectory, "content"));
        // The parsed ads settings are put on the host before the first scene loads, and the result
        // is then read from the engine's own config.
        new GameHost(t.Engine) { Ads = c.Ads }.LoadFirstScene();

        var ads = Nimbo.AppConfigAsset.For(t.Engine).DESKTOP_ADS;
        // The one fill setting changes both the interstitial and the rewarded rate, and seed is
        // read as a whole number.
        Assert.Equal((0.0, 0.0, 7), (ads.InterstitialFill, ads.RewardedFill, ads.Seed));
        // The command line did not name this setting, so it must keep its shipped value; the
        // option changes single settings and does not replace the whole set.
        Assert.Equal(5f, ads.InterstitialCloseSeconds);
        Assert.Equal(Nimbo.AppChannel.Desktop, Nimbo.NimboSdk.Instance.Channel);
        Assert.False(Nimbo.NimboSdk.Instance.GetVideoFlag());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_minor_protection_option_puts_the_gate_over_the_game_with_the_shipped_hosts(bool on)
    {
        // An empty line is valid too, so the false case runs the same path with the option left at
        // its default.
        var c = CommandLine.Parse(on ? ["--minor-protection"] : []);
        Assert.Null(c.Error);
        using var t = new Rollway.Testing.TestEngine(contentRoot: Path.Combine(AppContext.BaseDirectory, "content"));
        new GameHost(t.Engine) { MinorProtection = c.MinorProtection }.LoadFirstScene();
        t.Frames(3);

        var gate = Rollway.Engine.SceneObject.FindObjectOfType<Nimbo.AntiAddictionSystem>();
        // Checks both directions: the gate must exist with the option and must be absent without
        // it. The details below are therefore read only in the first case.
        Assert.Equal(on, gate != null);
        if (gate != null)
        {
            // The shipped build names no date host: the network notice, whose OK asks for the date again.
            Assert.True(gate.isCovering);
            Assert.Equal((Nimbo.AntiAddictionSystem.NetworkFailed, 2), (gate.alertText!.text, gate.retry));
            Assert.True(gate.mask!.activeSelf);
        }
    }
}
