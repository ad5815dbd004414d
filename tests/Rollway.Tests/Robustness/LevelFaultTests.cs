/*
 * Damages one shipped file in a private copy of the content, plays the game on it and reads the
 * error log. The level cases edit the file's text and force level 3; the catalogue case overwrites
 * one byte and lets the catalogue choose the level. Both refuse stack traces, recognised by the "
 * at " that .NET puts before each frame.
 */
using Rollway.Engine.Diagnostics;

namespace Rollway.Tests.Robustness;

/// <summary>Faults once met in level files reach the log as one line naming the file and the field, with no stack trace.</summary>
public class LevelFaultTests
{
    private const string Level = "Levels/Normal/Level_3.json";

    /// <summary>
    /// Each row holds a label, the text to find, its replacement and the expected message part. The
    /// replacements keep the JSON well formed: where points becomes null or empty, the old array
    /// moves to the key "unused", so the fault lies in the field and not in the syntax.
    /// </summary>
    public static TheoryData<string, string, string, string> Faults => new()
    {
        { "a curve without points", "\"points\": [", "\"points\": null, \"unused\": [", ".fields.points must be an array" },
        { "a curve with no points", "\"points\": [", "\"points\": [], \"unused\": [", ".fields.points must hold 2 to 100000 entries, not 0" },
        { "a mesh spacing of 0", "\"points\": [", "\"spacing\": 0, \"points\": [", ".fields.spacing must be above 0" },
        { "a huge width", "\"points\": [", "\"width\": 9.2e18, \"points\": [", ".fields.width: 9.2e18 is out of range" },
        { "a name that is not UTF-8", "\"name\": \"Gravity\"", "\"name\": \"Grav\u00FFity\"", "is not valid UTF-8" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_level_fault_is_one_clear_line_in_the_log(string what, string from, string to, string expected)
    {
        using var content = new ShippedContentCopy();
        // The label decides how the file is edited, so a new row about bad encoding needs "UTF-8"
        // in its label.
        if (what.Contains("UTF-8", StringComparison.Ordinal))
        {
            // Read and written byte for byte, so the marker character becomes the byte 0xFF, which no UTF-8 text holds.
            var bytes = content.Read(Level);
            // Latin-1 maps each byte to the character of the same number and back, so the rest of
            // the file survives unchanged.
            var text = System.Text.Encoding.Latin1.GetString(bytes).Replace(from, to, StringComparison.Ordinal);
            content.Write(Level, System.Text.Encoding.Latin1.GetBytes(text));
        }
        else
        {
            content.Replace(Level, from, to);
        }

        using var t = content.Play([3]);

        var errors = t.Logs.Messages(LogLevel.Error);
        Assert.DoesNotContain(errors, m => m.Contains("   at ", StringComparison.Ordinal));
        // Exactly one error may name the level file, so a fault reported twice fails as well.
        var line = Assert.Single(errors, m => m.Contains("Levels/Normal/Level_3", StringComparison.Ordinal));
        Assert.Contains(expected, line);
        Assert.DoesNotContain('\n', line);
    }

    [Fact]
    public void A_catalogue_that_is_not_utf8_is_reported_by_name_and_line()
    {
        using var content = new ShippedContentCopy();
        var bytes = content.Read("Levels/Catalogue.json");
        var at = Array.IndexOf(bytes, (byte)'W');
        // Overwriting keeps the file's length, so only this byte differs from the shipped
        // catalogue.
        bytes[at] = 0xFF;
        content.Write("Levels/Catalogue.json", bytes);

        using var t = content.Play(null);

        var errors = t.Logs.Messages(LogLevel.Error);
        Assert.DoesNotContain(errors, m => m.Contains("   at ", StringComparison.Ordinal));
        // Other errors may follow from the unreadable catalogue; one of them has to name the file
        // and the byte.
        Assert.Contains(errors, m => m.Contains("Levels/Catalogue", StringComparison.Ordinal) && m.Contains("byte 0xFF is not valid UTF-8", StringComparison.Ordinal));
    }
}
