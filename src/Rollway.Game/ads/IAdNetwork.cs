namespace com.qev.game;

/// <summary>
/// An ad-mediation network behind <see cref="ApplovinController"/>: it answers loads with the controller's loaded
/// or failed-to-load notifications, and shows a loaded ad with its displayed, reward and dismissed notifications.
/// Each show ends in exactly one call of its <c>onEnd</c>.
/// </summary>
public interface IAdNetwork
{
    void LoadInterstitial(ApplovinController controller);

    void LoadRewarded(ApplovinController controller);

    void ShowInterstitial(ApplovinController controller, Action onEnd);

    /// <summary>Shows a rewarded video; <paramref name="onEnd"/> is told whether it earned its reward.</summary>
    void ShowRewarded(ApplovinController controller, Action<bool> onEnd);
}
