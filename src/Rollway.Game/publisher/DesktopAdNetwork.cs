using System.Collections;
using com.qev.game;
using Rollway.Engine;

namespace Nimbo;

/// <summary>
/// The desktop channel's stand-in for a mediation network: a load finds an ad by the fill rate after the load time,
/// a shown ad fails by the failure rate, and a shown ad is the screen's; every draw comes from one seeded sequence,
/// so a seed replays the same run of fills and failures.
/// </summary>
public sealed class DesktopAdNetwork(DesktopAdSettings settings, DesktopAdScreen screen) : IAdNetwork
{
    public const string InterstitialUnit = "desktop-interstitial";
    public const string RewardedUnit = "desktop-rewarded";

    private readonly Random random = new(settings.Seed);
    private ApplovinController? loadingInterstitial;
    private ApplovinController? loadingRewarded;

    public DesktopAdSettings Settings { get; } = settings;

    public void LoadInterstitial(ApplovinController controller)
    {
        if (controller.interstitialLoaded || loadingInterstitial == controller)
        {
            return;
        }

        loadingInterstitial = controller;
        controller.StartRoutine(Load(controller, interstitial: true));
    }

    public void LoadRewarded(ApplovinController controller)
    {
        if (controller.rewardedLoaded || loadingRewarded == controller)
        {
            return;
        }

        loadingRewarded = controller;
        controller.StartRoutine(Load(controller, interstitial: false));
    }

    public void ShowInterstitial(ApplovinController controller, Action onEnd)
    {
        if (random.NextDouble() < Settings.FailToDisplay)
        {
            controller.OnInterstitialDisplayFailedEvent(InterstitialUnit);
            onEnd();
            return;
        }

        screen.Show(DesktopAdKind.Interstitial, Settings.InterstitialCloseSeconds, _ =>
        {
            // The scene that asked may have gone with its controller while the ad was up.
            if (controller != null)
            {
                controller.OnInterstitialHiddenEvent(InterstitialUnit);
            }

            onEnd();
        });
    }

    public void ShowRewarded(ApplovinController controller, Action<bool> onEnd)
    {
        if (random.NextDouble() < Settings.FailToDisplay)
        {
            controller.OnRewardedAdFailedToDisplayEvent(RewardedUnit);
            onEnd(false);
            return;
        }

        controller.OnRewardedAdDisplayedEvent(RewardedUnit);
        screen.Show(DesktopAdKind.Rewarded, Settings.RewardedSeconds, paid =>
        {
            if (controller != null)
            {
                if (paid)
                {
                    controller.OnRewardedAdReceivedRewardEvent(RewardedUnit);
                }

                controller.OnRewardedAdHiddenEvent(RewardedUnit);
            }

            onEnd(paid);
        });
    }

    private IEnumerator Load(ApplovinController controller, bool interstitial)
    {
        yield return new WaitForSecondsRealtime(Settings.LoadSeconds);
        bool filled = random.NextDouble() < (interstitial ? Settings.InterstitialFill : Settings.RewardedFill);
        if (interstitial)
        {
            loadingInterstitial = null;
            if (filled)
            {
                controller.OnInterstitialLoadedEvent(InterstitialUnit);
            }
            else
            {
                controller.OnInterstitialLoadFailedEvent(InterstitialUnit);
            }
        }
        else
        {
            loadingRewarded = null;
            if (filled)
            {
                controller.OnRewardedAdLoadedEvent(RewardedUnit);
            }
            else
            {
                controller.OnRewardedAdLoadFailedEvent(RewardedUnit);
            }
        }
    }
}
