/*
 * Feeds damaged service replies to the two reply parsers and checks that they neither throw nor
 * hand back a half-filled object. The fuzz test draws a good reply, has Mutate damage it, passes
 * the text to TryParse and checks the fields of whatever still reads. One seeded Random drives
 * both the choice of reply and the edits, so a seed replays the same texts. A second test covers
 * size and nesting, which the small edits cannot reach.
 */
using System.Text;
using NQB.Model;

namespace Rollway.Game.Tests.publisher;

/// <summary>The service replies read from seeded mutations of good replies: never an exception, and what reads is whole.</summary>
public class ReplyParsingFuzzTests
{
    private const int Rounds = 10_000;

    private static readonly string[] Verifications =
    [
        """{"code":"FP00000","message":"成功","reqNo":"845e6d2b"}""",
        """{"code":"FP10001","message":"身份证号与姓名不一致","reqNo":null}""",
    ];

    private static readonly string[] HolidayLists =
    [
        """{"festivals":["2026-01-01","2026-10-01","2026-10-02",""]}""",
        """{"festivals":[],"version":3}""",
    ];

    // Pieces that steer the mutations towards the parser's corners: deep nesting, other kinds, escapes, broken surrogates.
    private static readonly string[] Pieces =
    [
        "{", "}", "[", "]", "\"", ":", ",", "null", "true", "-1e999", "0", "\\u0000", "\\uD800", "\\uDC00\\uD800", "\\", "\u0000",
        "\"code\"", "\"festivals\"", new string('[', 40), new string('{', 20), "\"2026-02-30\"", "\"9999-12-31T23:59:59\"", "\uD800",
    ];

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void Mutated_replies_never_throw(int seed, bool verification)
    {
        var random = new Random(seed);
        var sources = verification ? Verifications : HolidayLists;
        // Counts the replies that still read; the range check at the end fails if none or all of
        // them did, since then one branch went untested.
        int read = 0;
        for (int i = 0; i < Rounds; i++)
        {
            var text = Mutate(sources[random.Next(sources.Length)], random);
            if (verification)
            {
                if (AliUserInfo.TryParse(text, out var info))
                {
                    Assert.NotNull(info.code);
                    Assert.NotNull(info.message);
                    Assert.NotNull(info.reqNo);
                    read++;
                }
            }
            else if (DRIMFestival.TryParse(text, out var list))
            {
                // An entry gives at most one date; equality is not asked for, so an entry may give
                // none.
                Assert.True(list.dates.Count <= list.festivals.Count);
                read++;
            }
        }

        // Some mutations leave a readable reply, so both paths were taken.
        Assert.InRange(read, 1, Rounds - 1);
    }

    [Fact]
    public void A_huge_or_deeply_nested_reply_is_no_reply()
    {
        var huge = "{\"code\":\"FP00000\",\"message\":\"" + new string('a', 2 << 20) + "\"}";
        var deep = "{\"code\":\"FP00000\",\"x\":" + new string('[', 100) + new string(']', 100) + "}";
        Assert.False(AliUserInfo.TryParse(huge, out _));
        Assert.False(AliUserInfo.TryParse(deep, out _));
        Assert.False(DRIMFestival.TryParse("{\"festivals\":[\"" + new string('9', 2 << 20) + "\"]}", out _));
        // The same text cut to 1000 characters and closed again does read, so the refusal above
        // comes from its length and not its form.
        Assert.True(AliUserInfo.TryParse(huge[..1000] + "\"}", out _));
    }

    private static string Mutate(string source, Random random)
    {
        var s = new StringBuilder(source);
        int edits = 1 + random.Next(4);
        for (int e = 0; e < edits; e++)
        {
            // A cut at 0 can empty the text, so later edits of the same round must cope with
            // length 0.
            int at = s.Length == 0 ? 0 : random.Next(s.Length);
            switch (random.Next(6))
            {
                case 0 when s.Length > 0:
                    // The count is capped at the end: at the last character only one is removed,
                    // even when three were drawn.
                    s.Remove(at, Math.Min(1 + random.Next(3), s.Length - at));
                    break;
                case 1:
                    s.Insert(at, Pieces[random.Next(Pieces.Length)]);
                    break;
                case 2 when s.Length > 0:
                    s[at] = (char)random.Next(0x20, 0x7F);
                    break;
                case 3:
                    s.Length = at;
                    break;
                case 4 when s.Length > 0:
                    s.Insert(at, s.ToString(at, Math.Min(random.Next(1, 12), s.Length - at)));
                    break;
                case 5 when s.Length > 0:
                    // Covers control characters and lone surrogates too, which the printable range
                    // of case 2 leaves out.
                    s[at] = (char)random.Next(0, 0xFFFF);
                    break;
                // Reached only with an empty text, when 0, 2, 4 or 5 is drawn and its guard fails.
                default:
                    s.Append(Pieces[random.Next(Pieces.Length)]);
                    break;
            }
        }

        return s.ToString();
    }
}
