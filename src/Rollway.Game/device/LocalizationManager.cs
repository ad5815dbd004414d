using System.Globalization;
using Rollway.Engine;
using Rollway.Engine.UI;

namespace com.qev.game;

/// <summary>
/// The game's language and the font of each language. The language is decided once for the whole app
/// (<see cref="LanguageChoice"/>); its culture then becomes the main thread's, so the numbers and dates the game
/// shows follow it. What the game stores and reads is always written in the invariant culture.
/// </summary>
public class LocalizationManager : SceneSingleton<LocalizationManager>
{
    /// <summary>The preference key of the player's language setting (text: en, tr, ru, zh-Hans, zh-Hant).</summary>
    public const string LanguageKey = "LANGUAGE";

    public LocalizationText ChineseTraditional_LT = new(UiFont.ForLanguage(SystemLanguage.ChineseTraditional));
    public LocalizationText ChineseSimplified_LT = new(UiFont.ForLanguage(SystemLanguage.ChineseSimplified));
    public LocalizationText English_LT = new(UiFont.ForLanguage(SystemLanguage.English));
    public LocalizationText Turkish_LT = new(UiFont.ForLanguage(SystemLanguage.Turkish));
    public LocalizationText Russian_LT = new(UiFont.ForLanguage(SystemLanguage.Russian));

    /// <summary>The app's one choice of language.</summary>
    public static readonly LanguageChoice Choice = new(SystemLanguages.FromSystem);

    // Tests play several games side by side, each in a language of its own.
    [ThreadStatic]
    private static SystemLanguage? scoped;

    /// <summary>The game's language: decided at the first read, which also sets the calling thread's culture.</summary>
    public static SystemLanguage systemLanguage
    {
        get
        {
            if (scoped is { } language)
            {
                return language;
            }

            if (Choice.isDecided)
            {
                return Choice.Read(static () => null);
            }

            var decided = Choice.Read(StoredSetting);
            var culture = CultureInfo.GetCultureInfo(CultureName(decided));
            CultureInfo.CurrentCulture = culture;
            CultureInfo.CurrentUICulture = culture;
            Log.Info("language: " + decided + " (" + culture.Name + ")");
            return decided;
        }
    }

    /// <summary>The culture the app formats by in <paramref name="language"/>.</summary>
    public static string CultureName(SystemLanguage language) => Supported(language) switch
    {
        SystemLanguage.ChineseTraditional => "zh-Hant",
        SystemLanguage.ChineseSimplified => "zh-Hans",
        SystemLanguage.Turkish => "tr-TR",
        SystemLanguage.Russian => "ru-RU",
        _ => "en-US",
    };

    /// <summary>The language itself when the game has texts for it, else English.</summary>
    public static SystemLanguage Supported(SystemLanguage language)
        => language is SystemLanguage.Turkish or SystemLanguage.Russian or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional
            ? language
            : SystemLanguage.English;

    /// <summary>Plays this thread's games in <paramref name="language"/> until the returned scope is disposed.</summary>
    public static IDisposable Use(SystemLanguage language)
    {
        var before = scoped;
        scoped = Supported(language);
        return new Scope(before);
    }

    /// <summary>The record of <paramref name="language"/>: English's for every language without one.</summary>
    public LocalizationText TextOf(SystemLanguage language) => Supported(language) switch
    {
        SystemLanguage.ChineseTraditional => ChineseTraditional_LT,
        SystemLanguage.ChineseSimplified => ChineseSimplified_LT,
        SystemLanguage.Turkish => Turkish_LT,
        SystemLanguage.Russian => Russian_LT,
        _ => English_LT,
    };

    /// <summary>The font labels use in <paramref name="language"/>: the manager's record when there is a manager.</summary>
    public static UiFont FontOf(SystemLanguage language)
    {
        var manager = FindObjectsOfType<LocalizationManager>(includeInactive: true);
        return manager.Count > 0 ? manager[0].TextOf(language).font : UiFont.ForLanguage(Supported(language));
    }

    private static string? StoredSetting()
    {
        var engine = GameEngine.Current;
        if (engine == null)
        {
            return null;
        }

        var code = engine.Prefs.GetString(LanguageKey, "");
        if (code.Length > 0 && LanguageChoice.FromCode(code) == null)
        {
            Log.Warning("The language setting \"" + code + "\" in " + engine.Prefs.FilePath + " is not one of en, tr, ru, zh-Hans, zh-Hant; the system's language is used.");
        }

        return code;
    }

    private sealed class Scope(SystemLanguage? before) : IDisposable
    {
        public void Dispose() => scoped = before;
    }
}
