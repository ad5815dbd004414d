/*
 * Checks font lookup, loading and measuring against the fonts installed on the machine, with no
 * window open. The theories run once per LanguageSamples row: one asks a FontLocator for a face,
 * the other loads the sample through a FontLibrary and compares the result with the coverage its
 * Locator reports. The facts cover cutting a face out of a collection, mixed scripts and a font
 * path that does not exist. Each library logs to a MemoryLogSink, so the tests can assert on
 * warnings as well as on results.
 */
using Raylib_cs;
using Rollway.Engine.Diagnostics;
using Rollway.Engine.UI;
using Rollway.Platform.Text;

namespace Rollway.Platform.Tests.Text;

public class FontTests
{
    static FontTests() => Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

    [Theory]
    [MemberData(nameof(LanguageSamples.All), MemberType = typeof(LanguageSamples))]
    public void Each_language_gets_a_face_with_every_glyph_of_its_strings(SystemLanguage language, string text)
    {
        var locator = new FontLocator();
        // Runes rather than chars, so that a character stored as a surrogate pair counts as one
        // code point.
        var required = ScriptCharacters.For(language).Concat(text.EnumerateRunes().Select(r => r.Value)).Distinct().ToList();
        var found = locator.Find(language, required);

        Assert.True(found.HasValue, $"No font for {language}; install fonts-dejavu-core fonts-wqy-microhei fonts-noto-cjk.");
        // A face can be found and still lack characters, so a value alone does not pass.
        Assert.Empty(found.Value.Missing);
    }

    [Theory]
    [MemberData(nameof(LanguageSamples.All), MemberType = typeof(LanguageSamples))]
    public void The_loaded_font_holds_exactly_the_requested_characters_and_measures_without_a_window(SystemLanguage language, string text)
    {
        var logs = new MemoryLogSink();
        using var fonts = new FontLibrary(new Logger(logs));
        var font = UiFont.ForLanguage(language);

        var loaded = fonts.FontFor(font, text);
        var face = fonts.FaceOf(font)!.Value;
        var has = fonts.Locator.CoverageOf(face)!;
        // 0x5F codes from 0x20 are printable ASCII, 0x20 to 0x7E. The English sample adds nothing
        // to them, so it expects 95 glyphs; other samples add their own letters once each.
        var expected = Enumerable.Range(0x20, 0x5F).Concat(text.EnumerateRunes().Select(r => r.Value).Where(c => c >= 0x20)).Distinct().Count();

        // raylib's silent fallback to its own 224-glyph font (what it does with a collection file) would fail this.
        Assert.Equal(expected, loaded.GlyphCount);
        Assert.All(text.EnumerateRunes().Where(r => r.Value > 0x20), r => Assert.Contains(r.Value, has));
        Assert.Empty(logs.Messages(LogLevel.Warning));

        float width = fonts.MeasureWidth(text, font, 40f);
        // Bounds an average character between a quarter and 1.1 times the font size: the
        // 30-character English sample at size 40 must measure 300 to 1320.
        Assert.InRange(width, text.Length * 40f * 0.25f, text.Length * 40f * 1.1f);
        Assert.True(fonts.MeasureWidth(text + text, font, 40f) > width * 1.9f);
    }

    [Fact]
    public void A_face_cut_from_a_collection_is_a_standalone_font_with_the_same_characters()
    {
        var ttc = new FontLocator().Candidates(SystemLanguage.ChineseSimplified).FirstOrDefault(f => f.Path.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase));
        Assert.False(ttc == default, "No .ttc font found; install fonts-noto-cjk or fonts-wqy-microhei.");
        var file = File.ReadAllBytes(ttc.Path);
        Assert.True(SfntFile.FaceCount(file) > ttc.Index);

        var face = SfntFile.ExtractFace(file, ttc.Index);

        Assert.Equal(1, SfntFile.FaceCount(face));
        Assert.Contains(0x5173, SfntFile.Coverage(face)); // 关
        // Indices start at zero, so the face count itself is the first index out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => SfntFile.ExtractFace(file, SfntFile.FaceCount(file)));
        // Forty bytes hold the 12-byte header, one 16-byte table record and part of a second, so
        // the table directory is cut short.
        Assert.Throws<InvalidDataException>(() => SfntFile.Coverage(face.AsSpan(0, 40).ToArray()));
    }

    [Fact]
    public void Text_mixing_scripts_draws_each_character_from_a_face_that_has_it()
    {
        var logs = new MemoryLogSink();
        using var fonts = new FontLibrary(new Logger(logs));
        var turkishInChinese = "关卡 İğ Жж";
        var zh = UiFont.ForLanguage(SystemLanguage.ChineseSimplified);

        // The Chinese face may lack Turkish or Cyrillic letters; each one must come from a face that has it.
        foreach (var r in turkishInChinese.EnumerateRunes())
        {
            var face = fonts.FaceFor(zh, r.Value);
            Assert.NotNull(face);
            Assert.Contains(r.Value, fonts.Locator.CoverageOf(face.Value)!);
        }

        float parts = fonts.MeasureWidth("关卡", zh, 40f) + fonts.MeasureWidth("İğ", zh, 40f) + fonts.MeasureWidth("Жж", zh, 40f);
        // The whole string also holds two spaces that the three parts leave out, so it must be
        // strictly wider.
        Assert.True(fonts.MeasureWidth(turkishInChinese, zh, 40f) > parts);
        Assert.DoesNotContain(logs.Messages(LogLevel.Warning), m => m.Contains("no font on this machine has U+"));
    }

    [Fact]
    public void A_missing_font_file_is_logged_once_and_falls_back()
    {
        var logs = new MemoryLogSink();
        using var fonts = new FontLibrary(new Logger(logs));
        var bad = new UiFont("Broken", SystemLanguage.English, "/nonexistent/font.ttf");

        float w1 = fonts.MeasureWidth("Level", bad, 40f);
        // Measured a second time so that a warning repeated on each use would break the
        // single-message assertion below.
        float w2 = fonts.MeasureWidth("Level", bad, 40f);

        Assert.True(w1 > 0f && w1 == w2);
        Assert.Single(logs.Messages(LogLevel.Warning), m => m.Contains("/nonexistent/font.ttf"));
    }
}
