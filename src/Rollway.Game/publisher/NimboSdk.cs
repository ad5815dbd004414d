using System.Globalization;
using System.Runtime.CompilerServices;
using com.qev.game;
using Rollway.Engine;

namespace Nimbo;

/// <summary>
/// The one way the game reaches its distribution channel: made on first use, it reads the build's channel, binds the
/// channel's implementation from <see cref="SdkBindings"/> and forwards every operation to it; without an
/// implementation every operation does nothing. It lives on a persistent object of its own for the whole run.
/// Tracking, cloud archive and network are in NimboSdk.Services.cs.
/// </summary>
public sealed partial class NimboSdk : Behaviour
{
    public const string DebugFileName = "nimbosdk_debug.bin";

    private const string Tag = "[NimboSdk] ";

    // One facade per running game: tests run several side by side, each on a thread of its own.
    private static readonly object CreationLock = new();
    private static readonly ConditionalWeakTable<GameEngine, NimboSdk> Instances = new();

    private VideoRequest? videoRequest;
    private IntersRequest? intersRequest;
    private bool logMode;

    /// <summary>The bound implementation; none when the channel's class could not be made.</summary>
    public BaseSdk? sdk { get; private set; }

    public SdkListener? sdkListener { get; private set; }

    public AppChannel Channel { get; private set; }

    public AppConfigAsset Config { get; private set; } = new();

    /// <summary>The facade of the game running on this thread, made on first use.</summary>
    public static NimboSdk Instance
    {
        get
        {
            var engine = GameEngine.Require();
            lock (CreationLock)
            {
                if (Instances.TryGetValue(engine, out var held) && IsAlive(held))
                {
                    return held;
                }

                var made = Create(engine);
                Instances.AddOrUpdate(engine, made);
                made.Bind();
                return made;
            }
        }
    }

    public static bool HasInstance
    {
        get
        {
            var engine = GameEngine.Current;
            lock (CreationLock)
            {
                return engine != null && Instances.TryGetValue(engine, out var held) && IsAlive(held);
            }
        }
    }

    /// <summary>Whether the "[NIMBO_ENGINE] " lines are written; switched on for the run by the debug file.</summary>
    public static bool LOG_MODE => HasInstance && Instance.logMode;

    /// <summary>Whether user properties are reported.</summary>
    public bool UserPropertyIsEnable { get; set; } = true;

    public static bool IsDevelopment => false;

    /// <summary>Raised when a rewarded video has earned its reward.</summary>
    public event Action OnVideoRewardSuccessEvent = delegate { };

    /// <summary>Raised when the channel asks the game to pause (true) or go on (false).</summary>
    public event Action<bool> OnIOSPauseGameEvent = delegate { };

    public event Action OnRecordCompleteEvent = delegate { };

    public event Action OnCloudArchiveSyncBeginEvent = delegate { };

    public event Action OnCloudArchiveSyncEndEvent = delegate { };

    /// <summary>Forgets this game's facade; the next use makes a new one.</summary>
    public static void SetInstanceNull()
    {
        var engine = GameEngine.Current;
        if (engine == null)
        {
            return;
        }

        lock (CreationLock)
        {
            Instances.Remove(engine);
        }
    }

    /// <summary>Writes "[NIMBO_ENGINE] " + <paramref name="content"/> while <see cref="LOG_MODE"/> is on.</summary>
    public static void Log(string content)
    {
        if (LOG_MODE)
        {
            Rollway.Engine.Log.Info("[NIMBO_ENGINE] " + content);
        }
    }

    private static NimboSdk Create(GameEngine engine)
    {
        var go = new GameObject("NimboSdk");
        DontDestroyOnLoad(go);
        var facade = go.AddComponent<NimboSdk>();
        facade.Config = AppConfigAsset.For(engine);
        facade.Channel = facade.Config.CHANNEL;
        var channel = (int)facade.Channel;
        if (!SdkBindings.Table.TryGetValue(facade.Channel, out var binding) || !binding.IsSupportCloudArchive)
        {
            Rollway.Engine.Log.Info(string.Format(CultureInfo.InvariantCulture, Tag + "渠道：{0} 不支持云存档功能改用本地云存档服务器", channel));
        }

        Rollway.Engine.Log.Info(string.Format(CultureInfo.InvariantCulture, Tag + "Channel:{0}", channel));
        if (DebugFileFound(engine))
        {
            Rollway.Engine.Log.Info("发现nimbosdk_debug.bin or nimbosdk_debug.txt 开启动态调试模式");
            facade.logMode = true;
        }

        return facade;
    }

