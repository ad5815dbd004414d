/*
 * Sets up TKSDKManager for a test in the order it needs: stored counters first, then the recording
 * channel, then the component on an inactive object, and activation only after its clocks are
 * replaced. Tests then change Now and Clock, act through Ads, and read results through Pref,
 * Flags, Milestones and Channel.
 */
using com.qev.game;
using Nimbo;
using Rollway.Engine;
using Rollway.Game.Tests.publisher;

namespace Rollway.Game.Tests.ads;

/// <summary>
/// The ad placement service on a bare engine, on a recording channel, with its clocks in the test's hands and the
/// watch counters preset in the preference store before it starts.
/// </summary>
internal sealed class AdService : IDisposable
{
    public readonly FacadeGame G;
    public readonly RecordingSdk Channel = new();
    public readonly TKSDKManager Ads;
    public int Now = 1_700_000_000;
    public double Clock = 5000;

    public AdService(int rewarded = 0, int interstitials = 0, params int[] firedMilestones)
    {
        G = new FacadeGame(AppChannel.Test);
        var prefs = G.T.Engine.Prefs;
        prefs.SetInt(TKSDKManager.RewardVideoTimesKey, rewarded);
        prefs.SetInt(TKSDKManager.FullScreenTimesKey, interstitials);
        foreach (var n in firedMilestones)
        {
            prefs.SetInt(TKSDKManager.EventKeyPrefix + n, 1);
        }

        NimboSdk.Instance.Use(Channel);
        var go = new GameObject("TKSDKManager", active: false);
        Ads = go.AddComponent<TKSDKManager>();
        // The lambdas read the fields on each call, so a test moves time just by assigning Now or
        // Clock.
        Ads.unixNow = () => Now;
        Ads.monotonicNow = () => Clock;
        go.SetActive(true);
        // Joined after activation, so Milestones holds only events raised from then on.
        Ads.TrackingIOEvent += (e, kvs) => Milestones.Add(e + " " + kvs);
    }

    public List<string> Milestones { get; } = [];

    public int Pref(string key) => G.T.Engine.Prefs.GetInt(key, 0);

    /// <summary>
    /// Element 0 is milestone 1; an unset flag reads as 0.
    /// </summary>
    public int[] Flags => [.. Enumerable.Range(1, 4).Select(n => Pref(TKSDKManager.EventKeyPrefix + n))];

    public void Dispose()
    {
        // These listeners are static and would otherwise carry over into the next test.
        TKSDKManager.RewardAction = TKSDKManager.RewardFailAction = TKSDKManager.WatchAction = TKSDKManager.musicResumeAction = null;
        TKSDKManager._fullScreenSuccessAction = null;
        TKSDKManager._fullScreenFailAction = TKSDKManager._fullScreenCompleteAction = null;
        G.Dispose();
    }
}
