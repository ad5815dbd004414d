/*
 * Checks how the language is chosen, how codes and cultures map to it, that the text table is
 * complete, and how labels, the settings button and saved data behave under it. The first tests
 * call LanguageChoice, LocalizationManager and UiTexts directly; the later ones build a TestEngine
 * or a whole GameScreens. Those call LocalizationManager.Use before building anything, so the
 * language is in force from the start, and it is released last because disposal runs in reverse
 * order. The culture test also changes the current culture and has to put it back.
 */
using System.Globalization;
using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.Diagnostics;
using Rollway.Engine.Storage;
using Rollway.Engine.UI;
using Rollway.Game.Tests.game;
using Rollway.Testing;

namespace Rollway.Game.Tests.device;

/// <summary>Which language the game speaks, the labels that follow it, and data that does not.</summary>
public class LocalizationTests
{
    /// <summary>
    /// In the last row all three sources disagree: the system says Russian, the setting zh-Hans and
    /// the command line tr, and Turkish wins. German stands for a system language the game does not
    /// speak.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.German, null, null, SystemLanguage.English)]
    [InlineData(SystemLanguage.Unknown, null, null, SystemLanguage.English)]
    [InlineData(SystemLanguage.Russian, null, null, SystemLanguage.Russian)]
    [InlineData(SystemLanguage.German, null, "zh-Hant", SystemLanguage.ChineseTraditional)]
    [InlineData(SystemLanguage.German, null, "fr", SystemLanguage.English)]
    [InlineData(SystemLanguage.Russian, "tr", "zh-Hans", SystemLanguage.Turkish)]
    public void The_command_line_then_the_setting_then_the_system_choose_and_other_languages_get_english(SystemLanguage system, string? commandLine, string? setting, SystemLanguage expected)
    {
        // Rows without a command line pass null to FromCode, which has to give no request, or the
        // setting and the system would not be reached.
        var choice = new LanguageChoice(() => system) { requested = LanguageChoice.FromCode(commandLine) };
        Assert.Equal(expected, choice.Read(() => setting));
    }

    [Fact]
    public void The_language_is_fixed_at_the_first_read()
    {
        var system = SystemLanguage.Turkish;
        int asked = 0;
        var choice = new LanguageChoice(() =>
        {
            asked++;
            return system;
        });
        Assert.Equal(SystemLanguage.Turkish, choice.Read(() => null));

        // The system language, the request and the setting now all name something else, yet the
        // answer stays Turkish. The count of 1 shows that the system was not asked a second time.
        system = SystemLanguage.Russian;
        choice.requested = SystemLanguage.ChineseSimplified;
        Assert.Equal(SystemLanguage.Turkish, choice.Read(() => "en"));
        Assert.Equal(1, asked);
    }

