using Nimbo;
using Rollway.Engine.Diagnostics;

namespace Rollway.Game.Tests.publisher;

/// <summary>The platform facade: binding a channel, what each kind of implementation answers, and its callbacks.</summary>
public class NimboSdkTests
{
    public static TheoryData<int, Type?> Bindings => new()
    {
        { (int)AppChannel.Test, typeof(NimboTestSdk) },
        { (int)AppChannel.Desktop, typeof(DesktopSdk) },
        { 99, typeof(DemoSdk) },

        // Named in the table, but made by other builds: bound to nothing.
        { (int)AppChannel.Vuq, null },
        { (int)AppChannel.WeChat, null },
    };

    [Theory]
    [MemberData(nameof(Bindings))]
    public void A_channel_binds_its_implementation_an_unbound_one_the_demo_default_and_a_class_of_another_build_nothing(int channel, Type? bound)
    {
        using var g = new FacadeGame((AppChannel)channel);
        var sdk = g.Sdk;
        Assert.Same(sdk, NimboSdk.Instance);
        Assert.Equal(bound, sdk.sdk?.GetType());
        Assert.Contains("[NimboSdk] Channel:" + channel, g.Info);
        bool inTable = SdkBindings.Table.TryGetValue((AppChannel)channel, out var row);
        Assert.Equal(inTable, g.Info.Contains("[NIMBO_ENGINE_TOOL] 构建sdk实例 " + row?.ClassFullName));
        Assert.Equal(!inTable, g.Errors.Contains($"未绑定SDK Class Channel:{channel} 采用默认实现：DemoSdk"));

        // Whatever is bound, no channel here has an ad at hand on a bare engine, and every request ends in one callback
        // or, with nothing bound, in none at all (the flags already said no).
        int ends = 0;
        Assert.False(sdk.GetIntersFlag());
        sdk.ShowInters("s", () => ends++);
        Assert.Equal(bound == null ? 0 : 1, ends);
        if (bound != typeof(NimboTestSdk))
        {
            Assert.False(sdk.GetVideoFlag());
        }
    }

