/*
 * Chooses font faces by testing what they really contain rather than trusting a file name or the
 * system's answer. Find pulls faces one at a time from Candidates, which filters the lazy sequence
 * built by RawCandidates, so a later folder or fontconfig tool is not touched once an earlier face
 * has everything. FindFor does the same for a single character, starting from faces the caller
 * already prefers. Both judge a face through CoverageOf, whose cache lives as long as the locator
 * and is a plain dictionary, so calls from several threads need outside locking.
 */
using System.Diagnostics;
using Rollway.Engine.UI;

namespace Rollway.Platform.Text;

/// <summary>
/// Finds font faces on the machine for a language: fontconfig on Linux (the language's best match, a match by the
/// script's characters, then every font fontconfig lists for the language), the usual font folders on Windows and
/// macOS, and any folder the game names. Every candidate is checked against its character map, so the face chosen
/// has all the glyphs asked for; a face's file is read once.
/// </summary>
public sealed class FontLocator
{
    /// <summary>
    /// Keyed by face, not by path, because the faces of one collection can hold different
    /// characters. A null value records a face that was tried and could not be read.
    /// </summary>
    private readonly Dictionary<FontFace, HashSet<int>?> coverage = [];
    private readonly List<string> extraFolders = [];

    /// <summary>Font folders searched before the system's (for example fonts shipped with the game).</summary>
    public void AddFolder(string folder) => extraFolders.Add(folder);

    /// <summary>The first candidate that has every required character, or the one missing the fewest.</summary>
    public (FontFace Face, IReadOnlyList<int> Missing)? Find(SystemLanguage language, IReadOnlyCollection<int> required)
    {
        (FontFace Face, IReadOnlyList<int> Missing)? best = null;
        // Order matters here: the first complete face ends the search, so better fonts have to
        // come earlier in the sequence.
        foreach (var face in Candidates(language))
        {
            var has = CoverageOf(face);
            if (has == null)
            {
                // An unreadable face is skipped, not counted as missing everything, so it can't
                // become the fallback answer.
                continue;
            }

            var missing = required.Where(c => !has.Contains(c)).ToList();
            if (missing.Count == 0)
            {
                return (face, missing);
            }

            // The strict comparison keeps the earlier face on a tie: with 5, 3 and 3 characters
            // missing, the second face is returned.
            if (best == null || missing.Count < best.Value.Missing.Count)
            {
                best = (face, missing);
            }
        }

        // Still null when there was no candidate or none could be read; otherwise the caller gets
        // the characters that remain uncovered.
        return best;
    }

    /// <summary>Some face that has this character, for text that mixes scripts; none when the machine has no such font.</summary>
    public FontFace? FindFor(int codepoint, IEnumerable<FontFace> preferred)
    {
        // Fontconfig takes the character as bare hex, so U+0416 becomes charset=416. On Windows
        // and macOS SystemMatch is empty and just the preferred faces are tried.
        foreach (var face in preferred.Concat(SystemMatch($"sans-serif:charset={codepoint:x}")))
        {
            // The matcher returns its closest font even when that font lacks the character, so its
            // answer is checked like the others. The comparison with true also rejects a null
            // coverage.
            if (CoverageOf(face)?.Contains(codepoint) == true)
            {
                return face;
            }
        }

        return null;
    }

    /// <summary>The characters of a face, or null when it cannot be read.</summary>
    public HashSet<int>? CoverageOf(FontFace face)
    {
        if (coverage.TryGetValue(face, out var known))
        {
            return known;
        }

        HashSet<int>? set = null;
        try
        {
            // Coverage reads table offsets from the start of a single font, so a collection face
            // has to be cut out first. An index beyond the file's faces throws
            // ArgumentOutOfRangeException, which the ArgumentException case below turns into null.
            set = SfntFile.Coverage(SfntFile.ExtractFace(File.ReadAllBytes(face.Path), face.Index));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or OverflowException)
        {
        }

        // Failures are stored too, so a broken file is not read again on each search. The set
        // handed out is the cached one itself, so callers must not change it.
        coverage[face] = set;
        return set;
    }

    /// <summary>Candidate faces for a language, best first, without duplicates.</summary>
    public IEnumerable<FontFace> Candidates(SystemLanguage language)
    {
        var seen = new HashSet<FontFace>();
        foreach (var f in RawCandidates(language))
        {
            // The existence test comes first, so a listed path that is gone from disk is dropped
            // before it is recorded as seen.
            if (File.Exists(f.Path) && seen.Add(f))
            {
                yield return f;
            }
        }
    }

    /// <summary>
    /// Yields faces in order of preference: the game's folders, then one platform's sources. The
    /// Windows and macOS branches end with yield break, so the fontconfig part below runs on other
    /// systems.
    /// </summary>
    private IEnumerable<FontFace> RawCandidates(SystemLanguage language)
    {
        // The list is read while the caller is still iterating, so calling AddFolder in the middle
        // of an enumeration makes the next step throw.
        foreach (var folder in extraFolders)
        {
            foreach (var f in FolderFaces(folder))
            {
                yield return f;
            }
        }

        if (OperatingSystem.IsWindows())
        {
            var dir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "Fonts");
            string[] names = language switch
            {
                SystemLanguage.ChineseSimplified or SystemLanguage.Chinese => ["msyh.ttc", "simhei.ttf", "simsun.ttc", "Deng.ttf"],
                SystemLanguage.ChineseTraditional => ["msjh.ttc", "mingliub.ttc", "mingliu.ttc", "kaiu.ttf"],
                _ => ["segoeui.ttf", "arial.ttf", "tahoma.ttf", "verdana.ttf"],
            };
            foreach (var n in names)
            {
                foreach (var f in FileFaces(Path.Combine(dir, n)))
                {
                    yield return f;
                }
            }

            yield break;
        }

