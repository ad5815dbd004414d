/*
 * Connects the game's SDK calls to the simulated ads. OnCreate builds the screen and then the
 * network that reports its clicks. Full-screen requests pass a flag check and go to
 * ApplovinController, while banners and template ads go straight to the screen and do nothing when
 * there is none. Initialisation and login succeed at once, within the call.
 */
using com.qev.game;
using Rollway.Engine;

namespace Nimbo;

/// <summary>
/// The desktop channel: its ads are simulated in the game window (<see cref="DesktopAdScreen"/>) behind a simulated
/// mediation network (<see cref="DesktopAdNetwork"/>), and its flags and shows go through the game's ad controller,
/// so the controller's cool-downs and level rules decide what may show.
/// </summary>
public sealed class DesktopSdk : BaseSdk
{
    private const string Tag = "[DesktopSdk] ";

    /// <summary>
    /// Null until OnCreate has run, and so is AdNetwork.
    /// </summary>
    private DesktopAdNetwork? network;

    /// <summary>Where the ads are drawn.</summary>
    public DesktopAdScreen? Screen { get; private set; }

    public override IAdNetwork? AdNetwork => network;

    protected override void OnCreate()
    {
        Log.Info(Tag + "OnCreate...");
        var settings = AppConfigAsset.For(GameEngine.Require()).DESKTOP_ADS;
        // The screen comes first because the network's constructor subscribes to its Clicked
        // event.
        Screen = DesktopAdScreen.Create();
        network = new DesktopAdNetwork(settings, Screen);
        if (settings.Show != DesktopAdKind.None)
        {
            // A look at the ad, outside any request: its end pays and counts nothing.
            Screen.ShowOnFirstFrame(settings.Show, settings.Show == DesktopAdKind.Rewarded ? settings.RewardedSeconds : settings.InterstitialCloseSeconds);
        }

        Log.Info(Tag + "OnCreate Done!");
    }

    public override void InitSdk(Action? success, Action<string>? fail)
    {
        Log.Info(Tag + "InitSdk 成功");
        success?.Invoke();
    }

    public override void Login(Action? success, Action<string>? fail)
    {
        Log.Info(Tag + "Login 成功");
        success?.Invoke();
    }

    /// <summary>
    /// CanShow is tested first, so a loaded video still reads as unavailable while a full-screen ad
    /// is up.
    /// </summary>
    public override bool GetVideoFlag() => CanShow && ApplovinController.Instance is { } ads && ads.IsLoadedRewarded();

    public override bool GetIntersFlag() => CanShow && ApplovinController.Instance is { } ads && ads.IsLoadedinterstitial(LevelFinish);

    public override void ShowVideo(string sceneName, Action? success, Action? fail)
    {
        Log.Info(Tag + "ShowVideo sceneName：" + sceneName);
        // Passing this check also proves the controller instance exists, which the call below
        // relies on.
        if (!GetVideoFlag())
        {
            Log.Info(Tag + "no rewarded video to show");
            fail?.Invoke();
            return;
        }

        ApplovinController.Instance!.ShowRewardedAd(paid => (paid ? success : fail)?.Invoke());
    }

    public override void ShowInters(string sceneName, Action? onClose)
    {
        Log.Info(Tag + "ShowInters scene:" + sceneName);
        // With nothing to show, onClose still runs at once, so a caller waiting on it carries on.
        if (!GetIntersFlag())
        {
            Log.Info(Tag + "no interstitial to show");
            onClose?.Invoke();
            return;
        }

        ApplovinController.Instance!.ShowInterstitial(LevelFinish, onClose);
    }

    public override void ShowBanner(BannerType bannerType)
    {
        if (Screen != null)
        {
            Screen.ShowBanner(bannerType);
        }
    }

    public override void HideBanner()
    {
        if (Screen != null)
        {
            Screen.HideBanner();
        }
    }

    /// <summary>
    /// Needs only the screen: no fill rate, load or controller rule applies here.
    /// </summary>
    public override bool HasTemplateAd() => Screen != null;

    public override void ShowTemplateAd(string scene)
    {
        if (Screen != null)
        {
            Screen.ShowNative();
        }
    }

    public override void HideTemplateAd()
    {
        if (Screen != null)
        {
            Screen.HideNative();
        }
    }

    public override string GetChannelName() => "Desktop";

    /// <summary>
    /// isOpen covers full-screen ads only, so a visible banner or native panel does not block a
    /// show.
    /// </summary>
    private bool CanShow => Screen != null && Screen.isActiveAndEnabled && !Screen.isOpen;

    /// <summary>
    /// Reads as false while there is no GameManager instance.
    /// </summary>
    private static bool LevelFinish => GameManager.Instance is { } game && game.isGameComplete;
}
