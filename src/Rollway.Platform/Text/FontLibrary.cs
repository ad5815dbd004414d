using System.Numerics;
using System.Text;
using Raylib_cs;
using Rollway.Engine.Diagnostics;
using Rollway.Engine.UI;

namespace Rollway.Platform.Text;

/// <summary>
/// The game's fonts as raylib fonts. Each UI font resolves to a face chosen for its language by glyph coverage.
/// raylib draws only the characters a font was loaded with and has no per-glyph fallback, so each face's font is
/// loaded with its script's base set plus every character the game has drawn with it, and reloaded when new ones
/// appear; a character the language's face lacks is drawn from another face that has it (text is split into runs);
/// a character no font on the machine has is logged once and drawn blank. Atlases grow with the pixel size text is
/// drawn at, so text stays crisp at any canvas scale. Also the engine's text measurer, so layout uses the real
/// advances. Works without a window (glyphs without textures), which lets tests measure text headless.
/// </summary>
public sealed class FontLibrary : ITextMeasurer, IDisposable
{
    private static readonly int[] AtlasSizes = [32, 48, 64, 96, 128];

    private readonly FontLocator locator;
    private readonly Logger log;
    private readonly Dictionary<SystemLanguage, Entry?> byLanguage = [];
    private readonly Dictionary<FontFace, Entry> byFace = [];
    private readonly Dictionary<int, Entry?> fallbackFor = [];
    private readonly HashSet<string> warned = [];
    private readonly List<(Entry? Entry, int Start, int Length)> runs = [];
    private byte[] utf8 = new byte[256];
    private bool disposed;

    public FontLibrary(Logger log, FontLocator? locator = null)
    {
        this.log = log;
        this.locator = locator ?? new FontLocator();
    }

    public FontLocator Locator => locator;

    /// <summary>The face a UI font draws with, or none when the machine has no usable font for it.</summary>
    public FontFace? FaceOf(UiFont font) => Primary(font)?.Face;

    /// <summary>The face that draws one character of a UI font's text: its own face, or another that has the character.</summary>
    public FontFace? FaceFor(UiFont font, int codepoint) => EntryFor(Primary(font), codepoint, font)?.Face;

    /// <summary>The loaded raylib font for a face of this UI font, holding at least the characters of the text.</summary>
    public Font FontFor(UiFont font, string text)
    {
        var e = Primary(font) ?? throw new InvalidOperationException($"No font file could be found for {font}.");
        Require(e, text);
        return Use(e, 0);
    }

    public float MeasureWidth(string text, UiFont font, float fontSize)
    {
        if (string.IsNullOrEmpty(text))
        {
            return 0f;
        }

        float width = 0f;
        foreach (var (entry, start, length) in Split(font, text))
        {
            width += entry == null
                ? ApproximateTextMeasurer.Instance.MeasureWidth(length == text.Length ? text : text.Substring(start, length), font, fontSize)
                : Measure(Use(entry, 0), text.AsSpan(start, length), fontSize);
        }

        return width;
    }

    /// <summary>
    /// Draws one line at a position (top-left, in the current drawing space), in runs of the faces that have its
    /// glyphs. Text is drawn every frame, so the runs are ranges of the line and reach raylib through one reused
    /// UTF-8 buffer: drawing allocates nothing.
    /// </summary>
    public unsafe void DrawLine(UiFont font, string text, Vector2 position, float fontSize, float pixelsPerUnit, Color color)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        int pixels = (int)MathF.Ceiling(fontSize * pixelsPerUnit);
        float x = position.X;
        foreach (var (entry, start, length) in Split(font, text))
        {
            var f = entry == null ? Raylib.GetFontDefault() : Use(entry, pixels);
            Utf8(text.AsSpan(start, length));
            fixed (byte* p = utf8)
            {
                Raylib.DrawTextEx(f, (sbyte*)p, new Vector2(x, position.Y), fontSize, 0f, color);
                x += Raylib.MeasureTextEx(f, (sbyte*)p, fontSize, 0f).X;
            }
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        foreach (var e in byFace.Values)
        {
            Unload(e);
        }

        byFace.Clear();
    }