        if (OperatingSystem.IsMacOS())
        {
            string[] names = language switch
            {
                SystemLanguage.ChineseSimplified or SystemLanguage.Chinese => ["/System/Library/Fonts/PingFang.ttc", "/System/Library/Fonts/STHeiti Medium.ttc", "/System/Library/Fonts/Hiragino Sans GB.ttc"],
                SystemLanguage.ChineseTraditional => ["/System/Library/Fonts/PingFang.ttc", "/System/Library/Fonts/STHeiti Medium.ttc"],
                _ => ["/System/Library/Fonts/Helvetica.ttc", "/System/Library/Fonts/Supplemental/Arial.ttf", "/Library/Fonts/Arial.ttf"],
            };
            // The two Arial Unicode paths go after the language's own list, as a last resort for
            // every language.
            foreach (var n in names.Append("/System/Library/Fonts/Supplemental/Arial Unicode.ttf").Append("/Library/Fonts/Arial Unicode.ttf"))
            {
                foreach (var f in FileFaces(n))
                {
                    yield return f;
                }
            }

            yield break;
        }

        string lang = language switch
        {
            SystemLanguage.Turkish => "tr",
            SystemLanguage.Russian => "ru",
            SystemLanguage.ChineseSimplified or SystemLanguage.Chinese => "zh-cn",
            SystemLanguage.ChineseTraditional => "zh-tw",
            _ => "en",
        };
        // Fontconfig wants the characters as hex numbers separated by spaces: the Russian probe
        // becomes "416 436 42f 44f 401 451". Runes are used so that a character outside the basic
        // plane would give one number, not two surrogates.
        var probe = string.Join(' ', ScriptCharacters.Probe(language).EnumerateRunes().Select(r => r.Value.ToString("x")));
        foreach (var f in SystemMatch($"sans-serif:lang={lang}"))
        {
            yield return f;
        }

        foreach (var f in SystemMatch($"sans-serif:charset={probe}"))
        {
            yield return f;
        }

        // fc-list prints many fonts, so its format ends in a backslash and n that fontconfig
        // itself turns into a line break; fc-match prints one and needs none.
        foreach (var f in FontConfig("fc-list", $":lang={lang}", "%{file}|%{index}\\n"))
        {
            yield return f;
        }
    }

    private static IEnumerable<FontFace> SystemMatch(string pattern)
        => OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? FontConfig("fc-match", pattern, "%{file}|%{index}") : [];

    /// <summary>Runs a fontconfig tool; a machine without fontconfig just gives no candidates.</summary>
    private static List<FontFace> FontConfig(string tool, string pattern, string format)
    {
        var result = new List<FontFace>();
        try
        {
            var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            // Arguments go in as separate list entries, so the spaces in a charset pattern do not
            // split it into several arguments.
            psi.ArgumentList.Add(format);
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null)
            {
                return result;
            }

            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit(5000);
            foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                var parts = line.Trim().Split('|');
                // Expects "path|index". A line with no index, an empty path, or a path that itself
                // contains a bar fails the test and is skipped.
                if (parts.Length == 2 && int.TryParse(parts[1], out int index) && parts[0].Length > 0)
                {
                    result.Add(new FontFace(parts[0], index));
                }
            }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
        }

        return result;
    }

    /// <summary>
    /// Sorted by ordinal path because the file system promises no order, and the order decides
    /// which font wins.
    /// </summary>
    private static IEnumerable<FontFace> FolderFaces(string folder)
    {
        if (!Directory.Exists(folder))
        {
            return [];
        }

        return Directory.EnumerateFiles(folder)
            .Where(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase))
            .Order(StringComparer.Ordinal)
            .SelectMany(FileFaces);
    }

    /// <summary>
    /// Expands one file into its faces: a collection holding 3 gives indexes 0, 1 and 2, anything
    /// else gives index 0. A missing file gives nothing.
    /// </summary>
    private static IEnumerable<FontFace> FileFaces(string path)
    {
        if (!File.Exists(path))
        {
            yield break;
        }

        int count = 1;
        if (path.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase))
        {
            try
            {
                using var s = File.OpenRead(path);
                // The face count sits in the first 12 bytes, so a large collection is not loaded
                // just to be listed. A shorter file makes ReadExactly throw EndOfStreamException,
                // an IOException, and the file is passed over.
                var head = new byte[12];
                s.ReadExactly(head);
                count = SfntFile.FaceCount(head);
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or OverflowException)
            {
                yield break;
            }
        }

        for (int i = 0; i < count; i++)
        {
            yield return new FontFace(path, i);
        }
    }
}
