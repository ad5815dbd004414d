using Rollway.Engine;

namespace com.qev.game;

/// <summary>
/// The install-attribution requester: the app key and the short tags of the attribution channels and link codes.
/// The attribution service is an outside party that is not reached, so <see cref="Request"/> sends nothing.
/// </summary>
public class TrackingIORequestor : Behaviour
{
    /// <summary>The attribution service's key for this app; none is configured.</summary>
    public static string TRACKING_APPKEY { get; set; } = "";

    private static readonly (string Channel, string LinkCode, string Tag)[] Channels =
    [
        ("Nativex-今日头条", "v91V5yu", "NativexTT"),
        ("Nativex-快手", "qwplzph", "NativexKS"),
        ("OLG-今日头条", "f3CHlac", "OLGTT"),
        ("MTG-今日头条", "kzHnRkm", "MTGTT"),
        ("MTG-广点通", "9yJ3t5s", "MTGGDT"),
        ("MTG-快手", "YzszBhq", "MTGKS"),
        ("MTG-Mintegral", "awk9Pug", "MTGMTG"),
    ];

    /// <summary>The tag of the attribution channel labelled <paramref name="c"/> (exact match), or none.</summary>
    public static string? FindChannelTag(string? c)
    {
        foreach (var (channel, _, tag) in Channels)
        {
            if (string.Equals(channel, c, StringComparison.Ordinal))
            {
                return tag;
            }
        }

        return null;
    }

    /// <summary>The tag of the attribution link code <paramref name="c"/> (exact match), or <paramref name="c"/> itself.</summary>
    public static string? FindChannelURLTag(string? c)
    {
        foreach (var (_, linkCode, tag) in Channels)
        {
            if (string.Equals(linkCode, c, StringComparison.Ordinal))
            {
                return tag;
            }
        }

        return c;
    }

    public void Request()
    {
    }
}
