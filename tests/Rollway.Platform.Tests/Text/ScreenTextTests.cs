/*
 * Builds the game scene and the ad screen in a TestEngine, with a FontLibrary as the UI's text
 * measurer, and checks the labels found under both roots. The theory runs once per language and
 * passes each distinct, non-empty text of a label to Check, which adds a line to a shared fault
 * list for a missing translation, missing glyphs, an overflow or a broken word. The test fails at
 * the end with the whole list, so one run reports every faulty label.
 */
using System.Globalization;
using System.Text;
using com.qev.game;
using Nimbo;
using Raylib_cs;
using Rollway.Engine;
using Rollway.Engine.Diagnostics;
using Rollway.Engine.UI;
using Rollway.Platform.Text;
using Rollway.Testing;

namespace Rollway.Platform.Tests.Text;

/// <summary>
/// Every label of every screen of the game, in each of its five languages, measured with the machine's real fonts:
/// each text is one the game has in that language, the label's font has all its glyphs, and the text fits its box.
/// </summary>
public class ScreenTextTests
{
    // Labels whose text the game sets in code, by their path, with every English text they may show.
    private static readonly Dictionary<string, string[]> CodeTexts = new(StringComparer.Ordinal)
    {
        ["GameUI/MainUI/LevelTitle/LevelText"] = ["Level", "Bonus Level"],
        ["GameUI/CompleteUI/Panel/Coins/Summary/CollectedText"] = ["Collected"],
        ["DesktopAds/Fullscreen/Headline"] = ["Watch the video to earn your reward", "A short word from our sponsor"],
        ["DesktopAds/Fullscreen/Hint"] = ["Closing early means no reward", "This is a simulated ad: no ad network on the desktop", "Simulated ad: there is nothing to install"],
    };

    static ScreenTextTests() => Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

    public static TheoryData<SystemLanguage> Languages => new(UiTexts.Languages);

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_label_of_every_screen_is_translated_has_its_glyphs_and_fits_its_box(SystemLanguage language)
    {
        // The language is chosen before the scene is built and, being declared first, is disposed
        // last, after the engine and the fonts.
        using var _ = LocalizationManager.Use(language);
        using var fonts = new FontLibrary(new Logger(new MemoryLogSink()));
        using var t = new TestEngine(contentRoot: Path.Combine(AppContext.BaseDirectory, "content"));
        UiSystem.Of(t.Engine).TextMeasurer = fonts;
        GameSceneBuilder.Build(t.Engine, levelLoadAsync: false);
        var ads = DesktopAdScreen.Create();
        t.Frames(3);

        var screens = new[] { GameManager.Instance!.mainUI!.transform.parent!.gameObject, ads.gameObject };
        // Inactive objects are included because screens that are hidden at this point must be
        // checked too.
        var labels = screens.SelectMany(s => s.GetComponentsInChildren<TextLabel>(includeInactive: true)).ToList();
        // Guards against passing with little or nothing checked, should the search stop finding
        // the labels.
        Assert.True(labels.Count > 80, $"only {labels.Count} labels were found");

        var faults = new List<string>();
        foreach (var label in labels)
        {
            // A label listed in CodeTexts is checked with the translation of each listed text plus
            // what it shows now; any other label only with its current text.
            var texts = CodeTexts.TryGetValue(PathOf(label.transform), out var english)
                ? english.Select(e => UiTexts.For(e, language)).Append(label.text)
                : [label.text];
            foreach (var text in texts.Distinct().Where(x => x.Length > 0))
            {
                Check(label, text, language, fonts, faults);
            }
        }

        Assert.True(faults.Count == 0, $"{faults.Count} labels in {language}:\n" + string.Join('\n', faults));
    }

    private static void Check(TextLabel label, string text, SystemLanguage language, FontLibrary fonts, List<string> faults)
    {
        var where = PathOf(label.transform) + " \"" + text + "\"";
        // Text without letters, such as "100%", needs no translation. Untranslated text stops
        // here, so it gets no glyph or fit faults.
        if (text.Any(char.IsLetter) && !UiTexts.IsShownIn(text, language))
        {
            faults.Add(where + ": has no row in the game's texts (add one with all five languages)");
            return;
        }

        var font = label.resolvedFont;
        var face = fonts.FaceOf(font);
        var has = face is { } f ? fonts.Locator.CoverageOf(f) : null;
        // With no face, has is null and the comparison with true fails, so every character except
        // white space is reported missing.
        var missing = text.EnumerateRunes().Where(r => !Rune.IsWhiteSpace(r) && has?.Contains(r.Value) != true).Select(r => r.ToString()).Distinct().ToList();
        if (missing.Count > 0)
        {
            faults.Add(where + ": the font " + font + " has no glyph for " + string.Join(' ', missing));
        }

        var rect = label.rectTransform.rect;
        var lines = TextLayout.Arrange(text, fonts, font, label.fontSize, label.lineSpacing, rect.width, rect.height, label.wrap, label.alignment);
        float widest = lines.Count == 0 ? 0f : lines.Max(l => l.Width);
        // Line spacing counts only between lines: three lines at size 40 and spacing 1.2 need 96 +
        // 40 = 136.
        float height = lines.Count == 0 ? 0f : label.fontSize * label.lineSpacing * (lines.Count - 1) + label.fontSize;
        if (widest > rect.width + 0.5f || height > rect.height + 0.5f)
        {
            // Sizes are rounded, so a small overflow can print equal numbers: 100.4 in a box of
            // 99.8 shows as 100 in 100.
            faults.Add(where + string.Create(CultureInfo.InvariantCulture, $": needs {widest:0} x {height:0} in a box of {rect.width:0} x {rect.height:0}"));
        }

        // A word broken over two lines did not fit the box's width either.
        if (!text.Any(IsCjk) && text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Any(w => !lines.Any(l => l.Text.Split(' ').Contains(w))))
        {
            // "Bonus Level" set as "Bonus" and "Level" passes, while "Bon" and "us Level" is
            // reported, as no line holds the word "Bonus". One CJK character exempts the whole
            // text.
            faults.Add(where + ": a word is broken over two lines");
        }
    }

    private static bool IsCjk(char c) => c is >= '\u3000' and <= '\u9fff' or >= '\uff00' and <= '\uffef';

    /// <summary>
    /// Joins names from the root down with slashes. CodeTexts keys must match this exactly,
    /// including case, or the label is checked only with its current text.
    /// </summary>
    private static string PathOf(Rollway.Engine.Transform t) => t.parent == null ? t.gameObject.Name : PathOf(t.parent) + "/" + t.gameObject.Name;
}
