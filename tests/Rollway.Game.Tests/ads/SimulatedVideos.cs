using com.qev.game;
using Nimbo;
using Rollway.Game.Tests.game;
using Rollway.Testing;

namespace Rollway.Game.Tests.ads;

/// <summary>
/// The desktop channel's simulated ads for play tests through the real screens: short countdowns, every load filled
/// and nothing failing to show, so that a test decides how each ad ends (watched to its end, or closed early).
/// </summary>
internal static class SimulatedVideos
{
    public static readonly DesktopAdSettings Quick = new() { RewardedSeconds = 2, InterstitialCloseSeconds = 1, LoadSeconds = 0.2f, FailToDisplay = 0 };

    /// <summary>Binds the game about to be built to the desktop channel, with <paramref name="playTime"/> seconds already played.</summary>
    public static Action<TestEngine> Desktop(int playTime = 0) => t =>
    {
        AppConfigAsset.Use(t.Engine, new AppConfigAsset { CHANNEL = AppChannel.Desktop, DESKTOP_ADS = Quick });
        t.Engine.Prefs.SetInt("PLAY_TIME_TOTAL", playTime);
    };

    public static DesktopAdScreen Screen => DesktopAdScreen.Current!;

    /// <summary>Waits until a rewarded video is loaded (loads start when a level enters play).</summary>
    public static void WaitForVideo(GameScreens s) => Assert.True(s.Until(() => NimboSdk.Instance.GetVideoFlag(), 10f), "a rewarded video should load");

    /// <summary>Waits until the open ad has run to its end and gone.</summary>
    public static void WatchToTheEnd(GameScreens s)
    {
        Assert.True(Screen.isOpen, "an ad should be showing");
        Assert.True(s.Until(() => !Screen.isOpen, 5f), "the ad should end by itself");
    }

    /// <summary>Presses the open ad's close button.</summary>
    public static void Close(GameScreens s)
    {
        Assert.True(s.Until(() => Screen.closeButton!.isActiveAndEnabled, 5f), "the ad should offer its close button");
        s.Click(Screen.closeButton!);
        Assert.False(Screen.isOpen);
    }
}
