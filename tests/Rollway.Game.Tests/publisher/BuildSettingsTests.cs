/*
 * Checks how build settings are parsed and how bad input is reported. JSON text goes through Read
 * into AppConfigAsset.Load, the ads option string goes through DesktopAdSettings.With, and channel
 * ids come from NQBChannels once AppConfigAsset.Use has bound a config to an engine. Each test
 * case gets its own folder and log sink from xUnit's fresh instance, so checks on the logs see
 * only that case's messages. Results are mostly compared as whole values, so a field that changes
 * unexpectedly fails a test too.
 */
using Nimbo;
using Rollway.Engine.Diagnostics;
using Rollway.Testing;

namespace Rollway.Game.Tests.publisher;

/// <summary>The build settings file, the channel ids and the --ads option: what they read, and what a bad value reports.</summary>
public class BuildSettingsTests : IDisposable
{
    /// <summary>
    /// Unique per instance because Dispose deletes the whole folder: with a shared name, one case
    /// could remove another's file while it is being read.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "rollway-config-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink logs = new();

    public BuildSettingsTests() => Directory.CreateDirectory(folder);

    /// <summary>
    /// Writes under the real file name, since the bad-record test expects messages to start with
    /// this full path. A second call in one test would overwrite the file and add to the same log.
    /// </summary>
    private AppConfigAsset Read(string json)
    {
        var path = Path.Combine(folder, AppConfigAsset.FileName);
        File.WriteAllText(path, json);
        return AppConfigAsset.Load(path, new Logger(logs));
    }

    [Fact]
    public void The_shipped_file_binds_the_desktop_channel_and_a_missing_file_gives_the_documented_defaults()
    {
        var shipped = AppConfigAsset.Load(Path.Combine(AppContext.BaseDirectory, "content", AppConfigAsset.FileName), new Logger(logs));
        Assert.Equal(AppChannel.Desktop, shipped.CHANNEL);
        Assert.Equal((false, ""), (shipped.MINOR_PROTECTION.Enabled, shipped.MINOR_PROTECTION.AppCode));
        // Checked before the second load below, which writes to the same sink; what a missing file
        // logs is left open.
        Assert.Empty(logs.Messages(LogLevel.Error));
        Assert.Empty(logs.Messages(LogLevel.Warning));

        var none = AppConfigAsset.Load(Path.Combine(folder, "missing.json"), new Logger(logs));
        // Two separate instances, so this holds only while the settings compare by value. It
        // cannot notice a changed default, which is why the next assertion spells the defaults
        // out.
        Assert.Equal(new AppConfigAsset(), none);
        Assert.Equal((AppChannel.Vuq, "1.0.0", BuildType.Release, "230830", -1, true), (none.CHANNEL, none.VERSION, none.BUILD_TYPE, none.BUILD_DATE_TIME, none.DOUYIN_CHANNEL_ID, none.DATA_ANALYTICS));
    }

    [Fact]
    public void Every_field_is_read_from_the_file()
    {
        // The top-level values all differ from the defaults, so a field that was skipped would
        // show. CHANNEL is given by number, BUILD_TYPE by name, and LOAD_SECONDS may be 0 although
        // REWARDED_SECONDS may not.
        var c = Read("""
            { "CHANNEL": 6, "VERSION": "2.1.0", "BUILD_TYPE": "Beta", "BUILD_DATE_TIME": "261224", "DOUYIN_CHANNEL_ID": 7, "DATA_ANALYTICS": false,
              "DESKTOP_ADS": { "INTERSTITIAL_FILL": 0.25, "REWARDED_FILL": 0.5, "FAIL_TO_DISPLAY": 0.1, "SEED": 9,
                               "INTERSTITIAL_CLOSE_SECONDS": 3, "REWARDED_SECONDS": 8, "LOAD_SECONDS": 0 } }
            """);
        Assert.Equal((AppChannel.Test, "2.1.0", BuildType.Beta, "261224", 7, false), (c.CHANNEL, c.VERSION, c.BUILD_TYPE, c.BUILD_DATE_TIME, c.DOUYIN_CHANNEL_ID, c.DATA_ANALYTICS));
        Assert.Equal(new DesktopAdSettings { InterstitialFill = 0.25, RewardedFill = 0.5, FailToDisplay = 0.1, Seed = 9, InterstitialCloseSeconds = 3, RewardedSeconds = 8, LoadSeconds = 0 }, c.DESKTOP_ADS);
        Assert.Empty(logs.Lines);
    }

