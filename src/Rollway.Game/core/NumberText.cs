using System.Globalization;

namespace com.qev.game;

/// <summary>
/// The text of the whole numbers the counters show, made once per number: a coin counter that changes during play
/// then costs no allocation. Numbers beyond the cache are formatted each time.
/// </summary>
public static class NumberText
{
    private const int Cached = 10_000;

    [ThreadStatic]
    private static string?[]? plain;

    [ThreadStatic]
    private static string?[]? plus;

    /// <summary>"120".</summary>
    public static string Of(int value) => Get(ref plain, value, "");

    /// <summary>"+120", as the collected-coins label shows it.</summary>
    public static string Plus(int value) => Get(ref plus, value, "+");

    private static string Get(ref string?[]? cache, int value, string prefix)
    {
        if (value < 0 || value >= Cached)
        {
            return prefix + value.ToString(CultureInfo.InvariantCulture);
        }

        cache ??= new string?[Cached];
        return cache[value] ??= prefix + value.ToString(CultureInfo.InvariantCulture);
    }
}
