using com.qev.game;
using Nimbo;
using Rollway.Engine.Audio;
using Rollway.Game.Tests.game;

namespace Rollway.Game.Tests.ads;

/// <summary>
/// The game on the shipped content, bound to the desktop channel with the given simulation settings, with its first
/// level in play (a level entering play is what starts the ad loads); with helpers to ask for ads the way the game does and to record how each request ended.
/// </summary>
internal sealed class DesktopAdGame : IDisposable
{
    public readonly GameScreens S;
    public readonly List<string> Calls = [];

    public DesktopAdGame(DesktopAdSettings ads, int levelId = 0, int playTime = 0)
    {
        S = new GameScreens(levelId, t =>
        {
            AppConfigAsset.Use(t.Engine, new AppConfigAsset { CHANNEL = AppChannel.Desktop, DESKTOP_ADS = ads });
            t.Engine.Prefs.SetInt("PLAY_TIME_TOTAL", playTime);
        });
        Screen = DesktopAdScreen.Current!;
        S.TapToPlay();
    }

    public DesktopAdScreen Screen { get; }

    public TKSDKManager Ads => TKSDKManager.Instance!;

    public ApplovinController Mediation => ApplovinController.Instance!;

    public double Now => S.T.Time.unscaledTimeAsDouble;

    public bool AudioPaused => AudioSystem.Of(S.T.Engine).Paused;

    public void AskReward(string name = "reward")
        => Ads.ShowReward("end", "double_coins", () => Calls.Add(name + " paid"), () => Calls.Add(name + " failed"), null);

    public void AskInterstitial(string name = "interstitial")
        => Ads.ShowInterstitial(() => Calls.Add(name + " closed"));

    public void WaitForVideo() => Assert.True(S.Until(() => NimboSdk.Instance.GetVideoFlag(), 10f), "no rewarded video was loaded");

    public void Dispose() => S.Dispose();
}
