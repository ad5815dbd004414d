/*
 * Plays through the identity form and the hours for minors in the running game, with a local
 * server giving the replies. Each test starts a MinorGateGame, presses the form's or the notice's
 * buttons, and reads the notice, the retry number, the stored preferences and whether the player
 * is through. Replies to the start-up requests must be set in beforeBuild, because those requests
 * are finished by the time the constructor returns. The reply to a verification can be set later,
 * as long as it is before the form is sent.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using com.qev.game;
using Nimbo;
using Rollway.Engine;
using Rollway.Engine.Diagnostics;
using Rollway.Engine.Input;
using static Rollway.Game.Tests.publisher.MinorGateGame;

namespace Rollway.Game.Tests.publisher;

/// <summary>
/// The minor-protection gate in the running game against a loopback server: the identity form filled in through the
/// pointer and the keyboard, every way the verification and the start-up requests can fail with the notice it
/// gives and a retry that then succeeds, the hours for minors by the server's clock (also while play goes on), the
/// offline adult, and nothing of the identity left behind in the game's files.
/// </summary>
public class AntiAddictionPlayTests
{
    /// <summary>
    /// An 18-digit identity number carries the birth date in digits 7 to 14, here 20120501, which
    /// makes the holder a minor on the dates used below.
    /// </summary>
    private const string MinorId = "110105201205011234";

    // Friday 25 December 2026 in China Standard Time, and Wednesday the 30th.
    private const string Friday2059 = "Fri, 25 Dec 2026 12:59:00 GMT";
    /// <summary>
    /// China Standard Time is eight hours ahead of GMT, so 13:00 GMT is 21:00 there, the first
    /// moment outside the permitted hour.
    /// </summary>
    private const string Friday2100 = "Fri, 25 Dec 2026 13:00:00 GMT";
    /// <summary>
    /// This is 20:15 local time, inside the hour, so only the holiday list decides whether the day
    /// counts.
    /// </summary>
    private const string Wednesday2015 = "Wed, 30 Dec 2026 12:15:00 GMT";

    /// <summary>
    /// Pairs the kind of failure, which the test turns into a server reply, with the notice
    /// expected. A refusal shows the server's message and code, and a 500 adds the status name. An
    /// empty body and one that is too large share a notice.
    /// </summary>
    public static TheoryData<string, string> VerificationFailures => new()
    {
        { "rejected", "身份证号与姓名不一致 Code:FP10001" },
        { "500", AntiAddictionSystem.RequestError + "InternalServerError" },
        { "wrong json", AntiAddictionSystem.UnknownError },
        { "empty", AntiAddictionSystem.BadData },
        { "50 MB", AntiAddictionSystem.BadData },
        { "time-out", AntiAddictionSystem.NetworkFailed },
    };

    [Theory]
    [MemberData(nameof(VerificationFailures))]
    public void A_failed_verification_shows_its_notice_and_a_second_try_lets_the_adult_through(string failure, string notice)
    {
        // Only the case that waits for a time-out gets the short limit; the others keep 20 s, so a
        // slow machine does not turn their failure into a time-out.
        using var g = new MinorGateGame(requestTimeoutMs: failure == "time-out" ? 2000 : 20_000);
        // The wrong JSON parses, but it has a number and a list where the other replies have text.
        // The large reply is 50 times 2^20 bytes, and the remaining case, the time-out, gets a
        // server that never answers.
        g.Verify = failure switch
        {
            "rejected" => LoopbackHttpServer.Replying(200, """{"code":"FP10001","message":"身份证号与姓名不一致","reqNo":"r2"}"""),
            "500" => LoopbackHttpServer.Replying(500, "Internal error"),
            "wrong json" => LoopbackHttpServer.Replying(200, """{"code":5,"message":["FP00000"]}"""),
            "empty" => LoopbackHttpServer.Replying(200, ""),
            "50 MB" => LoopbackHttpServer.Streaming(50L << 20, new StrongBox<long>()),
            _ => LoopbackHttpServer.Silent,
        };

        // An unverified player waits at the form whatever the hour; the game beneath takes no tap.
        Assert.True(g.FormShown);
        Assert.True(g.Gate.isCovering);
        g.S.Tap(new(0, -700));
        Assert.Equal(GameState.Create, g.S.Game.gameState);

        // Submit pressed twice: one request.
        g.Type(g.Gate.inputFieldForName!, Name);
        g.Type(g.Gate.inputFieldForCode!, AdultId);
        g.PressTwiceHolding(g.Gate.btnCommit!, MinorProtectionClient.VerifyPath);
        g.Settle();

        Assert.Single(g.Sent(MinorProtectionClient.VerifyPath));
        Assert.Equal(notice, g.Notice);
        Assert.False(g.Gate.isPlayerThrough);
        // A stored birth date is what spares a player the form at the next start, so a failed
        // attempt must not leave one.
        Assert.False(g.S.T.Engine.Prefs.HasKey(AntiAddictionSystem.BirthDayKey));

        // OK closes the notice over the form; the same entries sent again are verified.
        g.Ok();
        Assert.Null(g.Notice);
        Assert.True(g.FormShown);
        // Nothing is typed again before the next click, so the second request also shows that the
        // form kept its entries.
        g.Verify = Verified;
        g.S.Click(g.Gate.btnCommit!);
        g.Settle();

        Assert.True(g.Gate.isPlayerThrough, g.Notice);
        Assert.False(g.Gate.isCovering);
        // Counts the failed request too, so the retry sent exactly one more.
        Assert.Equal(2, g.Sent(MinorProtectionClient.VerifyPath).Length);
        Assert.Equal(AdultBirthDay, g.S.T.Engine.Prefs.GetString(AntiAddictionSystem.BirthDayKey));
        Assert.Equal(1, g.S.T.Engine.Prefs.GetInt(AntiAddictionSystem.VerifiedKey));
        // Getting through the gate also records the consent kept by the ad controller.
        Assert.True(ApplovinController.Instance!.hasUserConsent);
        // Failures that the player is told about and can retry must not be logged as errors.
        Assert.Empty(g.S.T.Logs.Messages(LogLevel.Error));
        g.S.TapToPlay();
    }

    /// <summary>
    /// A name of spaces counts as empty. The fourth number has the right length but a wrong last
    /// character: its 17 digits give a weighted sum of 167, which leaves 2 when divided by 11, and
    /// that calls for X, not 1. The fifth is too short.
    /// </summary>
    [Theory]
    [InlineData("", AdultId, AntiAddictionSystem.EmptyName)]
    [InlineData("   ", AdultId, AntiAddictionSystem.EmptyName)]
    [InlineData(Name, "", AntiAddictionSystem.EmptyCode)]
    [InlineData(Name, "110105194912310021", AntiAddictionSystem.BadCode)]
    [InlineData(Name, "1101051949", AntiAddictionSystem.BadCode)]
    public void A_form_filled_in_wrong_is_refused_without_a_request(string name, string id, string notice)
    {
        using var g = new MinorGateGame();
        g.Submit(name, id);
        g.Settle();
        Assert.Equal(notice, g.Notice);
        Assert.Empty(g.Sent(MinorProtectionClient.VerifyPath));
    }

    /// <summary>
    /// The last value is the step that OK repeats: 2 starts again from the date check, 3 from the
    /// holiday list.
    /// </summary>
    public static TheoryData<string, string, int> StartFailures => new()
    {
        { "no date header", AntiAddictionSystem.NetworkFailed, 2 },
        { "date host silent", AntiAddictionSystem.NetworkFailed, 2 },
        { "holiday list 500", AntiAddictionSystem.NetworkFailed, 3 },
        { "holiday list not json", AntiAddictionSystem.NetworkFailed, 3 },
    };

    [Theory]
    [MemberData(nameof(StartFailures))]
    public void A_start_up_request_that_fails_shows_the_network_notice_and_OK_asks_again(string failure, string notice, int retry)
    {
        // The failing reply is put in place before the game is built, since the gate sends these
        // requests while it starts. Only the silent host gets the short limit of 400 ms.
        using var g = new MinorGateGame(MinorBirthDay, dateTimeoutMs: failure == "date host silent" ? 400 : 20_000, beforeBuild: (g, _) =>
        {
            switch (failure)
            {
                case "no date header":
                    g.DateHeader = null;
                    break;
                case "date host silent":
                    g.DateReply = LoopbackHttpServer.Silent;
                    break;
                case "holiday list 500":
                    g.Festivals = LoopbackHttpServer.Replying(500, """{"festivals":[]}""");
                    break;
                // The status is 200 here, so it is the body that must be found unusable.
                default:
                    g.Festivals = LoopbackHttpServer.Replying(200, "<html>maintenance</html>");
                    break;
            }
        });

        Assert.Equal((notice, retry), (g.Notice, g.Gate.retry));
        Assert.True(g.Gate.isCovering);
        // Counted before the retry, so the checks below measure only what OK adds, however many
        // requests the start made.
        int dates = g.Sent("/").Length;
        int lists = g.Sent("/drim_festivals.json").Length;

        // Every reply is made good, whichever one failed. The date lies within the permitted hour,
        // so the retry ends at the hours notice with nothing left to repeat.
        g.DateHeader = FridayEvening;
        g.DateReply = null;
        g.Festivals = LoopbackHttpServer.Replying(200, """{"festivals":[]}""");
        g.PressTwiceHolding(g.Gate.btnOk!, "/drim_festivals.json");
        g.Settle();

        // A date check again only for a failed date; the list again from its own address either way.
        Assert.Equal(retry == 2 ? dates + 1 : dates, g.Sent("/").Length);
        // Exactly one more list request, although OK was pressed twice.
        Assert.Equal(lists + 1, g.Sent("/drim_festivals.json").Length);
        Assert.True(g.HoursNotice);
        Assert.Equal(0, g.Gate.retry);
        g.Ok();
        Assert.True(g.Gate.isPlayerThrough);
        Assert.Empty(g.S.T.Logs.Messages(LogLevel.Error));
    }

    /// <summary>
    /// The hour includes 20:00 but not 21:00. A Wednesday counts only when its own date is listed:
    /// an entry that is no date is passed over, and a holiday on the 31st does not open the 30th.
    /// </summary>
    [Theory]
    [InlineData(FridayEvening, """{"festivals":[]}""", true)]
    [InlineData(Friday2100, """{"festivals":[]}""", false)]
    [InlineData(Wednesday2015, """{"festivals":["2026-12-30","not a date"]}""", true)]
    [InlineData(Wednesday2015, """{"festivals":["2026-12-31"]}""", false)]
    public void A_verified_minor_plays_only_from_20_to_21_on_fridays_weekends_and_holidays_by_the_servers_clock(string date, string festivals, bool allowed)
    {
        using var g = new MinorGateGame(MinorBirthDay, date, beforeBuild: (g, _) => g.Festivals = LoopbackHttpServer.Replying(200, festivals));
        Assert.False(g.FormShown);
        Assert.True(g.HoursNotice);
        // The notice appears either way, and retry decides what OK does with it: 0 lets the player
        // in, 4 quits the game.
        Assert.Equal(allowed ? 0 : 4, g.Gate.retry);

        g.Ok();
        if (allowed)
        {
            Assert.True(g.Gate.isPlayerThrough);
            g.S.TapToPlay();
        }
        else
        {
            Assert.True(g.S.T.Engine.QuitRequested);
        }
    }

    [Theory]
    [InlineData(FridayEvening, true)]
    [InlineData(Friday2100, false)]
    public void A_minor_verified_through_the_form_is_held_to_the_hours_after_a_fresh_date_check(string date, bool allowed)
    {
        using var g = new MinorGateGame(date: date);
        Assert.True(g.FormShown);
        // Until the form is verified the gate does not know the player's age, so no hours notice
        // is shown, not even at 21:00.
        Assert.False(g.HoursNotice);
        int dates = g.Sent("/").Length;

        g.Submit(Name, MinorId);
        g.Settle();
        // The start already asked for the date once; verifying a minor asks again, so time spent
        // at the form is not missed.
        Assert.Equal(dates + 1, g.Sent("/").Length);
        // The birth date stored is the one read from the number, not something the player typed
        // separately.
        Assert.Equal(MinorBirthDay, g.S.T.Engine.Prefs.GetString(AntiAddictionSystem.BirthDayKey));
        Assert.False(g.FormShown);
        Assert.True(g.HoursNotice);
        Assert.Equal(allowed ? 0 : 4, g.Gate.retry);
        g.Ok();
        Assert.Equal(allowed, g.Gate.isPlayerThrough);
        Assert.Equal(!allowed, g.S.T.Engine.QuitRequested);
    }

    [Fact]
    public void A_minor_let_in_at_20_59_is_stopped_at_21_00_while_playing()
    {
        using var g = new MinorGateGame(MinorBirthDay, Friday2059);
        g.Ok();
        Assert.True(g.Gate.isPlayerThrough);
        g.S.TapToPlay();
        // Measured in unscaled time, so the length of play does not depend on the game's time
        // scale.
        double letIn = g.S.T.Time.unscaledTimeAsDouble;

        // The check that repeats while play goes on allocates nothing.
        Assert.Equal(0, Rollway.Testing.SteadyAllocation.Bytes(() => Assert.True(g.Gate.MinorsCheck())));

        // About 60 s are left until 21:00 and a check follows within 3 s, so 70 s is enough.
        Assert.True(g.S.T.Runner.Until(() => g.HoursNotice, 70f));

        // Stopped by the server's clock at the first check from 21:00 on (checks are 3 s apart), while in play.
        var stopped = g.Gate.ServerNow!.Value;
        // The extra 0.1 s beyond the 3 s between checks leaves room for whole frames.
        Assert.InRange(stopped, DateTimeOffset.Parse(Friday2100, CultureInfo.InvariantCulture), DateTimeOffset.Parse(Friday2100, CultureInfo.InvariantCulture).AddSeconds(3.1));
        // Rules out an early stop. It asks for 55 s and not 60, because part of the last minute
        // passes before the player is let in.
        Assert.True(g.S.T.Time.unscaledTimeAsDouble - letIn > 55);
        Assert.Equal(GameState.Play, g.S.Game.gameState);
        Assert.Equal(4, g.Gate.retry);
        Assert.True(InputState.Of(g.S.T.Engine).isCovered);
        // Only one date request was made in all, so the clock runs on from the server's first
        // answer and needs no network during play.
        Assert.Single(g.Sent("/"));

        g.Ok();
        Assert.True(g.S.T.Engine.QuitRequested);
    }

    [Fact]
    public void An_adult_with_a_verified_birth_date_plays_with_the_network_down()
    {
        // The stored birth date alone is enough for an adult; neither the date nor the holiday
        // list is needed.
        using var g = new MinorGateGame(AdultBirthDay, reachable: false);
        Assert.True(g.Gate.isPlayerThrough);
        Assert.False(g.Gate.isCovering);
        Assert.Equal(0, g.Server.Connections);
        g.S.TapToPlay();
    }

    [Fact]
    public void A_failed_verification_lets_no_one_through_at_the_next_start()
    {
        // Both starts share this file, which is how the second one sees what the first left. The
        // random name keeps parallel runs apart.
        var prefs = Path.Combine(Path.GetTempPath(), "rollway-gate-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            // An older build left an adult's unverified number in the store.
            using (var first = new MinorGateGame(prefsPath: prefs, beforeBuild: (_, t) => t.Engine.Prefs.SetString(AntiAddictionSystem.IdKey, AdultId)))
            {
                Assert.True(first.FormShown);
                first.Verify = LoopbackHttpServer.Replying(200, """{"code":"FP10001","message":"不一致"}""");
                first.Submit(Name, AdultId);
                first.Settle();
                Assert.Equal("不一致 Code:FP10001", first.Notice);
            }

            using var next = new MinorGateGame(prefsPath: prefs);
            Assert.True(next.FormShown);
            Assert.False(next.Gate.isPlayerThrough);
            Assert.True(next.Gate.isCovering);
            // The old number must be gone from the store as well, even though no verification ever
            // succeeded.
            Assert.False(next.S.T.Engine.Prefs.HasKey(AntiAddictionSystem.IdKey));
            Assert.False(next.S.T.Engine.Prefs.HasKey(AntiAddictionSystem.BirthDayKey));
        }
        finally
        {
            // The pattern also catches files whose names extend that of the preference file, such
            // as its .bak copy.
            foreach (var f in Directory.GetFiles(Path.GetTempPath(), Path.GetFileName(prefs) + "*"))
            {
                File.Delete(f);
            }
        }
    }

    [Fact]
    public void Neither_the_identity_number_nor_the_name_nor_the_app_code_reaches_the_games_files()
    {
        var log = Path.Combine(Path.GetTempPath(), "rollway-gate-" + Guid.NewGuid().ToString("N") + ".log");
        try
        {
            string folder, prefs;
            // The log file is attached before the game is built, so messages from the start are
            // searched too.
            using (var g = new MinorGateGame(beforeBuild: (_, t) => t.Engine.Log.AddSink(new FileLogSink(log))))
            {
                folder = g.S.T.Engine.DataFolder;
                prefs = g.S.T.Engine.Prefs.FilePath;
                // One refused and one accepted verification, then a finished level, take the game
                // through the steps that log, save and record events before the files are read.
                g.Verify = LoopbackHttpServer.Replying(200, """{"code":"FP10001","message":"不一致"}""");
                g.Submit(Name, AdultId);
                g.Settle();
                g.Ok();
                g.Verify = Verified;
                g.S.Click(g.Gate.btnCommit!);
                g.Settle();
                Assert.True(g.Gate.isPlayerThrough);
                g.S.TapToPlay();
                g.S.Finish();
                // Saved explicitly, so the search reads the current preferences and not an earlier
                // state.
                g.S.T.Engine.Prefs.Save();

                // The joined text is empty only if none of the four parts holds anything, so the
                // entries are wiped once the player is through.
                Assert.Equal("", g.Gate.sCode + g.Gate.sName + g.Gate.inputFieldForCode!.text + g.Gate.inputFieldForName!.text);
                var sent = g.Sent(MinorProtectionClient.VerifyPath);
                // Shows that the app code really was in use, without which its absence from the
                // files would prove little.
                Assert.All(sent, r => Assert.Equal("APPCODE " + AppCode, r.Headers["Authorization"]));
                var secrets = new[] { AdultId, Name, AppCode };
                Assert.All(g.S.T.Logs.Lines, l => Assert.DoesNotContain(secrets, s => l.Message.Contains(s, StringComparison.OrdinalIgnoreCase)));
                // The refusal itself does reach the log, so the search above ran over lines
                // written about the verification.
                Assert.Contains(g.S.T.Logs.Lines, l => l.Message.Contains("FP10001", StringComparison.Ordinal));

                // Gathers the data folder, the preference file with its companions, and the log.
                // Distinct drops repeats if the preferences lie inside the data folder.
                var files = Directory.GetFiles(folder, "*", SearchOption.AllDirectories)
                    .Concat(Directory.GetFiles(Path.GetDirectoryName(prefs)!, Path.GetFileName(prefs) + "*"))
                    .Append(log)
                    .Distinct()
                    .ToArray();
                // These checks guard the search itself: if the preferences, the event file or the
                // backup were missing, it would pass without having looked at them.
                Assert.Contains(prefs, files);
                Assert.Contains(Path.Combine(folder, "analytics", "events.jsonl"), files);
                Assert.True(File.Exists(prefs + ".bak"), "the preference file should have a backup by now");
                foreach (var file in files)
                {
                    var text = File.ReadAllText(file);
                    Assert.DoesNotContain(secrets, s => text.Contains(s, StringComparison.OrdinalIgnoreCase));
                }
            }
        }
        finally
        {
            // File.Delete does nothing when the file is absent, so this also works if the log was
            // never rolled over.
            File.Delete(log);
            File.Delete(FileLogSink.PreviousPath(log));
        }
    }

    [Fact]
    public void The_gate_is_absent_where_the_build_leaves_it_off()
    {
        using var s = new game.GameScreens();
        // Inactive objects are searched too, so a gate that was built but hidden would be found.
        Assert.Null(SceneObject.FindObjectOfType<AntiAddictionSystem>(includeInactive: true));
        s.TapToPlay();
    }
}
