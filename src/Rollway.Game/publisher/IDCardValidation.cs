using System.Globalization;

namespace Nimbo;

/// <summary>The format checks of a national identity number: its length, province, birth date and check character.</summary>
public static class IDCardValidation
{
    public const string Provinces = "11x22x35x44x53x12x23x36x45x54x13x31x37x46x61x14x32x41x50x62x15x33x42x51x63x21x34";

    private const string CheckCharacters = "1,0,x,9,8,7,6,5,4,3,2";

    private static readonly int[] Weights = [7, 9, 10, 5, 8, 4, 2, 1, 6, 3, 7, 9, 10, 5, 8, 4, 2];

    /// <summary>An 18-character number by the 18-digit check, a 15-character one by the 15-digit check; any other length fails.</summary>
    public static bool CheckIDCard(string? idNumber)
        => idNumber?.Length switch
        {
            18 => CheckIDCard18(idNumber),
            15 => CheckIDCard15(idNumber),
            _ => false,
        };

    public static bool CheckIDCard18(string idNumber)
    {
        if (idNumber.Length != 18
            || !Digits(idNumber.AsSpan(0, 17), out var first17) || first17 < 10_000_000_000_000_000L
            || !Digits(idNumber.Replace('x', '0').Replace('X', '0'), out _)
            || !Provinces.Contains(idNumber[..2], StringComparison.Ordinal)
            || !IsDate(idNumber.Substring(6, 4), idNumber.Substring(10, 2), idNumber.Substring(12, 2)))
        {
            return false;
        }

        int sum = 0;
        for (int i = 0; i < 17; i++)
        {
            sum += Weights[i] * (idNumber[i] - '0');
        }

        var expected = CheckCharacters.Split(',')[sum % 11];
        return char.ToLowerInvariant(idNumber[17]).ToString() == expected;
    }

    /// <summary>Numbers of 15 digits were issued to people born in the 1900s, so their two-digit year is read as 19YY.</summary>
    public static bool CheckIDCard15(string idNumber)
        => idNumber.Length == 15
            && Digits(idNumber, out var whole) && whole >= 100_000_000_000_000L
            && Provinces.Contains(idNumber[..2], StringComparison.Ordinal)
            && IsDate("19" + idNumber.Substring(6, 2), idNumber.Substring(8, 2), idNumber.Substring(10, 2));

    // Digits only: no sign, no spaces, as on the card.
    private static bool Digits(ReadOnlySpan<char> text, out long value)
        => long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);

    private static bool IsDate(string year, string month, string day)
        => DateTime.TryParseExact(year + "-" + month + "-" + day, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out _);
}
