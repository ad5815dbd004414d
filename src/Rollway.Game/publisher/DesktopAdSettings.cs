using System.Globalization;

namespace Nimbo;

/// <summary>
/// How the desktop channel simulates its ad network: how often an interstitial or a rewarded video is to be had,
/// how often one fails to show once asked for, the seed of those draws, and the countdowns, all in real seconds.
/// </summary>
public sealed record DesktopAdSettings
{
    public const string Keys = "fill, inters, rewarded, fail, seed, close, video, load, show";

    /// <summary>The chance 0..1 that a load of an interstitial finds one.</summary>
    public double InterstitialFill { get; init; } = 1.0;

    /// <summary>The chance 0..1 that a load of a rewarded video finds one.</summary>
    public double RewardedFill { get; init; } = 1.0;

    /// <summary>The chance 0..1 that a loaded ad fails when it is to be shown.</summary>
    public double FailToDisplay { get; init; }

    public int Seed { get; init; } = 1;

    /// <summary>Seconds before an interstitial's close button appears.</summary>
    public float InterstitialCloseSeconds { get; init; } = 5f;

    /// <summary>Seconds a rewarded video runs before it pays.</summary>
    public float RewardedSeconds { get; init; } = 15f;

    /// <summary>Seconds a load takes before the network answers.</summary>
    public float LoadSeconds { get; init; } = 1f;

    /// <summary>An ad to open as soon as the game is up, to look at it (--ads show=...); none by default.</summary>
    public DesktopAdKind Show { get; init; }

    /// <summary>
    /// These settings changed by a list of key=value pairs separated by commas (the --ads option, e.g.
    /// "fill=0,seed=7"): fill (both fill rates), inters, rewarded, fail (rates 0..1), seed (a whole number), close,
    /// video, load (seconds), show (interstitial, rewarded or native: open one at once to look at it). Returns null with <paramref name="error"/> set when a pair is not understood.
    /// </summary>
    public DesktopAdSettings? With(string list, out string? error)
    {
        error = null;
        var result = this;
        foreach (var pair in list.Split(',', StringSplitOptions.TrimEntries))
        {
            int eq = pair.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0)
            {
                error = $"--ads needs key=value pairs separated by commas ({Keys}), not '{pair}'";
                return null;
            }

            var key = pair[..eq].Trim();
            var text = pair[(eq + 1)..].Trim();
            switch (key)
            {
                case "fill" when Rate(key, text, out var r, ref error):
                    result = result with { InterstitialFill = r, RewardedFill = r };
                    break;
                case "inters" when Rate(key, text, out var r, ref error):
                    result = result with { InterstitialFill = r };
                    break;
                case "rewarded" when Rate(key, text, out var r, ref error):
                    result = result with { RewardedFill = r };
                    break;
                case "fail" when Rate(key, text, out var r, ref error):
                    result = result with { FailToDisplay = r };
                    break;
                case "seed":
                    if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                    {
                        error = $"--ads: seed needs a whole number, not '{text}'";
                        return null;
                    }

                    result = result with { Seed = seed };
                    break;
                case "close" when Seconds(key, text, out var s, ref error):
                    result = result with { InterstitialCloseSeconds = s };
                    break;
                case "video" when Seconds(key, text, out var s, ref error):
                    result = result with { RewardedSeconds = s };
                    break;
                case "load" when Seconds(key, text, out var s, ref error, allowZero: true):
                    result = result with { LoadSeconds = s };
                    break;
                case "show":
                    if (text is not ("interstitial" or "rewarded" or "native"))
                    {
                        error = $"--ads: show needs interstitial, rewarded or native, not '{text}'";
                        return null;
                    }

                    result = result with { Show = text switch { "rewarded" => DesktopAdKind.Rewarded, "native" => DesktopAdKind.Native, _ => DesktopAdKind.Interstitial } };
                    break;
                case "fill" or "inters" or "rewarded" or "fail" or "close" or "video" or "load":
                    return null;
                default:
                    error = $"--ads: unknown setting '{key}' (known: {Keys})";
                    return null;
            }
        }

        return result;
    }

    /// <summary>Whether <paramref name="value"/> is a chance from 0 to 1.</summary>
    public static bool IsRate(double value) => value is >= 0.0 and <= 1.0;

    /// <summary>Whether <paramref name="value"/> is a usable countdown: above 0 (or 0 where allowed), at most ten minutes.</summary>
    public static bool IsSeconds(double value, bool allowZero = false) => (allowZero ? value >= 0.0 : value > 0.0) && value <= 600.0;

    private static bool Rate(string key, string text, out double rate, ref string? error)
    {
        if (double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out rate) && IsRate(rate))
        {
            return true;
        }

        error = $"--ads: {key} needs a rate from 0 to 1, not '{text}'";
        return false;
    }

    private static bool Seconds(string key, string text, out float seconds, ref string? error, bool allowZero = false)
    {
        if (float.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out seconds) && IsSeconds(seconds, allowZero))
        {
            return true;
        }

        error = $"--ads: {key} needs seconds {(allowZero ? "from 0" : "above 0")} up to 600, not '{text}'";
        return false;
    }
}
