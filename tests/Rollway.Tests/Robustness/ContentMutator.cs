/*
 * Produces one damaged copy of a content file per call to Next, which picks a kind of damage and
 * returns its label with the new bytes. The helpers work on raw bytes or on decoded text and leave
 * the caller's array unchanged, so the same original can be damaged again and again. All choices
 * come from one seeded Random, so a copy depends on the seed and on every call before it: adding,
 * removing or reordering a draw changes all later copies.
 */
using System.Globalization;
using System.Text;

namespace Rollway.Tests.Robustness;

/// <summary>Damages a copy of a content file in the ways real files get damaged or hand-edited wrong; seeded, so a failure repeats.</summary>
internal sealed class ContentMutator(int seed)
{
    private static readonly string[] HugeNumbers = ["9.2e18", "-9.2e18", "1e39", "3.5e38", "1e300", "123456789012345678901234567890"];
    private static readonly string[] WrongValues = ["null", "\"x\"", "[]", "{}", "true", "-1", "0", "[null, null, null]", "{\"ref\": 5}"];

    private readonly Random random = new(seed);

    public (string Kind, byte[] Bytes) Next(byte[] original)
    {
        var kind = random.Next(6);
        return kind switch
        {
            0 => ("byte flip", FlipBytes(original)),
            1 => ("truncation", original[..random.Next(original.Length)]),
            2 => ("invalid UTF-8", InsertInvalidUtf8(original)),
            3 => ("huge number", ReplaceNumber(original, HugeNumbers[random.Next(HugeNumbers.Length)])),
            4 => ("null", ReplaceValue(original, "null")),
            _ => ("wrong type", ReplaceValue(original, WrongValues[random.Next(WrongValues.Length)])),
        };
    }

    private byte[] FlipBytes(byte[] original)
    {
        var copy = (byte[])original.Clone();
        for (int n = 1 + random.Next(3); n > 0; n--)
        {
            // Flips one bit of one byte, done one to three times; positions are drawn
            // independently and may repeat.
            copy[random.Next(copy.Length)] ^= (byte)(1 << random.Next(8));
        }

        return copy;
    }

    private byte[] InsertInvalidUtf8(byte[] original)
    {
        // Inside a string, where a reader that trusts the bytes meets them while building names and values.
        var quotes = Positions(original, b => b == (byte)'"');
        var at = quotes.Count > 0 ? quotes[random.Next(quotes.Count)] + 1 : random.Next(original.Length);
        byte[][] bad = [[0xFF], [0xC3], [0xED, 0xA0, 0x80], [0xF8, 0x88, 0x80, 0x80, 0x80], [0x80]];
        // The bad bytes are inserted, not written over others, so everything from the original is
        // still there around them.
        return [.. original[..at], .. bad[random.Next(bad.Length)], .. original[at..]];
    }

    private byte[] ReplaceNumber(byte[] original, string number)
    {
        var text = Encoding.UTF8.GetString(original);
        var starts = new List<int>();
        for (int i = 1; i < text.Length; i++)
        {
            // A number starts at a digit or minus sign that follows a space, bracket, colon or
            // comma. In "x": 12 the 1 counts and the 2 does not, so a number is listed once. The
            // loop starts at 1 because it looks one character back.
            if ((char.IsAsciiDigit(text[i]) || text[i] == '-') && text[i - 1] is ' ' or '[' or ':' or ',')
            {
                starts.Add(i);
            }
        }

        if (starts.Count == 0)
        {
            // With nothing to replace, the copy is the original itself, undamaged.
            return original;
        }

        var start = starts[random.Next(starts.Count)];
        var end = start + 1;
        // Runs over the rest of the number, exponent and signs included, so -1.5e3 is replaced
        // whole.
        while (end < text.Length && (char.IsAsciiDigit(text[end]) || text[end] is '.' or 'e' or 'E' or '-' or '+'))
        {
            end++;
        }

        return Encoding.UTF8.GetBytes(string.Concat(text.AsSpan(0, start), number, text.AsSpan(end)));
    }

    private byte[] ReplaceValue(byte[] original, string value)
    {
        // The value after a random key: a number, a string, an array or an object, replaced whole.
        var text = Encoding.UTF8.GetString(original);
        var colons = Positions(original, b => b == (byte)':');
        if (colons.Count == 0)
        {
            return original;
        }

        // The colon positions count bytes while the search counts characters. After multi-byte
        // characters the search therefore starts further on and takes the next colon from there;
        // if there is none, IndexOf gives -1 and start becomes 0, the beginning of the text.
        var start = text.IndexOf(':', colons[random.Next(colons.Count)] is var c && c < text.Length ? c : 0) + 1;
        var end = ValueEnd(text, start);
        return Encoding.UTF8.GetBytes(string.Concat(text.AsSpan(0, start), " ", value, text.AsSpan(end)));
    }

    /// <summary>
    /// Returns the index just past the value that begins at or after start. For the text 12, "b" it
    /// stops at the comma, which is kept; for [1, 2], it stops after the closing bracket, since the
    /// inner comma lies at depth 1.
    /// </summary>
    private static int ValueEnd(string text, int start)
    {
        int i = start;
        while (i < text.Length && char.IsWhiteSpace(text[i]))
        {
            i++;
        }

        int depth = 0;
        bool inString = false;
        for (; i < text.Length; i++)
        {
            var ch = text[i];
            if (inString)
            {
                if (ch == '\\')
                {
                    // Skips the escaped character, so an escaped quote does not end the string.
                    i++;
                }
                else if (ch == '"')
                {
                    inString = false;
                    if (depth == 0)
                    {
                        return i + 1;
                    }
                }

                continue;
            }

            switch (ch)
            {
                case '"':
                    inString = true;
                    break;
                case '[' or '{':
                    depth++;
                    break;
                // A closing bracket at depth 0 belongs to the enclosing object or array, so it
                // ends a plain value and is not part of it.
                case ']' or '}' when depth == 0:
                    return i;
                case ']' or '}':
                    depth--;
                    if (depth == 0)
                    {
                        return i + 1;
                    }

                    break;
                case ',' when depth == 0:
                    return i;
            }
        }

        return text.Length;
    }

    /// <summary>
    /// Offsets come back in ascending order. The quote and colon searched for are ASCII, and UTF-8
    /// never uses such bytes inside a longer character.
    /// </summary>
    private static List<int> Positions(byte[] bytes, Func<byte, bool> match)
    {
        var found = new List<int>();
        for (int i = 0; i < bytes.Length; i++)
        {
            if (match(bytes[i]))
            {
                found.Add(i);
            }
        }

        return found;
    }

    public static string Describe(string kind, int index) => string.Create(CultureInfo.InvariantCulture, $"copy {index} ({kind})");
}
