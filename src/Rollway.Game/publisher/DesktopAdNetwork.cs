/*
 * Simulates loading and showing ads for an ApplovinController and reports each outcome through
 * that controller's event methods. A load runs as a coroutine started on the controller: it waits,
 * draws once against the fill rate and reports loaded or failed. A show draws against the failure
 * rate first, and only a pass reaches the screen, whose end callback informs the controller and
 * then the caller. Two fields remember the pending loads, and a third ties a click on the screen
 * to the controller being served.
 */
using System.Collections;
using com.qev.game;
using Rollway.Engine;

namespace Nimbo;

/// <summary>
/// The desktop channel's stand-in for a mediation network: a load finds an ad by the fill rate after the load time,
/// a shown ad fails by the failure rate, and a shown ad is the screen's; every draw comes from one seeded sequence,
/// so a seed replays the same run of fills and failures.
/// </summary>
public sealed class DesktopAdNetwork : IAdNetwork
{
    public const string InterstitialUnit = "desktop-interstitial";
    public const string RewardedUnit = "desktop-rewarded";

    private readonly Random random;
    private readonly DesktopAdScreen screen;
    /// <summary>
    /// Holds the controller whose load is still pending, so a repeated request from it is dropped;
    /// a different controller is not held back.
    /// </summary>
    private ApplovinController? loadingInterstitial;
    private ApplovinController? loadingRewarded;
    private ApplovinController? showingFor;

    public DesktopAdNetwork(DesktopAdSettings settings, DesktopAdScreen screen)
    {
        Settings = settings;
        this.screen = screen;
        // Loads and shows share this sequence, so a replay needs the same calls in the same order
        // as well as the same seed.
        random = new Random(settings.Seed);
        screen.Clicked += OnClicked;
    }

    public DesktopAdSettings Settings { get; }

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
        // NextDouble lies in [0, 1), so a rate of 0 never fails and a rate of 1 always does.
        if (random.NextDouble() < Settings.FailToDisplay)
        {
            controller.OnInterstitialDisplayFailedEvent(InterstitialUnit);
            onEnd();
            return;
        }

        // Set before Show, because the screen may refuse and run the callback at once, which must
        // be the one to clear it last.
        showingFor = controller;
        screen.Show(DesktopAdKind.Interstitial, Settings.InterstitialCloseSeconds, _ =>
        {
            showingFor = null;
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
        showingFor = controller;
        screen.Show(DesktopAdKind.Rewarded, Settings.RewardedSeconds, paid =>
        {
            showingFor = null;
            if (controller != null)
            {
                // The reward is reported before the hidden event, and only for a video that ran
                // out its countdown.
                if (paid)
                {
                    controller.OnRewardedAdReceivedRewardEvent(RewardedUnit);
                }

                controller.OnRewardedAdHiddenEvent(RewardedUnit);
            }

            onEnd(paid);
        });
    }

    private void OnClicked(DesktopAdKind kind)
    {
        var controller = showingFor;
        if (controller == null)
        {
            return;
        }

        if (kind == DesktopAdKind.Interstitial)
        {
            controller.OnInterstitialClickedEvent(InterstitialUnit);
        }
        else
        {
            controller.OnRewardedAdClickedEvent(RewardedUnit);
        }
    }

    private IEnumerator Load(ApplovinController controller, bool interstitial)
    {
        // Waits in real time, so held game time does not delay the answer.
        yield return new WaitForSecondsRealtime(Settings.LoadSeconds);
        bool filled = random.NextDouble() < (interstitial ? Settings.InterstitialFill : Settings.RewardedFill);
        if (interstitial)
        {
            // Cleared before the event, so a handler that asks for the next load at once is not
            // dropped as a duplicate.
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
