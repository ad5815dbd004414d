using Rollway.Engine;

namespace com.qev.game;

/// <summary>The mediation controller's readiness bookkeeping. No mediation network is attached on the desktop.</summary>
public class ApplovinController : SceneSingleton<ApplovinController>
{
    /// <summary>Levels started in this run.</summary>
    public int levelStartCount;

    public void LevelStart() => levelStartCount++;

    public void LoadInterstitial(bool first)
    {
    }

    public void LoadRewardedAd(bool first)
    {
    }
}
