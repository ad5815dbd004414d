using Rollway.Engine;

namespace com.qev.game;

/// <summary>
/// The one way the game reaches ads: banner, native ad panel, interstitials and rewarded videos. No ad network is
/// attached on the desktop, so the banner and native panel only track whether they are meant to be shown.
/// </summary>
public class TKSDKManager : Behaviour
{
    [ThreadStatic]
    private static TKSDKManager? instance;

    public bool isBannerShown;
    public bool isNativeAdShown;

    public static TKSDKManager? Instance => IsAlive(instance) && instance!.Engine == GameEngine.Current ? instance : null;

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            // Only the extra component goes: it may share its object with other managers.
            Destroy(this);
            return;
        }

        instance = this;
        DontDestroyOnLoad(gameObject);
    }

    public void ShowBanner() => isBannerShown = true;

    public void HideBanner() => isBannerShown = false;

    public void ShowNativeAd(int posType) => isNativeAdShown = true;

    public void CloseNativeAd() => isNativeAdShown = false;

    /// <summary>Asks for an interstitial; <paramref name="onClosed"/> runs once when it is over (at once when none is available).</summary>
    public bool ShowInterstitial(Action? onClosed)
    {
        onClosed?.Invoke();
        return true;
    }

    /// <summary>Asks for a rewarded video; exactly one of <paramref name="AdRewardEvent"/> or <paramref name="onFail"/> runs.</summary>
    public void ShowReward(string position, string eventName, Action? AdRewardEvent, Action? onFail, Action? musicResumeEvent)
    {
        onFail?.Invoke();
    }
}