    // The marker sits in the user's data folder (the preference file's), or four folders above it.
    private static bool DebugFileFound(GameEngine engine)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(engine.Prefs.FilePath));
        if (folder == null)
        {
            return false;
        }

        if (File.Exists(Path.Combine(folder, DebugFileName)))
        {
            return true;
        }

        var above = folder;
        for (int i = 0; i < 4 && above != null; i++)
        {
            above = Path.GetDirectoryName(above);
        }

        return above != null && File.Exists(Path.Combine(above, DebugFileName));
    }

    private void Bind()
    {
        if (!SdkBindings.Table.TryGetValue(Channel, out var binding))
        {
            Rollway.Engine.Log.Error(string.Format(CultureInfo.InvariantCulture, "未绑定SDK Class Channel:{0} 采用默认实现：DemoSdk", (int)Channel));
            sdkListener = new SdkListener(this);
            sdk = new DemoSdk();
            sdk.OnCreate(sdkListener);
            return;
        }

        sdkListener = new SdkListener(this);
        Rollway.Engine.Log.Info(string.Format(CultureInfo.InvariantCulture, "[NIMBO_ENGINE_TOOL] 构建sdk实例 {0}", binding.ClassFullName));
        if (SdkBindings.Makers.TryGetValue(binding.ClassFullName, out var make))
        {
            sdk = make();
            sdk.OnCreate(sdkListener);
        }
    }

    /// <summary>Binds <paramref name="implementation"/> in place of the channel's (tests of the facade).</summary>
    internal void Use(BaseSdk implementation)
    {
        sdkListener = new SdkListener(this);
        sdk = implementation;
        sdk.OnCreate(sdkListener);
    }

    // ---- initialisation ----

    public void InitSdk(Action? success, Action<string>? fail) => sdk?.InitSdk(success, fail);

    public void Login(Action? success, Action<string>? fail) => sdk?.Login(success, fail);

    // ---- rewarded video ----

    public bool GetVideoFlag() => sdk?.GetVideoFlag() ?? false;

    public bool HasVideo() => sdk?.HasVideo() ?? false;

    /// <summary>
    /// Shows a rewarded video. Exactly one of <paramref name="success"/> and <paramref name="fail"/> runs, once,
    /// whether the implementation answers through them or through its result notification, or both.
    /// </summary>
    public void ShowVideo(string sceneName, Action? success, Action? fail)
    {
        Log("ShowVideo " + sceneName);
        if (sdk == null)
        {
            return;
        }

        var request = new VideoRequest(success, fail);
        videoRequest = request;
        sdk.ShowVideo(sceneName, () => EndVideo(request, true), () => EndVideo(request, false));
    }

    internal void OnVideoResult(bool success)
    {
        if (videoRequest is { } request)
        {
            EndVideo(request, success);
        }
    }

    private void EndVideo(VideoRequest request, bool success)
    {
        if (request.Done)
        {
            return;
        }

        request.Done = true;
        if (videoRequest == request)
        {
            videoRequest = null;
        }

        if (success)
        {
            request.Success?.Invoke();
            OnVideoRewardSuccessEvent();
        }
        else
        {
            request.Fail?.Invoke();
        }
    }

    // ---- interstitial ----

    public bool GetIntersFlag() => sdk?.GetIntersFlag() ?? false;

    public bool HasInters() => sdk?.HasInters() ?? false;

    /// <summary>Shows an interstitial; <paramref name="onClose"/> runs once when it is over.</summary>
    public void ShowInters(string sceneName, Action? onClose)
    {
        Log("ShowInters " + sceneName);
        if (sdk == null)
        {
            return;
        }

        var request = new IntersRequest(onClose);
        intersRequest = request;
        sdk.ShowInters(sceneName, () => EndInters(request));
    }

    internal void OnExtraCallBack(int code, string data)
    {
        Log("OnExtraCallBack " + code.ToString(CultureInfo.InvariantCulture) + " " + data);
        if (code == 0 && intersRequest is { } request)
        {
            EndInters(request);
        }
    }

    private void EndInters(IntersRequest request)
    {
        if (request.Done)
        {
            return;
        }

        request.Done = true;
        if (intersRequest == request)
        {
            intersRequest = null;
        }

        request.OnClose?.Invoke();
    }

    internal static void RaiseIOSPauseGame(bool pause)
    {
        if (HasInstance)
        {
            Instance.OnIOSPauseGameEvent(pause);
        }
    }

    // ---- banner and other ad formats ----

    public void ShowBanner(BannerType bannerType) => sdk?.ShowBanner(bannerType);

    public void HideBanner() => sdk?.HideBanner();

    public bool HasTemplateAd() => sdk?.HasTemplateAd() ?? false;

    public void ShowTemplateAd(string scene) => sdk?.ShowTemplateAd(scene);

    public void HideTemplateAd() => sdk?.HideTemplateAd();

    public bool HasBigNative() => sdk?.HasBigNative() ?? false;

    public void ShowBigNative(string sceneName) => sdk?.ShowBigNative(sceneName);

    public void HideBigNative() => sdk?.HideBigNative();

    public bool HasFloatIcon() => sdk?.HasFloatIcon() ?? false;

    public void ShowFloatIcon(string sceneName) => sdk?.ShowFloatIcon(sceneName);

    public void HideFloatIcon() => sdk?.HideFloatIcon();

    /// <summary>The mediation network of the bound channel, for the game's ad controller; none without one.</summary>
    public IAdNetwork? AdNetwork => sdk?.AdNetwork;

    // ---- exit, review, device ----

    public bool HasExit() => sdk?.HasExit() ?? false;

    public void Exit() => sdk?.Exit();

    public void OpenReview() => sdk?.OpenReview();

    public string GetChannelName() => sdk?.GetChannelName() ?? string.Empty;

    public DeviceType GetDeviceType() => sdk?.GetDeviceType() ?? DeviceType.UnKnown;

    public NetworkType GetNetworkType() => sdk?.GetNetworkType() ?? NetworkType.UnKnown;

    public void ShowToast(string text) => sdk?.ShowToast(text);

    private sealed class VideoRequest(Action? success, Action? fail)
    {
        public Action? Success { get; } = success;

        public Action? Fail { get; } = fail;

        public bool Done { get; set; }
    }

    private sealed class IntersRequest(Action? onClose)
    {
        public Action? OnClose { get; } = onClose;

        public bool Done { get; set; }
    }
}
