using System.Globalization;
using Rollway.Engine;

namespace com.qev.game;

/// <summary>
/// Notices the first run after an install or update: the version stored under "APP_VERSION" against the one the
/// build settings give (content/AppConfig.json). Also deletes every saved value, for the debug menu.
/// </summary>
public class AppVersionManager : SceneSingleton<AppVersionManager>
{
    public const string VersionKey = "APP_VERSION";

    /// <summary>This run is the first of a new version. Not saved.</summary>
    public bool appVersionNew;

    private string stored = "";

    /// <summary>The version of the last run ("0" before any).</summary>
    public string appVersion
    {
        get
        {
            if (stored.Length == 0)
            {
                stored = Engine.Prefs.GetString(VersionKey, "0");
            }

            return stored;
        }

        set
        {
            stored = value;
            Engine.Prefs.SetString(VersionKey, value);
            Engine.Prefs.Save();
        }
    }

    /// <summary>The version of this build.</summary>
    public string buildVersion => Nimbo.AppConfigAsset.For(Engine).VERSION;

    /// <summary>After the start-up: a version other than the stored one is a new install or update, reported once.</summary>
    public void Init()
    {
        var version = buildVersion;
        if (appVersion == version)
        {
            return;
        }

        appVersionNew = true;
        appVersion = version;
        int quality = QualityManager.Instance is { } q ? q.QUALITY_INDEX : 0;
        AppMetrica.Instance?.LogGameQuality(version, quality.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Deletes every key of the preference store and saves the empty store.</summary>
    public void PreferencesDeleteAll()
    {
        Engine.Prefs.DeleteAll();
        Engine.Prefs.Save();
        stored = "";
        Log.Info("PreferencesDeleteAll");
    }
}
