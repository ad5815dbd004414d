namespace Rollway.Engine.UI;

/// <summary>
/// A font for text labels, named by the language it must cover; the platform finds a face on the machine that has
/// every glyph of that language. An explicit file (a .ttf, .otf or a face of a .ttc) can be given instead.
/// </summary>
public sealed class UiFont
{
    public UiFont(string name, SystemLanguage language, string? filePath = null, int faceIndex = 0)
    {
        Name = name;
        Language = language;
        FilePath = filePath;
        FaceIndex = faceIndex;
    }

    public string Name { get; }

    public SystemLanguage Language { get; }

    public string? FilePath { get; }

    public int FaceIndex { get; }

    /// <summary>The Latin font used when a label names none.</summary>
    public static UiFont Default { get; } = new("Default", SystemLanguage.English);

    private static readonly Dictionary<SystemLanguage, UiFont> PerLanguage = [];

    /// <summary>One shared font object per language.</summary>
    public static UiFont ForLanguage(SystemLanguage language)
    {
        if (language is not (SystemLanguage.Turkish or SystemLanguage.Russian or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional))
        {
            return Default;
        }

        lock (PerLanguage)
        {
            if (!PerLanguage.TryGetValue(language, out var f))
            {
                f = new UiFont(language.ToString(), language);
                PerLanguage[language] = f;
            }

            return f;
        }
    }

    public override string ToString() => FilePath == null ? $"{Name} ({Language})" : $"{Name} ({FilePath}#{FaceIndex})";
}