    // The text as ranges, each drawn with one face.
    private List<(Entry? Entry, int Start, int Length)> Split(UiFont font, string text)
    {
        runs.Clear();
        var primary = Primary(font);
        Entry? currentEntry = null;
        int start = 0;
        int at = 0;
        foreach (var r in text.EnumerateRunes())
        {
            var e = EntryFor(primary, r.Value, font);
            if (at > start && e != currentEntry)
            {
                runs.Add((currentEntry, start, at - start));
                start = at;
            }

            currentEntry = e;
            at += r.Utf16SequenceLength;
        }

        if (at > start)
        {
            runs.Add((currentEntry, start, at - start));
        }

        return runs;
    }

    private unsafe float Measure(Font f, ReadOnlySpan<char> run, float fontSize)
    {
        Utf8(run);
        fixed (byte* p = utf8)
        {
            return Raylib.MeasureTextEx(f, (sbyte*)p, fontSize, 0f).X;
        }
    }

    // Encodes a run into the shared buffer, zero-terminated for raylib; the buffer grows only for a longer run.
    private void Utf8(ReadOnlySpan<char> run)
    {
        int needed = Encoding.UTF8.GetMaxByteCount(run.Length) + 1;
        if (utf8.Length < needed)
        {
            utf8 = new byte[Math.Max(needed, utf8.Length * 2)];
        }

        int n = Encoding.UTF8.GetBytes(run, utf8);
        utf8[n] = 0;
    }

    private Entry? EntryFor(Entry? primary, int cp, UiFont font)
    {
        if (primary == null || primary.Has.Contains(cp) || cp < 0x20)
        {
            if (primary != null && cp >= 0x20 && primary.Loaded.Add(cp))
            {
                primary.Dirty = true;
            }

            return primary;
        }

        if (!fallbackFor.TryGetValue(cp, out var other))
        {
            var preferred = byLanguage.Values.Where(v => v != null).Select(v => v!.Face).ToList();
            var face = locator.FindFor(cp, preferred);
            other = face == null ? null : Load(face.Value);
            fallbackFor[cp] = other;
            if (other == null)
            {
                WarnOnce($"cp:{cp >> 7}", $"Text: no font on this machine has U+{cp:X4} (asked by {font}); such characters draw blank.");
            }
        }

        if (other == null)
        {
            return primary;
        }

        if (other.Loaded.Add(cp))
        {
            other.Dirty = true;
        }

        return other;
    }

    private void Require(Entry e, string text)
    {
        foreach (var r in text.EnumerateRunes())
        {
            if (r.Value >= 0x20 && e.Has.Contains(r.Value) && e.Loaded.Add(r.Value))
            {
                e.Dirty = true;
            }
        }
    }

    private Entry? Primary(UiFont font)
    {
        if (font.FilePath != null)
        {
            var face = new FontFace(font.FilePath, font.FaceIndex);
            if (locator.CoverageOf(face) != null)
            {
                return Load(face);
            }

            WarnOnce("file:" + face, $"Text: font file {face} cannot be read; using a font for {font.Language} instead.");
        }

        var language = Normalise(font.Language);
        if (byLanguage.TryGetValue(language, out var known))
        {
            return known;
        }

        var required = ScriptCharacters.For(language);
        var found = locator.Find(language, required);
        Entry? entry = null;
        if (found != null)
        {
            entry = Load(found.Value.Face);
            if (found.Value.Missing.Count > 0)
            {
                WarnOnce("lang:" + language, $"Text: no font on this machine has every {language} character; {found.Value.Face} lacks {found.Value.Missing.Count} (for example U+{found.Value.Missing[0]:X4}), which draw from other fonts or blank.");
            }
        }
        else if (language != SystemLanguage.English)
        {
            WarnOnce("lang:" + language, $"Text: no font for {language} was found; falling back to the Latin font.");
            entry = Primary(UiFont.Default);
        }
        else
        {
            WarnOnce("lang:none", "Text: no font file was found on this machine; text uses the built-in font (Latin only).");
        }

        byLanguage[language] = entry;
        return entry;
    }

