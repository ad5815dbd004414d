/*
 * Checks two lookups that differ on a miss: an unknown channel label gives null, while an unknown
 * link code comes back unchanged.
 */
using com.qev.game;

namespace Rollway.Game.Tests.ads;

public class TrackingIORequestorTests
{
    /// <summary>
    /// Lower case and a trailing space both miss, so labels are neither case-folded nor trimmed.
    /// </summary>
    [Theory]
    [InlineData("MTG-快手", "MTGKS")]
    [InlineData("Nativex-今日头条", "NativexTT")]
    [InlineData("MTG-Mintegral", "MTGMTG")]
    [InlineData("mtg-快手", null)]
    [InlineData("MTG-快手 ", null)]
    [InlineData("X", null)]
    public void A_channel_label_gives_its_tag_only_on_an_exact_match(string label, string? tag)
        => Assert.Equal(tag, TrackingIORequestor.FindChannelTag(label));

    [Theory]
    [InlineData("YzszBhq", "MTGKS")]
    [InlineData("9yJ3t5s", "MTGGDT")]
    [InlineData("yzszbhq", "yzszbhq")]
    [InlineData("X", "X")]
    public void A_link_code_gives_its_tag_or_itself(string code, string tag)
        => Assert.Equal(tag, TrackingIORequestor.FindChannelURLTag(code));
}
