using Nimbo;

namespace Rollway.Game.Tests.publisher;

/// <summary>The identity number's format check, and the birthday and age read from it.</summary>
public class IdentityNumberTests
{
    [Theory]
    [InlineData("11010519491231002X", true)] // check character X, upper case
    [InlineData("11010519491231002x", true)] // and lower case
    [InlineData("110105194912310021", false)] // a digit where X belongs
    [InlineData("440304199001010011", true)]
    [InlineData("440304199001010012", false)] // wrong check digit
    [InlineData("990304199001010011", false)] // province 99
    [InlineData("190304199001010011", false)] // "19" is no province, though "1" and "9" are in the list
    [InlineData("440304199013010011", false)] // month 13
    [InlineData("440304199002300011", false)] // 30 February
    [InlineData("4403041990010100X1", false)] // X only as the check character
    [InlineData("+40304199001010011", false)]
    [InlineData(" 40304199001010011", false)]
    [InlineData("440304790101001", true)] // 15 digits, born 1979-01-01
    [InlineData("990304790101001", false)]
    [InlineData("440304791301001", false)]
    [InlineData("44030479010100X", false)]
    [InlineData("44030419900101001", false)] // 17 characters
    [InlineData("", false)]
    [InlineData(null, false)]
    public void A_number_passes_only_with_its_length_province_birth_date_and_check_character(string? number, bool valid)
        => Assert.Equal(valid, IDCardValidation.CheckIDCard(number));

    [Theory]
    [InlineData("440304790101001", "1979-01-01")]
    [InlineData("11010519491231002X", "1949-12-31")]
    [InlineData("1234", null)]
    [InlineData(null, null)]
    public void The_birthday_is_read_from_the_digits_of_either_length(string? number, string? birthday)
        => Assert.Equal(birthday, AgeChecker.GetBirthDay(number));

    public static TheoryData<string?, DateTime, int> Ages => new()
    {
        { "2008-06-15", new DateTime(2026, 6, 14), 17 }, // the day before the 18th birthday
        { "2008-06-15", new DateTime(2026, 6, 15), 18 },
        { "2008-06-15", new DateTime(2026, 5, 31), 17 }, // an earlier month
        { "2008-06-15", new DateTime(2026, 7, 1), 18 },
        { "2008-02-29", new DateTime(2026, 2, 28), 17 },
        { "2008-02-29", new DateTime(2026, 3, 1), 18 },
        { "2030-01-01", new DateTime(2026, 1, 1), 0 }, // born after today
        { "2008-13-01", new DateTime(2026, 6, 15), 0 }, // not a date
        { "", new DateTime(2026, 6, 15), 0 },
        { null, new DateTime(2026, 6, 15), 0 },
    };

    [Theory]
    [MemberData(nameof(Ages))]
    public void The_age_counts_whole_years_up_to_today(string? birthday, DateTime today, int age)
        => Assert.Equal(age, AgeChecker.CalculateAge(birthday, today));

    [Fact]
    public void A_player_is_an_adult_from_the_18th_birthday_and_no_number_is_a_minor()
    {
        const string born20080615 = "110105200806151238";
        Assert.True(IDCardValidation.CheckIDCard(born20080615));
        Assert.False(AgeChecker.isAdult(born20080615, new DateTime(2026, 6, 14)));
        Assert.True(AgeChecker.isAdult(born20080615, new DateTime(2026, 6, 15)));
        Assert.False(AgeChecker.isAdult(string.Empty, new DateTime(2026, 6, 15)));
    }
}
