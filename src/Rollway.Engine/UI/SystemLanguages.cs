namespace Rollway.Engine.UI;

/// <summary>Reads a language from a locale name such as "zh_TW.UTF-8", "zh-Hant", "tr-TR" or "ru".</summary>
public static class SystemLanguages
{
    public static SystemLanguage FromLocaleName(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale))
        {
            return SystemLanguage.Unknown;
        }

        var name = locale.Split('.', '@')[0].Replace('_', '-').ToLowerInvariant();
        var parts = name.Split('-');
        switch (parts[0])
        {
            case "en":
                return SystemLanguage.English;
            case "tr":
                return SystemLanguage.Turkish;
            case "ru":
                return SystemLanguage.Russian;
            case "de":
                return SystemLanguage.German;
            case "fr":
                return SystemLanguage.French;
            case "es":
                return SystemLanguage.Spanish;
            case "ja":
                return SystemLanguage.Japanese;
            case "ko":
                return SystemLanguage.Korean;
            case "zh":
                if (parts.Contains("hant") || parts.Contains("tw") || parts.Contains("hk") || parts.Contains("mo"))
                {
                    return SystemLanguage.ChineseTraditional;
                }

                return SystemLanguage.ChineseSimplified;
            default:
                return SystemLanguage.Unknown;
        }
    }

    /// <summary>The language from the process environment: LC_ALL, LC_MESSAGES, LANG, then the current UI culture.</summary>
    public static SystemLanguage FromEnvironment()
    {
        foreach (var v in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = Environment.GetEnvironmentVariable(v);
            if (!string.IsNullOrEmpty(value) && value != "C" && value != "POSIX")
            {
                return FromLocaleName(value);
            }
        }

        return FromLocaleName(System.Globalization.CultureInfo.CurrentUICulture.Name);
    }
}
