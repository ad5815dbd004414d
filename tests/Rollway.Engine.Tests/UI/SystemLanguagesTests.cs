/*
 * Checks how a system language is found from Unix locale variables and from Windows language ids,
 * using plain values in place of the machine's own settings.
 */
using Rollway.Engine.UI;

namespace Rollway.Engine.Tests.UI;

public class SystemLanguagesTests
{
    /// <summary>
    /// The order is LANGUAGE, LC_ALL, LC_MESSAGES, LANG. Empty, missing, C and POSIX values name no
    /// language and are passed over, and of a list such as "de:en" the first entry counts.
    /// </summary>
    [Theory]
    [InlineData("de:en", "tr_TR.UTF-8", null, "ru_RU.UTF-8", SystemLanguage.German)]
    [InlineData("", "tr_TR.UTF-8", null, "ru_RU.UTF-8", SystemLanguage.Turkish)]
    [InlineData(null, "C", "zh_TW.UTF-8", "en_US.UTF-8", SystemLanguage.ChineseTraditional)]
    [InlineData(null, "POSIX", null, "zh_CN.UTF-8", SystemLanguage.ChineseSimplified)]
    [InlineData(null, null, null, "ru_RU@euro", SystemLanguage.Russian)]
    [InlineData(null, "C.UTF-8", null, null, SystemLanguage.Unknown)]
    public void The_first_locale_variable_that_names_a_language_decides(string? language, string? all, string? messages, string? lang, SystemLanguage expected)
    {
        var variables = new Dictionary<string, string?> { ["LANGUAGE"] = language, ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        // The dictionary throws for a name it lacks, so reading any other variable fails the test.
        Assert.Equal(expected, SystemLanguages.FromVariables(name => variables[name]));
    }

    /// <summary>
    /// The low ten bits hold the language and the rest the region: the four ids ending in 04 are
    /// all Chinese, and the region picks the script.
    /// </summary>
    [Theory]
    [InlineData(0x0409, SystemLanguage.English)]
    [InlineData(0x041f, SystemLanguage.Turkish)]
    [InlineData(0x0419, SystemLanguage.Russian)]
    [InlineData(0x0804, SystemLanguage.ChineseSimplified)]
    [InlineData(0x0404, SystemLanguage.ChineseTraditional)]
    [InlineData(0x0c04, SystemLanguage.ChineseTraditional)]
    [InlineData(0x1004, SystemLanguage.ChineseSimplified)]
    [InlineData(0x0407, SystemLanguage.German)]
    [InlineData(0x0413, SystemLanguage.Unknown)]
    public void A_windows_language_id_reads_as_its_language_and_script(int id, SystemLanguage expected)
        => Assert.Equal(expected, SystemLanguages.FromWindowsLanguageId(id));
}
