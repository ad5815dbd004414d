using Rollway.Engine.UI;

namespace com.qev.game;

/// <summary>
/// The language the game's own texts are chosen by: the system's (the locale variables, then the current UI culture),
/// read once. Of the languages the game ships texts for, Turkish, Russian and both Chinese scripts are kept; every
/// other language counts as English.
/// </summary>
public static class UiLanguage
{
    private static SystemLanguage? detected;

    [ThreadStatic]
    private static SystemLanguage? chosen;

    public static SystemLanguage systemLanguage => chosen ?? (detected ??= Supported(SystemLanguages.FromEnvironment()));

    /// <summary>Uses <paramref name="language"/> on this thread until the returned scope is disposed.</summary>
    public static IDisposable Use(SystemLanguage language)
    {
        var before = chosen;
        chosen = Supported(language);
        return new Scope(before);
    }

    /// <summary>The language itself when the game has texts for it, else English.</summary>
    public static SystemLanguage Supported(SystemLanguage language)
        => language is SystemLanguage.Turkish or SystemLanguage.Russian or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional
            ? language
            : SystemLanguage.English;

    private sealed class Scope(SystemLanguage? before) : IDisposable
    {
        public void Dispose() => chosen = before;
    }
}
