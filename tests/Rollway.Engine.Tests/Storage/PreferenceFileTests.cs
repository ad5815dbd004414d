/*
 * Pins down the text format of a preference file and what its reader refuses.
 * PreferenceFile.Serialize turns a shared sample into bytes, and the tests compare those bytes
 * with a literal, reorder them, cut them short or flip bits before handing them to
 * PreferenceFile.Read. A result carries either Values or a Problem text, plus a flag for a format
 * newer than the reader knows. Handwritten documents cover wrong shapes, with ValuesText cutting
 * out the part their checksum is computed over.
 */
using System.Security.Cryptography;
using System.Text;
using Rollway.Engine.Storage;

namespace Rollway.Engine.Tests.Storage;

public sealed class PreferenceFileTests
{
    /// <summary>
    /// The keys are deliberately out of order, and ordinal comparison puts "A" before "b", so the
    /// serializer has to sort. NaN, an infinity and the smallest positive float cover the numbers
    /// that JSON writers handle differently.
    /// </summary>
    private static readonly Dictionary<string, PreferenceValue> Sample = new(StringComparer.Ordinal)
    {
        ["b"] = PreferenceValue.OfInt(-7),
        ["A"] = PreferenceValue.OfFloat(0.5f),
        ["c"] = PreferenceValue.OfString("é \"q\""),
        ["n"] = PreferenceValue.OfFloat(float.NaN),
        ["i"] = PreferenceValue.OfFloat(float.NegativeInfinity),
        ["e"] = PreferenceValue.OfFloat(1E-45f),
    };

