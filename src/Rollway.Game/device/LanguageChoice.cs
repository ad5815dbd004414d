using Rollway.Engine.UI;

namespace com.qev.game;

/// <summary>
/// Decides the game's language once: the one asked for on the command line (--lang), else the player's setting
/// ("LANGUAGE" in the preference file), else the system's; a language the game has no texts for counts as English.
/// Every read after the first returns the same language, whatever the system says by then.
/// </summary>
public sealed class LanguageChoice(Func<SystemLanguage> system)
{
    private readonly object gate = new();
    private SystemLanguage? decided;

    /// <summary>The language asked for on the command line; read only by the first <see cref="Read"/>.</summary>
    public SystemLanguage? requested { get; set; }

    public bool isDecided => decided != null;

    /// <summary>The language, decided at the first read from the request, <paramref name="setting"/> and the system.</summary>
    public SystemLanguage Read(Func<string?> setting)
    {
        lock (gate)
        {
            if (decided is { } known)
            {
                return known;
            }

            var language = requested ?? FromCode(setting()) ?? system();
            decided = LocalizationManager.Supported(language);
            return decided.Value;
        }
    }

    /// <summary>The code of one of the game's languages, as <see cref="FromCode"/> reads it.</summary>
    public static string CodeOf(SystemLanguage language) => LocalizationManager.Supported(language) switch
    {
        SystemLanguage.Turkish => "tr",
        SystemLanguage.Russian => "ru",
        SystemLanguage.ChineseSimplified => "zh-Hans",
        SystemLanguage.ChineseTraditional => "zh-Hant",
        _ => "en",
    };

    /// <summary>
    /// A language by the code a player types: en, tr, ru, zh-Hans (or zh-CN, zh), zh-Hant (or zh-TW, zh-HK), in any
    /// case and with "_" for "-"; none for an empty text or a language the game has no texts for.
    /// </summary>
    public static SystemLanguage? FromCode(string? code)
    {
        if (string.IsNullOrWhiteSpace(code))
        {
            return null;
        }

        var language = SystemLanguages.FromLocaleName(code);
        return language == LocalizationManager.Supported(language) ? language : null;
    }
}
