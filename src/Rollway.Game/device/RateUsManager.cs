using System.Globalization;
using Rollway.Engine;

namespace com.qev.game;

/// <summary>
/// When to ask the player for a store rating, and the answer. The prompt is offered at most three times, from level
/// ids 10, 15 and 20, never on the level this run of the app first asked about, and never again once the player
/// gave a rating.
/// </summary>
public class RateUsManager : SceneSingleton<RateUsManager>
{
    /// <summary>How the time of the last showing is written under "RATE_US_DATE".</summary>
    public const string DateFormat = "yyMMddHHmmssmmtt";

    public const string RateKey = "RATE_US";
    public const string ShowKey = "RATE_US_SHOW";
    public const string DateKey = "RATE_US_DATE";

    public int rateUsLevelMin_01 = 10;
    public int rateUsLevelMin_02 = 15;
    public int rateUsLevelMin_03 = 20;

    /// <summary>The level id when the manager was first asked in this run; −1 until then.</summary>
    public int firstLevel = -1;

    /// <summary>Time of the last showing.</summary>
    public DateTime oldDate;

    private readonly StoredInt rate = new(RateKey);
    private readonly StoredInt shows = new(ShowKey);
    private bool ready;

    /// <summary>The rating the player gave, 1 to 5; 0 while none.</summary>
    public int rateUs
    {
        get => rate.Get(Engine.Prefs, 0);
        set => rate.Set(Engine.Prefs, value, save: true);
    }

    /// <summary>How many times the prompt has been shown. Its first read in a run also notes the level it was on.</summary>
    public int rateUsShow
    {
        get
        {
            if (firstLevel < 0)
            {
                firstLevel = CurrentLevel;
            }

            return shows.Get(Engine.Prefs, 0);
        }

        set => shows.Set(Engine.Prefs, value, save: true);
    }

    /// <summary>Whether the prompt may be offered now; worked out again at every read.</summary>
    public bool rateUsShowReady
    {
        get
        {
            int shown = rateUsShow;
            int level = CurrentLevel;
            ready = rateUs <= 0 && shown <= 3 && level != firstLevel
                && ((shown == 0 && level >= rateUsLevelMin_01)
                    || (shown == 1 && level >= rateUsLevelMin_02)
                    || (shown == 2 && level >= rateUsLevelMin_03));
            return ready;
        }
    }

    /// <summary>The result of the last readiness check.</summary>
    public bool lastReady => ready;

    /// <summary>The prompt is being shown: counts the showing and notes its time.</summary>
    public void RateUsShow()
    {
        if (rateUs > 0 || rateUsShow > 3)
        {
            return;
        }

        rateUsShow++;
        ready = false;
        oldDate = DateTime.Now;

        // Written in the invariant culture: the game's language may differ at the next start, and the text must read back.
        var text = oldDate.ToString(DateFormat, CultureInfo.InvariantCulture);
        Engine.Prefs.SetString(DateKey, text);
        Engine.Prefs.Save();
        Log.Info("rateUs Save Time: " + text);
    }

    /// <summary>The player's answer, 1 to 5 stars; only the first answer counts, and only five stars are reported.</summary>
    public void RateApp(int rate)
    {
        if (rateUs != 0)
        {
            return;
        }

        if (rate is < 1 or > 5)
        {
            Log.Warning("A rating of " + rate.ToString(CultureInfo.InvariantCulture) + " stars is not one of 1 to 5; it is not stored.");
            return;
        }

        if (rate == 5 && AppMetrica.Instance is { } analytics)
        {
            analytics.LogRateUs(5, (CurrentLevel + 1).ToString(CultureInfo.InvariantCulture));
        }

        rateUs = rate;
    }

    /// <summary>The time stored under <paramref name="key"/>: now when there is none, the earliest date when it does not read.</summary>
    public DateTime ReadDate(string key)
    {
        var text = Engine.Prefs.GetString(key, DateTime.Now.ToString(DateFormat, CultureInfo.InvariantCulture));
        return DateTime.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date) ? date : DateTime.MinValue;
    }

    // Consulted as the run starts, so the level it starts on is the one the prompt never shows on.
    protected override void Start()
    {
        _ = rateUsShow;
        oldDate = ReadDate(DateKey);
    }

    private int CurrentLevel => LevelManager.Instance is { } levels ? levels.levelId : 0;
}