    [Fact]
    public void The_test_channel_plays_every_video_at_once_and_has_no_interstitials()
    {
        using var g = new FacadeGame(AppChannel.Test);
        var sdk = g.Sdk;
        var calls = new List<string>();
        sdk.InitSdk(() => calls.Add("init"), _ => calls.Add("init failed"));
        sdk.Login(() => calls.Add("login"), _ => calls.Add("login failed"));
        Assert.True(sdk.GetVideoFlag());
        Assert.True(sdk.HasVideo());
        sdk.ShowVideo("end", () => calls.Add("paid"), () => calls.Add("failed"));
        Assert.False(sdk.GetIntersFlag());
        sdk.ShowInters("next", () => calls.Add("closed"));

        Assert.Equal(["init", "login", "paid", "closed"], calls);
        Assert.Equal(
            ["[NimboTestSdk] OnCreate...", "[NimboTestSdk] OnCreate Done!", "[NimboTestSdk] InitSdk 成功！", "[NimboTestSdk] Login 成功！", "[NimboTestSdk] HasVideo 返回true", "[NimboTestSdk] ShowVideo 成功！", "[BaseSdk] ShowInters  空实现！ sceneName：next", "[BaseSdk] ShowInters  触发onclose"],
            g.Info.Where(l => l.StartsWith("[NimboTestSdk]", StringComparison.Ordinal) || l.StartsWith("[BaseSdk]", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_demo_default_starts_and_logs_in_and_ends_every_ad_in_its_failure_or_close()
    {
        using var g = new FacadeGame((AppChannel)42);
        var sdk = g.Sdk;
        var calls = new List<string>();
        sdk.InitSdk(() => calls.Add("init"), null);
        sdk.Login(() => calls.Add("login"), null);
        sdk.ShowVideo("double", () => calls.Add("paid"), () => calls.Add("failed"));
        sdk.ShowBanner(BannerType.Bottom);
        sdk.HideBanner();

        Assert.Equal(["init", "login", "failed"], calls);
        Assert.False(sdk.GetVideoFlag() || sdk.GetIntersFlag() || sdk.HasTemplateAd());
        Assert.Contains("[DEMO_SDK] InitSdk 直接成功", g.Info);
        Assert.Contains("[DEMO_SDK] Login 直接成功", g.Info);
        Assert.Contains("[BaseSdk] ShowVideo 空实现！sceneName：double 触发失败回调", g.Info);
        Assert.Contains("[BaseSdk] ShowBanner  空实现！ bannerType：Bottom", g.Info);
        Assert.Contains("[BaseSdk] HideBanner  空实现！", g.Info);
    }

    public static TheoryData<string> DoubleAnswers => new() { "callback, then notification", "notification, then callback", "callback twice" };

    [Theory]
    [MemberData(nameof(DoubleAnswers))]
    public void A_channel_that_answers_a_video_twice_pays_once(string how)
    {
        using var g = new FacadeGame(AppChannel.Test);
        var channel = new RecordingSdk
        {
            OnShowVideo = (success, fail, listener) =>
            {
                switch (how)
                {
                    case "callback, then notification":
                        success!();
                        listener.OnVideoResult(true);
                        break;
                    case "notification, then callback":
                        listener.OnVideoResult(true);
                        success!();
                        fail!();
                        break;
                    default:
                        success!();
                        success!();
                        break;
                }
            },
        };
        g.Sdk.Use(channel);
        int paid = 0, failed = 0, announced = 0;
        g.Sdk.OnVideoRewardSuccessEvent += () => announced++;

        g.Sdk.ShowVideo("end", () => paid++, () => failed++);

        Assert.Equal((1, 0, 1), (paid, failed, announced));
    }

    [Fact]
    public void An_interstitial_closes_once_through_its_callback_or_the_channels_close_notification()
    {
        using var g = new FacadeGame(AppChannel.Test);
        SdkListener? later = null;
        Action? pending = null;
        var channel = new RecordingSdk { OnShowInters = (close, listener) => (later, pending) = (listener, close) };
        g.Sdk.Use(channel);
        int closed = 0;

        g.Sdk.ShowInters("a", () => closed++);
        later!.OnExtraCallBack(1, "not a close");
        Assert.Equal(0, closed);
        later.OnExtraCallBack(0, "closed");
        pending!();
        later.OnExtraCallBack(0, "closed again");
        Assert.Equal(1, closed);
    }

    [Fact]
    public void Tracking_reports_one_item_by_default_drops_a_last_key_without_value_and_skips_user_properties_when_switched_off()
    {
        using var g = new FacadeGame(AppChannel.Test);
        var channel = new RecordingSdk();
        g.Sdk.Use(channel);

        g.Sdk.Track("e", "f", null, EventLevel.Level_0);
        g.Sdk.DoEventMultiple("e", "a", 1, "b");
        g.Sdk.DoEventMultipleWithLevel(EventLevel.Level_3, "m", "x", 2.5f, "y", "z");
        g.Sdk.SetUserProperty("vip", 1);
        g.Sdk.UserPropertyIsEnable = false;
        g.Sdk.SetUserProperty("vip", 2);

        Assert.Equal(3, channel.Tracked.Count);
        Assert.Equal(("e", EventLevel.Level_0), (channel.Tracked[0].Event, channel.Tracked[0].Level));
        Assert.Equal(new Dictionary<string, object> { ["f"] = 1 }, channel.Tracked[0].Items);
        Assert.Equal(new Dictionary<string, object> { ["a"] = 1 }, channel.Tracked[1].Items);
        Assert.Equal(new Dictionary<string, object> { ["x"] = 2.5f, ["y"] = "z" }, channel.Tracked[2].Items);
        Assert.Equal(EventLevel.Level_3, channel.Tracked[2].Level);
        Assert.Single(channel.UserProperties);
        Assert.Contains("[NimboSdk] 用户属性开关已关闭，略过上报", g.Info);
    }

    [Fact]
    public void The_base_tracking_default_logs_the_event_its_items_and_level()
    {
        using var g = new FacadeGame((AppChannel)42);
        g.Sdk.Track("level_start", "level", 3, EventLevel.Level_2);
        Assert.Contains("[BaseSdk] Track  未实现！ eventName：level_start items：{level=3} level：Level_2", g.Info);
    }

    [Theory]
    [InlineData("none", false)]
    [InlineData("data folder", true)]
    [InlineData("four above", true)]
    [InlineData("three above", false)]
    public void The_debug_file_in_the_users_data_folder_switches_on_the_engine_log_lines_for_the_run(string where, bool debug)
    {
        var root = Path.Combine(Path.GetTempPath(), "rollway-debug-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(root, "a", "b", "c", "d");
        Directory.CreateDirectory(data);
        try
        {
            var marker = where switch
            {
                "data folder" => data,
                "four above" => root,
                "three above" => Path.Combine(root, "a"),
                _ => null,
            };
            if (marker != null)
            {
                File.WriteAllBytes(Path.Combine(marker, NimboSdk.DebugFileName), [1]);
            }

            var logs = new MemoryLogSink();
            using var engine = new Rollway.Engine.GameEngine(new Rollway.Engine.EngineOptions { Logger = new Logger(logs), PrefsPath = Path.Combine(data, "prefs.json") });
            AppConfigAsset.Use(engine, new AppConfigAsset { CHANNEL = AppChannel.Test });
            NimboSdk.Instance.ShowVideo("end", null, null);

            var info = logs.Messages(LogLevel.Info);
            Assert.Equal(debug, NimboSdk.LOG_MODE);
            Assert.Equal(debug, info.Contains("发现nimbosdk_debug.bin or nimbosdk_debug.txt 开启动态调试模式"));
            Assert.Equal(debug, info.Contains("[NIMBO_ENGINE] ShowVideo end"));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void Channels_without_cloud_archive_say_they_fall_back_to_the_local_archive_server()
    {
        using (var g = new FacadeGame(AppChannel.Test))
        {
            _ = g.Sdk;
            Assert.Contains("[NimboSdk] 渠道：6 不支持云存档功能改用本地云存档服务器", g.Info);
        }

        using (var g = new FacadeGame(AppChannel.Douyin))
        {
            _ = g.Sdk;
            Assert.DoesNotContain(g.Info, l => l.Contains("云存档", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Unsupported_services_answer_at_once_through_their_callbacks()
    {
        using var g = new FacadeGame((AppChannel)42);
        var sdk = g.Sdk;
        var answers = new List<string>();
        sdk.sdk!.ShareRecord(() => answers.Add("shared"), e => answers.Add("share: " + e));
        sdk.GetNTP(_ => answers.Add("time"), e => answers.Add("time: " + e));
        sdk.sdk.GetRemoteConfig(text => answers.Add("config: '" + text + "'"));
        sdk.CloudArchiveInit(() => answers.Add("archive ready"));
        sdk.GetCloudArchiveData("save", _ => answers.Add("data"), e => answers.Add("data: " + e));
        sdk.HttpGet("http://example.invalid/holidays.json", _ => answers.Add("body"), e => answers.Add("get: " + e));

        Assert.Equal(["share: no support", "time: not support", "config: ''", "archive ready", "data: no support", "get: not an https address: http://example.invalid/holidays.json"], answers);
        Assert.False(sdk.HasExit() || sdk.sdk.CanShareRecord() || sdk.sdk.IsSupportExitRetention());
    }
}