    [Fact]
    public void The_minor_protection_section_is_read_and_its_hosts_become_https_addresses()
    {
        var m = Read("""
            { "MINOR_PROTECTION": { "ENABLED": true, "STATUS_HOST": "cdn.example.com/game/", "DATE_HOST": "www.example.com",
                                    "VERIFY_HOST": "http://127.0.0.1:9000", "APP_CODE": "c0de" } }
            """).MINOR_PROTECTION;
        // The settings keep each host exactly as written; the scheme is added only when an address
        // is built, as the assertions below show.
        Assert.Equal(new MinorProtectionSettings { Enabled = true, StatusHost = "cdn.example.com/game/", DateHost = "www.example.com", VerifyHost = "http://127.0.0.1:9000", AppCode = "c0de" }, m);
        Assert.Empty(logs.Lines);
        Assert.Equal("https://cdn.example.com/game/drim_festivals.json", new MinorProtectionClient(m).FestivalAddress);
        Assert.Equal("http://127.0.0.1:9000/v1/tools/person/idcard", MinorProtectionSettings.Address(m.VerifyHost, MinorProtectionClient.VerifyPath));
        Assert.Null(MinorProtectionSettings.Address(" ", "/"));
    }

    /// <summary>
    /// Rows cover a wrong type, a value out of range, a section that is not an object, and broken
    /// JSON. A fraction such as 6.5 is refused, not rounded. In the last row CHANNEL 22 comes
    /// before the text breaks off, and it must not survive into the result.
    /// </summary>
    [Theory]
    [InlineData("""{ "CHANNEL": "six" }""", "CHANNEL must be a whole number")]
    [InlineData("""{ "CHANNEL": 6.5 }""", "CHANNEL must be a whole number")]
    [InlineData("""{ "VERSION": 2 }""", "VERSION must be a text")]
    [InlineData("""{ "BUILD_TYPE": "Gold" }""", "BUILD_TYPE must be one of Base, Alpha, Beta, RC, Release")]
    [InlineData("""{ "BUILD_TYPE": 9 }""", "BUILD_TYPE must be one of")]
    [InlineData("""{ "DATA_ANALYTICS": "yes" }""", "DATA_ANALYTICS must be true or false")]
    [InlineData("""{ "DESKTOP_ADS": { "REWARDED_FILL": 1.5 } }""", "DESKTOP_ADS.REWARDED_FILL must be a rate from 0 to 1")]
    [InlineData("""{ "DESKTOP_ADS": { "INTERSTITIAL_FILL": -0.1 } }""", "DESKTOP_ADS.INTERSTITIAL_FILL must be a rate from 0 to 1")]
    [InlineData("""{ "DESKTOP_ADS": { "REWARDED_SECONDS": 0 } }""", "DESKTOP_ADS.REWARDED_SECONDS must be seconds above 0 up to 600")]
    [InlineData("""{ "DESKTOP_ADS": { "SEED": "x" } }""", "DESKTOP_ADS.SEED must be a whole number")]
    [InlineData("""{ "DESKTOP_ADS": 3 }""", "DESKTOP_ADS must be an object")]
    [InlineData("""{ "MINOR_PROTECTION": { "ENABLED": 1 } }""", "MINOR_PROTECTION.ENABLED must be true or false")]
    [InlineData("""{ "MINOR_PROTECTION": { "APP_CODE": 42 } }""", "MINOR_PROTECTION.APP_CODE must be a text")]
    [InlineData("""{ "MINOR_PROTECTION": [] }""", "MINOR_PROTECTION must be an object")]
    [InlineData("""[ 22 ]""", "must be a JSON object")]
    [InlineData("""{ "CHANNEL": 22, """, "cannot be read")]
    public void A_bad_record_is_reported_by_file_and_field_and_keeps_the_default(string json, string error)
    {
        var c = Read(json);
        // Exactly one error per fault, so a bad field must not set off follow-up messages.
        var reported = Assert.Single(logs.Messages(LogLevel.Error));
        Assert.StartsWith(Path.Combine(folder, AppConfigAsset.FileName) + ": ", reported);
        Assert.Contains(error, reported);
        Assert.Equal(new AppConfigAsset(), c);
    }

