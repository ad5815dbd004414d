/*
 * Sends one AdService 12,000 generated messages through AndroidCallGame, with state carried over
 * from each message to the next. WellFormed builds an object with a text function, and Malformed
 * starts from such an object and damages, wraps or replaces it. For a malformed message the test
 * compares a Snapshot taken just before the call with one taken just after. Well-formed ones may
 * change the state, so they are only required not to throw, and the totals at the end prove that
 * they had an effect.
 */
using System.Text;
using com.qev.game;

namespace Rollway.Game.Tests.ads;

/// <summary>
/// The native message entry under seeded random and mutated messages: it never throws, and a message that is not a
/// JSON object with a text "function" changes nothing: no counter, flag or stored value, and no listener runs.
/// </summary>
public class NativeMessageFuzzTests
{
    /// <summary>
    /// Serves as valid names in WellFormed and as bait in Malformed, where a real name sits in a
    /// place that must not trigger anything.
    /// </summary>
    private static readonly string[] Functions =
        ["onFullScreenSuccess", "onTopOnInterstitialAdResult", "onFullScreenFail", "onReward", "AdShowFail", "onTopOnInterstitialAdStart", "onAdSuccess"];

    /// <summary>
    /// Characters are drawn one UTF-16 unit at a time, so half of the surrogate pair can turn up
    /// alone, as can a NUL, a quote or a backslash.
    /// </summary>
    private const string Alphabet = "{}[]\":,\\ abcdefghijklmnopqrstuvwxyz0123456789-+.eEtrufalsn\u00e9\u4e2d\ud83d\ude00\u0000\n\t";

    [Fact]
    public void Ten_thousand_random_and_mutated_messages_throw_nothing_and_the_malformed_ones_change_nothing()
    {
        using var s = new AdService(rewarded: 2, interstitials: 3);
        int listenerCalls = 0;
        // The listeners are static and share one local counter, so the snapshot shows a call to
        // whichever of them ran.
        TKSDKManager._fullScreenSuccessAction = _ => listenerCalls++;
        TKSDKManager._fullScreenCompleteAction = () => listenerCalls++;
        TKSDKManager._fullScreenFailAction = () => listenerCalls++;
        TKSDKManager.WatchAction = () => listenerCalls++;
        TKSDKManager.musicResumeAction = () => listenerCalls++;
        // The fixed seed repeats the same messages in each run, so a failure can be reproduced.
        var random = new Random(20261225);
        int malformedSent = 0, wellFormedSent = 0;

        for (int i = 0; i < 12_000; i++)
        {
            // Three in four are malformed: about 9,000 of 12,000, which leaves room above the
            // minimum counts asserted after the loop.
            bool malformed = random.Next(4) != 0;
            var msg = malformed ? Malformed(random) : WellFormed(random);

            // The reward listeners are cleared by rewarded outcomes, so they are set again before each message.
            TKSDKManager.RewardAction = () => listenerCalls++;
            TKSDKManager.RewardFailAction = () => listenerCalls++;
            var before = Snapshot(s, listenerCalls);
            s.Ads.AndroidCallGame(msg);
            if (malformed)
            {
                malformedSent++;
                var after = Snapshot(s, listenerCalls);
                Assert.True(before == after, $"A malformed message changed the state: {Show(msg)}\n{before}\n{after}");
                // The snapshot counts calls only; a listener that was cleared without being called
                // shows up here.
                Assert.NotNull(TKSDKManager.RewardAction);
            }
            else
            {
                wellFormedSent++;
            }
        }

        Assert.True(malformedSent >= 8_000 && wellFormedSent >= 2_000);
        // Both counts must pass the 2 and 3 given to AdService, otherwise an entry that ignored
        // every message would pass the test.
        Assert.True(s.Pref(TKSDKManager.RewardVideoTimesKey) > 2 && s.Pref(TKSDKManager.FullScreenTimesKey) > 3);
    }

    private static string Snapshot(AdService s, int listenerCalls)
        => string.Join(",", s.Ads._watch_fullscreen_times, s.Ads._watch_rewardvideo_times, s.Ads._totalTime, s.Ads._first_login_timestame,
            s.Pref(TKSDKManager.FullScreenTimesKey), s.Pref(TKSDKManager.RewardVideoTimesKey), string.Join("", s.Flags), listenerCalls);

    private static string Show(string msg) => msg.Length > 200 ? msg[..200] + "..." : msg;

    private static string WellFormed(Random r)
    {
        // One name in eight is random text, which covers a valid message with a function nobody
        // handles.
        var function = r.Next(8) == 0 ? RandomText(r, 12) : Functions[r.Next(Functions.Length)];
        var extra = r.Next(3) switch
        {
            0 => "",
            1 => ",\"message\":" + Quote(RandomText(r, 20)),
            _ => ",\"position\":" + r.Next() + ",\"callbackObj\":\"x\",\"more\":[1,{\"a\":null}]",
        };
        return "{\"function\":" + Quote(function) + extra + "}";
    }

    private static string Malformed(Random r)
    {
        var valid = WellFormed(r);
        switch (r.Next(9))
        {
            case 0:
                // Cut anywhere before the closing brace.
                return valid[..r.Next(valid.Length - 1)];
            case 1:
                // A stray character in the framing, never inside a string.
                return valid.Insert(0, "x");
            case 2:
                return RandomText(r, r.Next(1, 80));
            case 3:
                return "{\"function\":" + NotText(r) + ",\"message\":\"m\"}";
            case 4:
                return "{\"message\":" + Quote(Functions[r.Next(Functions.Length)]) + ",\"position\":\"p\"}";
            case 5:
                return "[" + valid + "]";
            case 6:
                // With 70 opening brackets the text balances and its root is an array; with more,
                // up to 269, it is also left unclosed.
                return new string('[', 70 + r.Next(200)) + valid + new string(']', 70);
            case 7:
                return r.Next(3) switch { 0 => "", 1 => "null", _ => "\"" + Functions[r.Next(Functions.Length)] + "\"" };
            default:
                // A well-formed message with its quotes or braces broken.
                return valid.Replace("\"function\"", r.Next(2) == 0 ? "function" : "\"function", StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// The array and the object hold a real function name, so a reader that searched inside nested
    /// values would be caught.
    /// </summary>
    private static string NotText(Random r) => r.Next(6) switch
    {
        0 => "null",
        1 => "42",
        2 => "true",
        3 => "[\"onReward\"]",
        4 => "{\"name\":\"onReward\"}",
        _ => "-1.5e3",
    };

    private static string RandomText(Random r, int length)
    {
        var b = new StringBuilder(length);
        for (int i = 0; i < length; i++)
        {
            b.Append(Alphabet[r.Next(Alphabet.Length)]);
        }

        return b.ToString();
    }

    /// <summary>
    /// Serializing escapes quotes, backslashes and control characters, so random text stays a
    /// single JSON string and cannot break the message around it.
    /// </summary>
    private static string Quote(string text) => System.Text.Json.JsonSerializer.Serialize(text);
}
