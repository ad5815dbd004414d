using System.Globalization;
using com.qev.game;
using Rollway.Engine;

namespace Nimbo;

/// <summary>
/// A channel implementation. Every operation but initialisation and login has a safe default: it logs the call and
/// reports "not available" through its result or its failure or close callback, so a channel overrides only what
/// it supports. The other families are in BaseSdk.Services.cs.
/// </summary>
public abstract partial class BaseSdk
{
    public const string NoSupport = "no support";

    public const string NotSupport = "not support";

    /// <summary>Where the implementation reports results that do not come through a call's own callbacks.</summary>
    protected SdkListener? Listener { get; private set; }

    /// <summary>The mediation network the game's ad controller loads and shows through; none without one.</summary>
    public virtual IAdNetwork? AdNetwork => null;

    public void OnCreate(SdkListener listener)
    {
        Listener = listener;
        OnCreate();
    }

    protected virtual void OnCreate()
    {
    }

    // ---- initialisation ----

    public abstract void InitSdk(Action? success, Action<string>? fail);

    public abstract void Login(Action? success, Action<string>? fail);

    // ---- rewarded video ----

    public virtual bool GetVideoFlag() => false;

    public virtual void ShowVideo(string sceneName, Action? success, Action? fail)
    {
        Log.Info("[BaseSdk] ShowVideo 空实现！sceneName：" + sceneName + " 触发失败回调");
        fail?.Invoke();
    }

    public virtual bool HasVideo()
    {
        Log.Info("[SDK调用成功] HasVideo 已过时 请改用 GetVideoFlag");
        return GetVideoFlag();
    }

    // ---- interstitial ----

    public virtual bool GetIntersFlag() => false;

    public virtual void ShowInters(string sceneName, Action? onClose)
    {
        Log.Info("[BaseSdk] ShowInters  空实现！ sceneName：" + sceneName);
        Log.Info("[BaseSdk] ShowInters  触发onclose");
        onClose?.Invoke();
    }

    public virtual bool HasInters()
    {
        Log.Info("[SDK调用成功] HasInters 已过时 请改用 GetIntersFlag");
        return GetIntersFlag();
    }

    // ---- banner ----

    public virtual void ShowBanner(BannerType bannerType)
        => Log.Info(string.Format(CultureInfo.InvariantCulture, "[BaseSdk] ShowBanner  空实现！ bannerType：{0}", bannerType));

    public virtual void HideBanner() => Log.Info("[BaseSdk] HideBanner  空实现！");

    // ---- other ad formats: none available; showing and hiding only log ----

    public virtual bool HasBigNative() => false;

    public virtual void ShowBigNative(string sceneName) => Empty(nameof(ShowBigNative), sceneName);

    public virtual void HideBigNative() => Empty(nameof(HideBigNative));

    public virtual bool HasFloatIcon() => false;

    public virtual void ShowFloatIcon(string sceneName) => Empty(nameof(ShowFloatIcon), sceneName);

    public virtual void HideFloatIcon() => Empty(nameof(HideFloatIcon));

    public virtual bool HasCustomAd(int type) => false;

    public virtual void ShowCustomAd(int type) => Empty(nameof(ShowCustomAd), type.ToString(CultureInfo.InvariantCulture));

    /// <summary>A custom ad by scene id, placed by its pivot at a screen position (both 0..1).</summary>
    public virtual void ShowCustomAd(string sceneId, float pivotX, float pivotY, float x, float y) => Empty(nameof(ShowCustomAd), sceneId);

    public virtual void HideCustomAd() => Empty(nameof(HideCustomAd));

    public virtual bool HasTemplateAd() => false;

    public virtual void ShowTemplateAd(string scene) => Empty(nameof(ShowTemplateAd), scene);

    public virtual void HideTemplateAd() => Empty(nameof(HideTemplateAd));

    public virtual bool HasNativeIcon() => false;

    public virtual void ShowNativeIcon(string scene) => Empty(nameof(ShowNativeIcon), scene);

    public virtual void HideNativeIcon() => Empty(nameof(HideNativeIcon));

    public virtual bool HasBlockAd() => false;

    public virtual void ShowBlockAd(string scene) => Empty(nameof(ShowBlockAd), scene);

    public virtual void HideBlockAd() => Empty(nameof(HideBlockAd));

    public virtual bool HasNavigateBoxBanner() => false;

    public virtual void ShowNavigateBoxBanner() => Empty(nameof(ShowNavigateBoxBanner));

    public virtual void HideNavigateBoxBanner() => Empty(nameof(HideNavigateBoxBanner));

    public virtual bool HasPatchAd() => false;

    public virtual void ShowPatchAd(string scene) => Empty(nameof(ShowPatchAd), scene);

    public virtual void HidePatchAd() => Empty(nameof(HidePatchAd));

    public virtual void SetADLoadingState(bool loading) => Empty(nameof(SetADLoadingState), loading ? "true" : "false");

    // ---- tracking: logged only ----

    /// <summary>An event with its items (ints, longs, floats, doubles, bools, texts) at a level.</summary>
    public virtual void Track(string eventName, IReadOnlyDictionary<string, object> items, EventLevel level)
        => Log.Info(string.Format(CultureInfo.InvariantCulture, "[BaseSdk] Track  未实现！ eventName：{0} items：{1} level：{2}", eventName, ItemsText(items), level));

    public virtual void TrackUserProperty(IReadOnlyDictionary<string, object> properties) => Empty(nameof(TrackUserProperty), ItemsText(properties));

    public virtual void UmaTrackEvent(string eventName, IReadOnlyDictionary<string, object> items) => Empty(nameof(UmaTrackEvent), eventName);

    /// <summary>Items as text for the log: key=value pairs in order.</summary>
    public static string ItemsText(IReadOnlyDictionary<string, object> items)
        => "{" + string.Join(",", items.Select(kv => kv.Key + "=" + Convert.ToString(kv.Value, CultureInfo.InvariantCulture))) + "}";

    protected static void Empty(string operation, string? argument = null)
        => Log.Info("[BaseSdk] " + operation + "  空实现！" + (argument == null ? string.Empty : " " + argument));
}
