using Rollway.Engine.UI;

namespace Rollway.Platform.Text;

/// <summary>
/// The characters a font must have to serve a language: printable ASCII and Latin-1 and Latin Extended-A (which
/// hold Turkish), basic Cyrillic, and for Chinese a sample of frequent characters of the simplified or traditional
/// set. Glyphs beyond these are added to a loaded font as the game's strings use them.
/// </summary>
public static class ScriptCharacters
{
    // Frequent characters, and characters that exist only in one of the two sets, so a font for the wrong set fails.
    private const string SimplifiedSample = "的一是不了人我在有他这中大来上个们到说和国地以要就出也时年得关卡网络连接失败请检查设置奖励已收集开始继续";
    private const string TraditionalSample = "的一是不了人我在有他這中大來上個們到說和國地以要就出也時年得關卡網絡連接失敗請檢查設置獎勵已收集開始繼續";

    public static IReadOnlyList<int> For(SystemLanguage language)
    {
        var set = new SortedSet<int>();
        AddRange(set, 0x20, 0x7E);
        switch (language)
        {
            case SystemLanguage.Russian:
                AddRange(set, 0x0400, 0x045F);
                break;
            case SystemLanguage.ChineseSimplified:
            case SystemLanguage.Chinese:
                AddText(set, SimplifiedSample + "，。：！？（）～…");
                break;
            case SystemLanguage.ChineseTraditional:
                AddText(set, TraditionalSample + "，。：！？（）～…");
                break;
            default:
                AddRange(set, 0x00A0, 0x017F);
                break;
        }

        return [.. set];
    }

    /// <summary>A few characters that tell a script apart, for asking the system's font matcher.</summary>
    public static string Probe(SystemLanguage language) => language switch
    {
        SystemLanguage.Russian => "ЖжЯяЁё",
        SystemLanguage.Turkish => "İıĞğŞş",
        SystemLanguage.ChineseSimplified or SystemLanguage.Chinese => "关网络设奖",
        SystemLanguage.ChineseTraditional => "關網絡設獎",
        _ => "AaÉé",
    };

    private static void AddRange(SortedSet<int> set, int from, int to)
    {
        for (int c = from; c <= to; c++)
        {
            set.Add(c);
        }
    }

    private static void AddText(SortedSet<int> set, string s)
    {
        foreach (var r in s.EnumerateRunes())
        {
            set.Add(r.Value);
        }
    }
}