    [Fact]
    public void An_unknown_field_is_named_in_a_warning_and_the_rest_is_read()
    {
        var c = Read("""{ "CHANEL": 6, "CHANNEL": 22, "DESKTOP_ADS": { "FILL": 0 } }""");
        Assert.Equal(AppChannel.Desktop, c.CHANNEL);
        // The nested field is named with its section in front. Only warnings naming one of these
        // two fields are counted, so others would not fail the test.
        Assert.Equal(2, logs.Messages(LogLevel.Warning).Count(w => w.Contains("'CHANEL'", StringComparison.Ordinal) || w.Contains("'DESKTOP_ADS.FILL'", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Each expected value sets only what departs from the defaults. "fill" sets both rates at
    /// once, and "rewarded=1" needs no entry because 1 is already the default. The second row also
    /// shows that a space after a comma is accepted.
    /// </summary>
    public static TheoryData<string, DesktopAdSettings> GoodOptions => new()
    {
        { "fill=0,seed=7", new DesktopAdSettings { InterstitialFill = 0, RewardedFill = 0, Seed = 7 } },
        { "inters=0.5, rewarded=1, fail=0.25", new DesktopAdSettings { InterstitialFill = 0.5, FailToDisplay = 0.25 } },
        { "close=2,video=3.5,load=0,seed=-4", new DesktopAdSettings { InterstitialCloseSeconds = 2, RewardedSeconds = 3.5f, LoadSeconds = 0, Seed = -4 } },
        { "show=rewarded", new DesktopAdSettings { Show = DesktopAdKind.Rewarded } },
    };

    [Theory]
    [MemberData(nameof(GoodOptions))]
    public void The_ads_option_changes_only_what_it_names(string option, DesktopAdSettings expected)
    {
        Assert.Equal(expected, new DesktopAdSettings().With(option, out var error));
        Assert.Null(error);
    }

    /// <summary>
    /// An empty pair, as in "fill=1,,seed=2", is an error and is not skipped. NaN has its own row
    /// because every ordering comparison with it is false, so a check that only rejects values
    /// below or above the limits would let it through.
    /// </summary>
    [Theory]
    [InlineData("fill=2", "--ads: fill needs a rate from 0 to 1, not '2'")]
    [InlineData("fail=-0.5", "--ads: fail needs a rate from 0 to 1, not '-0.5'")]
    [InlineData("seed=x", "--ads: seed needs a whole number, not 'x'")]
    [InlineData("video=0", "--ads: video needs seconds above 0 up to 600, not '0'")]
    [InlineData("close=NaN", "--ads: close needs seconds above 0 up to 600, not 'NaN'")]
    [InlineData("fill", "--ads needs key=value pairs separated by commas")]
    [InlineData("fill=1,,seed=2", "--ads needs key=value pairs separated by commas")]
    [InlineData("speed=2", "--ads: unknown setting 'speed'")]
    [InlineData("show=banner", "--ads: show needs interstitial, rewarded or native, not 'banner'")]
    public void A_bad_ads_option_says_what_is_wrong(string option, string error)
    {
        // Failure is told by a null result together with a message, the reverse of the success
        // case above. Only the start of the message is fixed.
        Assert.Null(new DesktopAdSettings().With(option, out var said));
        Assert.StartsWith(error, said);
    }

    [Fact]
    public void The_channel_id_is_the_current_channels_or_minus_one()
    {
        using var t = new TestEngine(contentRoot: folder);
        AppConfigAsset.Use(t.Engine, new AppConfigAsset { CHANNEL = AppChannel.WeChat2 });
        // The folder holds no ids file yet, hence -1. GetChannelID takes no engine, so its answer
        // depends on the config bound by the latest Use call.
        Assert.Equal(-1, NQBChannels.GetChannelID());

        using var t2 = new TestEngine(contentRoot: folder);
        // Written before Use and the first lookup on this engine. One bad entry does not spoil the
        // others: WeChat2 still gives 1002 while Oppo, whose value is text, falls back to -1.
        File.WriteAllText(Path.Combine(folder, NQBChannels.FileName), """{ "WeChat2": 1002, "Oppo": "x", "Desktop": 5 }""");
        AppConfigAsset.Use(t2.Engine, new AppConfigAsset { CHANNEL = AppChannel.WeChat2 });
        Assert.Equal(1002, NQBChannels.GetChannelID());
        AppConfigAsset.Use(t2.Engine, new AppConfigAsset { CHANNEL = AppChannel.Oppo });
        Assert.Equal(-1, NQBChannels.GetChannelID());
        // Two lookups ran on this engine, yet the bad entry must be reported exactly once.
        Assert.Single(t2.Logs.Messages(LogLevel.Error), e => e.Contains("Oppo must be a whole number", StringComparison.Ordinal));
        Assert.Single(t2.Logs.Messages(LogLevel.Warning), w => w.Contains("'Desktop' is not a channel with an id", StringComparison.Ordinal));
    }

    /// <summary>
    /// xUnit calls this after each case, passed or failed; by then the engines using the folder are
    /// disposed, as they are scoped to their test method.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);
}