    /// <summary>
    /// Case is ignored, and a region may follow a hyphen or an underscore. Plain zh means
    /// Simplified Chinese, while TW or Hant selects Traditional. An unknown or empty code gives
    /// null rather than English, which leaves the fallback to the caller.
    /// </summary>
    [Theory]
    [InlineData("tr", SystemLanguage.Turkish)]
    [InlineData("TR", SystemLanguage.Turkish)]
    [InlineData("ru-RU", SystemLanguage.Russian)]
    [InlineData("zh", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant", SystemLanguage.ChineseTraditional)]
    [InlineData("en", SystemLanguage.English)]
    [InlineData("de", null)]
    [InlineData("klingon", null)]
    [InlineData("", null)]
    public void A_language_code_names_one_of_the_five_languages_or_none(string code, SystemLanguage? expected)
        => Assert.Equal(expected, LanguageChoice.FromCode(code));

    [Theory]
    [InlineData(SystemLanguage.German, "en-US")]
    [InlineData(SystemLanguage.English, "en-US")]
    [InlineData(SystemLanguage.Turkish, "tr-TR")]
    [InlineData(SystemLanguage.Russian, "ru-RU")]
    [InlineData(SystemLanguage.ChineseSimplified, "zh-Hans")]
    [InlineData(SystemLanguage.ChineseTraditional, "zh-Hant")]
    public void Each_language_formats_by_its_culture(SystemLanguage language, string culture)
    {
        Assert.Equal(culture, LocalizationManager.CultureName(language));
        // Looking the name up in the runtime fails the test if .NET does not know the culture or
        // spells it differently.
        Assert.Equal(culture, CultureInfo.GetCultureInfo(culture).Name);
    }

    [Fact]
    public void Every_text_has_all_five_languages_and_only_english_rows_say_it_in_english()
    {
        foreach (var key in UiTexts.Keys)
        {
            // The texts come in the order of UiTexts.Languages, and the checks below rely on
            // places 2 to 4 being the Cyrillic and Chinese ones. Reordering that list would move
            // the checks to other languages. The key itself is the English text, which is what
            // they compare against.
            var texts = UiTexts.Languages.Select(l => UiTexts.For(key, l)).ToArray();
            Assert.All(texts, t => Assert.False(string.IsNullOrWhiteSpace(t), $"\"{key}\" lacks a language"));

            // A Cyrillic or Chinese row that reads like its English text was never translated.
            Assert.NotEqual(key, texts[2]);
            Assert.NotEqual(key, texts[3]);
            Assert.NotEqual(key, texts[4]);
        }
    }

    [Theory]
    [InlineData(SystemLanguage.German, "English", "TAP TO PLAY")]
    [InlineData(SystemLanguage.Turkish, "Turkish", "OYNAMAK İÇİN DOKUN")]
    [InlineData(SystemLanguage.Russian, "Russian", "НАЖМИ ДЛЯ ИГРЫ")]
    [InlineData(SystemLanguage.ChineseSimplified, "ChineseSimplified", "点击开始")]
    [InlineData(SystemLanguage.ChineseTraditional, "ChineseTraditional", "點擊開始")]
    public void A_label_takes_the_text_font_and_event_of_the_language_once_even_when_enabled_again(SystemLanguage language, string expectedEvent, string expectedText)
    {
        using var _ = LocalizationManager.Use(language);
        using var t = new TestEngine();
        var manager = new GameObject("Managers").AddComponent<LocalizationManager>();
        var events = new List<string>();
        var label = UiParts.Label(new GameObject("Canvas").AddComponent<RectTransform>().transform, "Prompt", "TAP TO PLAY", 40, default, default, new(400, 80));
        var localization = label.GetComponent<Localization>()!;
        // The listeners are added after the label is made, so the one-time setup is armed again
        // here. The first activation below should then raise one event and the second none.
        localization.isSetup = false;
        localization.ChineseTraditional.AddListener(() => events.Add("ChineseTraditional"));
        localization.ChineseSimplified.AddListener(() => events.Add("ChineseSimplified"));
        localization.English.AddListener(() => events.Add("English"));
        localization.Turkish.AddListener(() => events.Add("Turkish"));
        localization.Russian.AddListener(() => events.Add("Russian"));

        label.gameObject.SetActive(false);
        label.gameObject.SetActive(true);
        label.gameObject.SetActive(false);
        label.gameObject.SetActive(true);

        Assert.Equal([expectedEvent], events);
        Assert.Equal(expectedText, label.text);
        Assert.Same(manager.TextOf(language).font, label.font);
    }

    [Fact]
    public void The_settings_language_button_stores_the_next_language_for_the_next_start()
    {
        using var _ = LocalizationManager.Use(SystemLanguage.English);
        using var s = new GameScreens();
        s.Click(s.ButtonAt(s.Game.mainUI!, "SettingsButton"));
        var settings = s.Game.customUI!;
        var button = s.ButtonAt(settings, "Card/Language");
        var name = button.GetComponentInChildren<TextLabel>()!;
        var note = GameScreens.Find(settings, "Card/LanguageNote");
        Assert.Equal("English", name.text);
        // The note stays hidden while the chosen language is the one the game is running in.
        Assert.False(note.activeSelf);

        s.Click(button);
        Assert.Equal("tr", s.T.Engine.Prefs.GetString(LocalizationManager.LanguageKey));
        Assert.Equal("Türkçe", name.text);
        Assert.True(note.activeSelf);
        // The title stays English: a click stores a choice for the next start and does not
        // translate the running game.
        Assert.Equal("SETTINGS", GameScreens.Find(settings, "Card/Title").GetComponent<TextLabel>()!.text);

        // The first, third and fifth clicks land on Turkish, Simplified Chinese and English, so
        // the button goes round all five languages and comes back to where it began.
        s.Click(button);
        s.Click(button);
        Assert.Equal("简体中文", name.text);
        // The language's name is written in its own script, so this label needs that language's
        // font while the rest of the screen keeps the English one.
        Assert.Same(UiFont.ForLanguage(SystemLanguage.ChineseSimplified), name.font);
        s.Click(button);
        s.Click(button);
        Assert.Equal(("English", "en"), (name.text, s.T.Engine.Prefs.GetString(LocalizationManager.LanguageKey)));
        Assert.False(note.activeSelf);
    }

    [Theory]
    [InlineData("tr-TR")]
    [InlineData("ru-RU")]
    public void A_turkish_or_russian_culture_changes_nothing_the_game_reads_or_writes(string cultureName)
    {
        var folder = Directory.CreateTempSubdirectory("rollway-culture-").FullName;
        // Taken before the try block, so the finally block can restore both cultures however the
        // test ends.
        var before = (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture);
        try
        {
            var prefs = Path.Combine(folder, "prefs.json");
            // The file is written before the culture changes and read back after it, so a reader
            // that followed the culture would show up here.
            var written = new PreferenceStore(prefs, new Logger(new MemoryLogSink()));
            written.SetInt("LEVEL", 3);
            written.SetInt("VIBRATION", 0);
            written.SetFloat("SCALE", 1.5f);
            written.SetString("ID", "i-I");
            Assert.True(written.Save());
            var culture = CultureInfo.GetCultureInfo(cultureName);
            CultureInfo.CurrentCulture = culture;
            CultureInfo.CurrentUICulture = culture;

            using (LocalizationManager.Use(cultureName == "tr-TR" ? SystemLanguage.Turkish : SystemLanguage.Russian))
            using (var s = new GameScreens(prefsPath: prefs))
            {
                // If building the scene had reset the culture, the checks below would pass without
                // testing anything.
                Assert.Equal(cultureName, CultureInfo.CurrentCulture.Name);
                var problems = s.T.Logs.Lines.Where(l => l.Level >= LogLevel.Warning && !l.Message.Contains("FirstOpen", StringComparison.Ordinal)).Select(l => l.Message).ToList();
                Assert.True(problems.Count == 0, "the content should load as it does in the invariant culture: " + string.Join(" / ", problems));
                Assert.Equal(3, LevelManager.Instance!.levelId);
                Assert.True(VibrationManager.Instance!.isVibrationOff, "\"VIBRATION\" is read whatever the culture does to an i");
                Assert.Equal(1.5f, s.T.Engine.Prefs.GetFloat("SCALE"));
                Assert.Equal("i-I", s.T.Engine.Prefs.GetString("ID"));

                // Both cultures use a decimal comma, so a writer that followed them would store
                // 0,25. The saved file is searched for both spellings below.
                s.T.Engine.Prefs.SetFloat("SCALE", 0.25f);
                // Showing the prompt stores the current date as text. Reading it back to within a
                // minute proves that writing and parsing agree under this culture.
                RateUsManager.Instance!.RateUsShow();
                Assert.True(s.T.Engine.Prefs.Save());
                Assert.True((DateTime.Now - RateUsManager.Instance.ReadDate(RateUsManager.DateKey)).Duration() < TimeSpan.FromMinutes(1), "the prompt's date reads back");
            }

            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            var text = File.ReadAllText(prefs);
            Assert.Contains("0.25", text, StringComparison.Ordinal);
            Assert.DoesNotContain("0,25", text, StringComparison.Ordinal);
        }
        finally
        {
            (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture) = before;
            Directory.Delete(folder, recursive: true);
        }
    }
}
