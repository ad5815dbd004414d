using Rollway.Engine;

namespace com.qev.game;

/// <summary>
/// The game side of rewarded videos and interstitials, placed on the objects that offer them (a death zone, the
/// no-balls panel). Without an ad network an interstitial request simply ends: it is counted and nothing is shown.
/// </summary>
public class RewardCoin : Behaviour
{
    /// <summary>Interstitials requested through this component.</summary>
    public int interstitialRequests;

    public void ShowInterstitial() => interstitialRequests++;
}
