using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.Json;

namespace NQB.Model;

/// <summary>The publisher's list of public holidays: the date texts as listed, and those that read as dates.</summary>
public sealed class DRIMFestival
{
    public const string FileName = "drim_festivals.json";

    public IReadOnlyList<string> festivals { get; init; } = [];

    /// <summary>The listed dates in list order, without the entries that are empty or not dates.</summary>
    public IReadOnlyList<DateTime> dates { get; init; } = [];

    /// <summary>
    /// Reads the list: a JSON object with a "festivals" array. Entries that are not date texts are skipped; without
    /// the array, or for anything that is not such an object, there is no list. This never throws.
    /// </summary>
    public static bool TryParse(string? json, [NotNullWhen(true)] out DRIMFestival? festival)
    {
        festival = null;
        if (!ReplyJson.TryRead(json, out var doc))
        {
            return false;
        }

        using (doc)
        {
            // Property names are unescaped as they are looked up, and a broken surrogate pair there throws.
            try
            {
                var root = doc.RootElement;
                if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("festivals", out var list) || list.ValueKind != JsonValueKind.Array)
                {
                    return false;
                }

                var texts = new List<string>();
                var dates = new List<DateTime>();
                foreach (var entry in list.EnumerateArray())
                {
                    if (!ReplyJson.TryGetString(entry, out var text))
                    {
                        continue;
                    }

                    texts.Add(text);
                    // The calendar date as written: an offset in the text must not move it to the device's zone.
                    if (text.Length > 0 && DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out var date))
                    {
                        dates.Add(date.DateTime.Date);
                    }
                }

                festival = new DRIMFestival { festivals = texts, dates = dates };
                return true;
            }
            catch (InvalidOperationException)
            {
                return false;
            }
        }
    }
}
