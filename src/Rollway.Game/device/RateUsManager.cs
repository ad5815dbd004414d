using Rollway.Engine;

namespace com.qev.game;

/// <summary>
/// When to ask the player for a store rating. This holds the figures the menus read; the timing rules and the
/// saved rating join it with the rate prompt.
/// </summary>
public class RateUsManager : SceneSingleton<RateUsManager>
{
    /// <summary>The rating the player gave; 0 while none.</summary>
    public int rateUs;

    /// <summary>How many times the prompt was shown.</summary>
    public int rateUsShow;

    /// <summary>Result of the last readiness check.</summary>
    public bool rateUsShowReady;

    public void RateUsShow() => rateUsShow++;
}