    private static SystemLanguage Normalise(SystemLanguage l) => l switch
    {
        SystemLanguage.Turkish or SystemLanguage.Russian or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional => l,
        SystemLanguage.Chinese => SystemLanguage.ChineseSimplified,
        _ => SystemLanguage.English,
    };

    private Entry? Load(FontFace face)
    {
        if (byFace.TryGetValue(face, out var e))
        {
            return e;
        }

        byte[] bytes;
        try
        {
            bytes = SfntFile.ExtractFace(File.ReadAllBytes(face.Path), face.Index);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            WarnOnce("read:" + face, $"Text: font {face} cannot be read ({ex.Message}).");
            return null;
        }

        var has = locator.CoverageOf(face) ?? [];
        e = new Entry(face, bytes, SfntFile.IsCff(bytes), has);
        // Always load printable ASCII, even glyphs the face lacks (they are never drawn from it): raylib sizes its
        // atlas from the glyphs' area, and a set of a few tall glyphs gets an atlas too small, which corrupts memory.
        for (int c = 0x20; c <= 0x7E; c++)
        {
            e.Loaded.Add(c);
        }

        byFace[face] = e;
        return e;
    }

    private unsafe Font Use(Entry e, int pixels)
    {
        // The sizes go up: step to the next larger one until the text fits or the largest is reached.
        int atlas = e.AtlasSize;
        for (int i = 0; i < AtlasSizes.Length && pixels > atlas; i++)
        {
            if (AtlasSizes[i] > atlas)
            {
                atlas = AtlasSizes[i];
            }
        }

        if (!e.Dirty && e.IsLoaded && atlas == e.AtlasSize)
        {
            return e.Font;
        }

        Unload(e);
        e.AtlasSize = atlas;
        var cps = e.Loaded.ToArray();
        e.Font = Raylib.LoadFontFromMemory(e.Cff ? ".otf" : ".ttf", e.Bytes, atlas, cps, cps.Length);
        e.IsLoaded = true;
        e.Dirty = false;
        if (e.Font.GlyphCount != cps.Length)
        {
            WarnOnce("load:" + e.Face, $"Text: {e.Face} loaded {e.Font.GlyphCount} glyphs of {cps.Length}; some characters may draw wrong.");
        }

        if (Raylib.IsWindowReady() && e.Font.Texture.Id != 0)
        {
            // Text is usually drawn smaller than the atlas; mipmaps keep downscaled glyphs smooth.
            Raylib.GenTextureMipmaps(ref e.Font.Texture);
            Raylib.SetTextureFilter(e.Font.Texture, TextureFilter.Trilinear);
        }

        return e.Font;
    }

    private static unsafe void Unload(Entry e)
    {
        if (!e.IsLoaded)
        {
            return;
        }

        if (e.Font.Texture.Id != 0 && Raylib.IsWindowReady())
        {
            Raylib.UnloadFont(e.Font);
        }
        else
        {
            // Without a GL context only the glyph data exists; unloading the texture would crash.
            Raylib.UnloadFontData(e.Font.Glyphs, e.Font.GlyphCount);
            Raylib.MemFree(e.Font.Recs);
        }

        e.IsLoaded = false;
    }

    private void WarnOnce(string key, string message)
    {
        if (warned.Add(key))
        {
            log.Warning(message);
        }
    }

    private sealed class Entry(FontFace face, byte[] bytes, bool cff, HashSet<int> has)
    {
        public FontFace Face { get; } = face;

        public byte[] Bytes { get; } = bytes;

        public bool Cff { get; } = cff;

        public HashSet<int> Has { get; } = has;

        public SortedSet<int> Loaded { get; } = [];

        public Font Font;

        public bool IsLoaded;

        public bool Dirty = true;

        public int AtlasSize = 64;
    }
}
