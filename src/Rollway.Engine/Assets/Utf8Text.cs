using System.Globalization;
using System.Text;

namespace Rollway.Engine.Assets;

/// <summary>Finds where a file stops being UTF-8, so a damaged text file is reported by line instead of failing deep in a reader.</summary>
public static class Utf8Text
{
    /// <summary>Null for well-formed UTF-8, otherwise where the first bad byte is ("line 3, column 17: byte 0xFF").</summary>
    public static string? FindProblem(ReadOnlySpan<byte> bytes)
    {
        if (System.Text.Unicode.Utf8.IsValid(bytes))
        {
            return null;
        }

        int line = 1, column = 1, at = 0;
        while (at < bytes.Length)
        {
            var status = Rune.DecodeFromUtf8(bytes[at..], out var rune, out var used);
            if (status != System.Buffers.OperationStatus.Done)
            {
                break;
            }

            if (rune.Value == '\n')
            {
                line++;
                column = 1;
            }
            else
            {
                column++;
            }

            at += used;
        }

        return string.Create(CultureInfo.InvariantCulture, $"line {line}, column {column}: byte 0x{bytes[Math.Min(at, bytes.Length - 1)]:X2} is not valid UTF-8 text");
    }
}
