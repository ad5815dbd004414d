using System.Globalization;

namespace Nimbo;

/// <summary>The birthday and age read from a national identity number.</summary>
public static class AgeChecker
{
    /// <summary>"YYYY-MM-DD" from an 18- or 15-character number (a 15-digit one's year is 19YY); none for any other length.</summary>
    public static string? GetBirthDay(string? identityCard)
        => identityCard?.Length switch
        {
            18 => identityCard.Substring(6, 4) + "-" + identityCard.Substring(10, 2) + "-" + identityCard.Substring(12, 2),
            15 => "19" + identityCard.Substring(6, 2) + "-" + identityCard.Substring(8, 2) + "-" + identityCard.Substring(10, 2),
            _ => null,
        };

    /// <summary>The age in whole years on the device's local date.</summary>
    public static int CalculateAge(string? birthDay) => CalculateAge(birthDay, DateTime.Now);

    /// <summary>
    /// The age in whole years on <paramref name="today"/>'s date: 0 for no birthday, or one that is not a real
    /// "YYYY-MM-DD" date, so that such a number is treated as a minor's.
    /// </summary>
    public static int CalculateAge(string? birthDay, DateTime today)
    {
        if (string.IsNullOrEmpty(birthDay)
            || !DateTime.TryParseExact(birthDay, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var birth))
        {
            return 0;
        }

        return CalculateAge(birth, today);
    }

    /// <summary>The age in whole years on <paramref name="today"/>'s date of one born on <paramref name="birth"/>'s date.</summary>
    public static int CalculateAge(DateTime birth, DateTime today)
    {
        int age = today.Year - birth.Year;
        if (today.Month < birth.Month || (today.Month == birth.Month && today.Day < birth.Day))
        {
            age--;
        }

        return Math.Max(age, 0);
    }

    public static bool isAdult(string? identityCard) => isAdult(identityCard, DateTime.Now);

    public static bool isAdult(string? identityCard, DateTime today) => CalculateAge(GetBirthDay(identityCard), today) > 17;
}
