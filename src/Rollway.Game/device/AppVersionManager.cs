using System.Globalization;
using Nimbo;
using Rollway.Engine;

namespace com.qev.game;

/// <summary>Notices the first run after an install or update ("APP_VERSION"), so the game can migrate what it saved before.</summary>
public class AppVersionManager : SceneSingleton<AppVersionManager>
{
    public const string AppVersionKey = "APP_VERSION";

    /// <summary>This run is the first of a new version. Not saved.</summary>
    public bool appVersionNew;

    private string stored = string.Empty;

    /// <summary>The version text stored by the last run that checked ("0" when none did).</summary>
    public string appVersion
    {
        get
        {
            if (stored.Length == 0)
            {
                stored = Engine.Prefs.GetString(AppVersionKey, "0");
            }

            return stored;
        }
        set
        {
            stored = value ?? string.Empty;
            Engine.Prefs.SetString(AppVersionKey, stored);
            Engine.Prefs.Save();
        }
    }

    /// <summary>
    /// The version check: when this build's version differs from the stored one, marks the run as new, stores the
    /// version and reports the quality tier the game settled on for it.
    /// </summary>
    public void Init()
    {
        var version = AppConfigAsset.For(Engine).VERSION;
        if (appVersion == version)
        {
            return;
        }

        appVersionNew = true;
        appVersion = version;
        int quality = QualityManager.Instance is { } q ? q.QUALITY_INDEX : 0;
        AppMetrica.Instance?.LogGameQuality(version, quality.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Deletes every saved value of the game.</summary>
    public void PreferencesDeleteAll()
    {
        Engine.Prefs.DeleteAll();
        Engine.Prefs.Save();
        stored = string.Empty;
    }
}
