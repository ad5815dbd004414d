using Rollway.Engine.UI;

namespace Rollway.Platform.Tests.Text;

/// <summary>One UI string per language the game ships, with the characters that most often go missing.</summary>
internal static class LanguageSamples
{
    public static TheoryData<SystemLanguage, string> All => new()
    {
        { SystemLanguage.English, "Level 12 - Tap to play! (100%)" },
        { SystemLanguage.Turkish, "Bölüm 12 — İleri: ığüşöçĞŞİ" },
        { SystemLanguage.Russian, "Уровень 12: Ёжик играет, ЖжЯя" },
        { SystemLanguage.ChineseSimplified, "关卡 12  网络连接失败，请检查网络～ 设置" },
        { SystemLanguage.ChineseTraditional, "關卡 12  獎勵關卡  已收集 網絡連接失敗" },
    };
}