    [Fact]
    public void TheFileIsCompactJsonWithItsFormatAndTheChecksumOfTheSortedValues()
    {
        // Keys stand in ordinal order without spaces. NaN and infinity are strings because JSON
        // has no number for them, and é stays unescaped, so the checksum depends on its UTF-8
        // bytes.
        const string values = "{\"A\":{\"float\":0.5},\"b\":{\"int\":-7},\"c\":{\"string\":\"é \\\"q\\\"\"},\"e\":{\"float\":1E-45}," +
            "\"i\":{\"float\":\"-Infinity\"},\"n\":{\"float\":\"NaN\"}}";
        var checksum = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(values)));

        var text = Encoding.UTF8.GetString(PreferenceFile.Serialize(Sample));

        Assert.Equal($"{{\"format\":1,\"checksum\":\"{checksum}\",\"values\":{values}}}", text);
    }

    [Fact]
    public void AHandEditedFileReadsWhenOnlyLayoutAndOrderChanged()
    {
        var file = Encoding.UTF8.GetString(PreferenceFile.Serialize(Sample));
        // Splitting at quotes gives an opening brace, format, :1, then checksum, a colon, and at
        // index 5 the hex digits.
        var checksum = file.Split('"')[5];
        var edited = $$"""
            {
              "values": { "n": { "float": "NaN" }, "i": { "float": "-Infinity" }, "e": { "float": 1e-45 },
                          "c": { "string": "\u00e9 \"q\"" }, "b": { "int": -7 }, "A": { "float": 5E-1 } },
              "checksum": "{{checksum}}",
              "format": 1
            }
            """;

        var result = PreferenceFile.Read(Encoding.UTF8.GetBytes(edited));

        Assert.Null(result.Problem);
        // Both sides are sorted because the order of the entries read is not part of the contract.
        // The sample holds NaN, so the equality of PreferenceValue has to treat NaN as equal to
        // itself.
        Assert.Equal(Sample.OrderBy(p => p.Key, StringComparer.Ordinal), result.Values!.OrderBy(p => p.Key, StringComparer.Ordinal));
    }

    [Fact]
    public void EveryTruncationOfAFileIsRejected()
    {
        var bytes = PreferenceFile.Serialize(Sample);
        // Length 0 is the empty file, and the loop stops one byte short of the complete one.
        for (var length = 0; length < bytes.Length; length++)
        {
            var result = PreferenceFile.Read(bytes.AsMemory(0, length));
            Assert.True(result.Values == null, $"a file cut to {length} of {bytes.Length} bytes was accepted");
            Assert.False(string.IsNullOrEmpty(result.Problem));
        }
    }

    [Fact]
    public void AFlippedBitIsRejectedUnlessTheValuesAreUnchanged()
    {
        var bytes = PreferenceFile.Serialize(Sample);
        var expected = Sample.OrderBy(p => p.Key, StringComparer.Ordinal).ToArray();
        // The masks differ in effect: 0x20 swaps the case of an ASCII letter, 0x80 turns an ASCII
        // byte into a non-ASCII one, and 0xFF inverts the whole byte.
        foreach (var mask in new byte[] { 0x01, 0x02, 0x08, 0x20, 0x80, 0xFF })
        {
            for (var i = 0; i < bytes.Length; i++)
            {
                var copy = (byte[])bytes.Clone();
                copy[i] ^= mask;
                var result = PreferenceFile.Read(copy);
                // A rejected copy needs no further check; an accepted one must hold exactly the
                // sample values.
                if (result.Values != null)
                {
                    // For example "1E-45" flipped to "1e-45": the same number, so the file is still right.
                    Assert.Equal(expected, result.Values.OrderBy(p => p.Key, StringComparer.Ordinal).ToArray());
                }
            }
        }
    }

    /// <summary>
    /// "C" marks where the computed checksum goes, and the second argument is text the problem must
    /// mention, with "" accepting whatever it says. The int 2147483648 is one past int.MaxValue.
    /// The float 1e39 lies beyond float.MaxValue and is expected to be reported as a checksum
    /// problem, not by its key.
    /// </summary>
    [Theory]
    [InlineData("[1,2]", "")]
    [InlineData("{\"checksum\":\"C\",\"values\":{}}", "no format")]
    [InlineData("{\"format\":\"1\",\"checksum\":\"C\",\"values\":{}}", "no format")]
    [InlineData("{\"format\":0,\"checksum\":\"C\",\"values\":{}}", "format 0")]
    [InlineData("{\"format\":1,\"values\":{}}", "missing")]
    [InlineData("{\"format\":1,\"checksum\":\"C\",\"values\":[]}", "values")]
    [InlineData("{\"format\":1,\"checksum\":\"C\",\"values\":{},\"extra\":1}", "extra")]
    [InlineData("{\"format\":1,\"checksum\":\"C\",\"checksum\":\"C\",\"values\":{}}", "checksum")]
    [InlineData("{\"format\":1,\"checksum\":\"C\",\"values\":{\"K\":{\"int\":1},\"K\":{\"int\":1}}}", "twice")]
    [InlineData("{\"format\":1,\"checksum\":\"C\",\"values\":{\"K\":{\"int\":1,\"float\":1}}}", "\"K\"")]
    [InlineData("{\"format\":1,\"checksum\":\"C\",\"values\":{\"K\":{}}}", "\"K\"")]
    [InlineData("{\"format\":1,\"checksum\":\"C\",\"values\":{\"K\":5}}", "\"K\"")]
    [InlineData("{\"format\":1,\"checksum\":\"C\",\"values\":{\"K\":{\"bool\":true}}}", "\"K\"")]
    [InlineData("{\"format\":1,\"checksum\":\"C\",\"values\":{\"K\":{\"int\":2147483648}}}", "\"K\"")]
    [InlineData("{\"format\":1,\"checksum\":\"C\",\"values\":{\"K\":{\"int\":1.5}}}", "\"K\"")]
    [InlineData("{\"format\":1,\"checksum\":\"C\",\"values\":{\"K\":{\"int\":\"1\"}}}", "\"K\"")]
    [InlineData("{\"format\":1,\"checksum\":\"C\",\"values\":{\"K\":{\"float\":\"nan\"}}}", "\"K\"")]
    [InlineData("{\"format\":1,\"checksum\":\"C\",\"values\":{\"K\":{\"string\":null}}}", "\"K\"")]
    [InlineData("{\"format\":1,\"checksum\":\"C\",\"values\":{\"K\":{\"string\":\"\\ud800\"}}}", "")]
    [InlineData("{\"format\":1,\"checksum\":\"C\",\"values\":{\"K\":{\"float\":1e39}}}", "checksum")]
    [InlineData("{\"format\":1,\"checksum\":\"C\",\"values\":{}} trailing", "JSON")]
    public void AFileOfTheWrongShapeIsRejectedEvenWithAMatchingChecksum(string template, string problemMentions)
    {
        // The checksum is made to match the values text, so only the shape check can reject these.
        var valuesText = template.Contains("\"values\":") ? ValuesText(template) : "";
        // Replace changes both occurrences in the row with two checksums, so they agree and only
        // the repetition is wrong there.
        var json = template.Replace("\"C\"", $"\"{PreferenceFile.Checksum(Encoding.UTF8.GetBytes(valuesText))}\"", StringComparison.Ordinal);

        var result = PreferenceFile.Read(Encoding.UTF8.GetBytes(json));

        Assert.Null(result.Values);
        // Format 0 and a missing format are plain errors; only a higher number counts as newer.
        Assert.False(result.NewerFormat);
        Assert.Contains(problemMentions, result.Problem);
    }

    [Fact]
    public void ANewerFormatIsReportedAsSuchWhateverItsShape()
    {
        // There is no checksum and no values member here, so the format number has to be judged
        // before the rest of the shape.
        var result = PreferenceFile.Read(Encoding.UTF8.GetBytes("{\"format\":2,\"entries\":[{\"k\":\"LEVEL\",\"v\":3}]}"));

        Assert.Null(result.Values);
        Assert.True(result.NewerFormat);
        Assert.Contains("format 2", result.Problem);
    }

    /// <summary>
    /// Returns the bracketed text after "values": by counting brackets. For {"K":{"int":1}} the
    /// depth runs 1, 2, 1, 0 and the text ends at the last brace, leaving out whatever follows.
    /// Brackets inside strings are counted too, so a template must not have unbalanced ones there.
    /// </summary>
    private static string ValuesText(string template)
    {
        var start = template.IndexOf("\"values\":", StringComparison.Ordinal) + "\"values\":".Length;
        var depth = 0;
        for (var i = start; i < template.Length; i++)
        {
            depth += template[i] is '{' or '[' ? 1 : template[i] is '}' or ']' ? -1 : 0;
            // The value must open with a bracket; otherwise the depth is 0 at once and only one
            // character comes back.
            if (depth == 0)
            {
                return template[start..(i + 1)];
            }
        }

        return template[start..];
    }
}
