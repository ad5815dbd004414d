/*
 * Follows the rate prompt from its offer to the stored answer, then checks outgoing links, the
 * version report and the debug menu's delete question. The prompt and menu tests build a full
 * GameScreens and mostly press its real buttons, while the link tests put a RecordingOpener or a
 * small shell script in place of the system's opener, so no browser starts. Much of the state is
 * reached through singletons such as RateUsManager.Instance, which belong to the scene, so the
 * scene has to be built before they are read.
 */
using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.Input;
using Rollway.Engine.UI;
using Rollway.Game.Tests.ads;
using Rollway.Game.Tests.game;
using Rollway.Testing;

namespace Rollway.Game.Tests.device;

/// <summary>When the rate prompt is offered, what an answer does, the links and the version check.</summary>
public class RatePromptTests
{
    /// <summary>
    /// Reports success for whatever it is given, so a refusal seen in a test comes from the code
    /// that calls it. It keeps the AbsoluteUri, which is the escaped form of the link.
    /// </summary>
    private sealed class RecordingOpener : ILinkOpener
    {
        public List<string> Opened { get; } = [];

        public bool Open(Uri link, out string? error)
        {
            Opened.Add(link.AbsoluteUri);
            error = null;
            return true;
        }
    }

    /// <summary>
    /// Level ids count from zero. Starting at 9, the prompt comes at 10, the first id that allows
    /// it; starting at 10, that id is the run's first level, so the prompt waits for 11.
    /// </summary>
    [Theory]
    [InlineData(9)]
    [InlineData(10)]
    public void A_run_is_never_asked_on_the_level_it_started_on_and_is_asked_at_the_next_from_level_10(int startLevel)
    {
        using var s = new GameScreens(levelId: startLevel);
        Assert.False(s.Game.rateUs_UI!.activeSelf, "no prompt on the main menu the run starts with");

        s.TapToPlay();
        s.Finish();
        PressTheWayOn(s);
        s.WaitForMainMenu();

        Assert.True(s.Game.rateUs_UI.activeSelf, $"the prompt should be offered at level id {startLevel + 1}");
        // The offer itself is counted and stored, before any answer is given.
        Assert.Equal(1, RateUsManager.Instance!.rateUsShow);
        Assert.Equal(1, s.T.Engine.Prefs.GetInt(RateUsManager.ShowKey));
    }

    /// <summary>
    /// The number of earlier shows picks the level needed: none needs 10, one needs 15, two need
    /// 20, and after three no level is enough. So one show at level 14 is refused and at 15
    /// accepted. A stored rating, or being on the run's first level, refuses regardless.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10, 9, true)]
    [InlineData(0, 0, 10, 10, false)]
    [InlineData(0, 0, 9, 8, false)]
    [InlineData(0, 1, 14, 9, false)]
    [InlineData(0, 1, 15, 9, true)]
    [InlineData(0, 2, 20, 9, true)]
    [InlineData(0, 3, 40, 9, false)]
    [InlineData(4, 0, 12, 9, false)]
    public void The_prompt_is_ready_at_most_three_times_from_levels_10_15_and_20_until_a_rating(int rated, int shows, int levelId, int firstLevel, bool ready)
    {
        using var s = new GameScreens();
        var rate = RateUsManager.Instance!;
        rate.rateUs = rated;
        rate.rateUsShow = shows;
        rate.firstLevel = firstLevel;
        LevelManager.Instance!.levelId = levelId;

        Assert.Equal(ready, rate.rateUsShowReady);
        // Read after rateUsShowReady, because it is expected to hold the answer of that last
        // evaluation.
        Assert.Equal(ready, rate.lastReady);
    }

    [Fact]
    public void Four_stars_are_stored_without_an_event_and_a_later_answer_changes_nothing()
    {
        using var s = new GameScreens(levelId: 11);
        var events = new AnalyticsRecorder(readyAtStart: true);
        AppMetrica.Instance!.Attach(events);
        var prompt = s.Game.rateUs_UI!.GetComponent<RatePrompt>()!;
        s.Game.RateUsMenu(true);

        // The button sends nothing before a star is picked.
        s.Click(s.ButtonAt(s.Game.rateUs_UI, "Card/Rate"));
        Assert.True(s.Game.rateUs_UI.activeSelf);

        s.Click(s.ButtonAt(s.Game.rateUs_UI, "Card/Stars/Star_4"));
        Assert.Equal(4, prompt.chosen);
        s.Click(s.ButtonAt(s.Game.rateUs_UI, "Card/Rate"));

        Assert.False(s.Game.rateUs_UI.activeSelf);
        Assert.Equal(4, s.T.Engine.Prefs.GetInt(RateUsManager.RateKey));
        Assert.DoesNotContain("rate_Us", events.Names);

        // This goes straight to the manager, past the closed prompt. The stored 4 must stand, and
        // the five-star event must not be sent for an answer that came too late.
        RateUsManager.Instance!.RateApp(5);
        Assert.Equal(4, RateUsManager.Instance.rateUs);
        Assert.DoesNotContain("rate_Us", events.Names);
        Assert.False(RateUsManager.Instance.rateUsShowReady);
    }

    [Fact]
    public void Five_stars_report_the_level_number_once_and_go_on_to_the_store_which_the_desktop_does_not_have()
    {
        using var s = new GameScreens(levelId: 11);
        var events = new AnalyticsRecorder(readyAtStart: true);
        AppMetrica.Instance!.Attach(events);
        s.Game.RateUsMenu(true);

        s.Click(s.ButtonAt(s.Game.rateUs_UI!, "Card/Stars/Star_5"));
        s.Click(s.ButtonAt(s.Game.rateUs_UI!, "Card/Rate"));
        // Repeats the answer after it has been stored; Assert.Single below fails if the event is
        // sent a second time.
        RateUsManager.Instance!.RateApp(5);

        var rated = Assert.Single(events.Events, e => e.Name == "rate_Us");
        // The event carries the number a player sees, one more than the id: 11 is reported as 12.
        Assert.Equal("12", rated.Parameters.Single(p => p.Key == "level_number").Value.ToString());
        Assert.Equal(5, s.T.Engine.Prefs.GetInt(RateUsManager.RateKey));
        // On the desktop this log line takes the place of opening a store page.
        Assert.Contains(s.T.Logs.Lines, l => l.Message == AppInfo.StorePageLog);
    }

    /// <summary>
    /// The scheme is matched without regard to case. Being absolute is not enough: on Unix, .NET
    /// parses /etc/passwd as an absolute file link, so the scheme has to be checked as well.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/privacy", true)]
    [InlineData("HTTPS://example.com/a?b=c d", true)]
    [InlineData("http://example.com/privacy", false)]
    [InlineData("market://details?id=com.example", false)]
    [InlineData("itms-apps://itunes.apple.com/app/id1", false)]
    [InlineData("[YOUR_PRIMACY_POLICY_PAGE]", false)]
    [InlineData("privacy.html", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("", false)]
    public void Only_absolute_https_links_are_handed_to_the_system(string link, bool opened)
    {
        // The engine is not passed to OpenURL, but its log is where the warning for a refused link
        // is looked for.
        using var t = new TestEngine();
        var opener = new RecordingOpener();

        Assert.Equal(opened, Utilities.OpenURL(link, opener));
        Assert.Equal(opened ? 1 : 0, opener.Opened.Count);
        if (!opened)
        {
            Assert.Contains(t.Logs.Lines, l => l.Level == Rollway.Engine.Diagnostics.LogLevel.Warning && l.Message.StartsWith("Not opened: ", StringComparison.Ordinal));
        }
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_system_opener_gets_the_link_as_one_argument_that_no_shell_reads()
    {
        var folder = Directory.CreateTempSubdirectory("rollway-opener-").FullName;
        try
        {
            var received = Path.Combine(folder, "received");
            var script = Path.Combine(folder, "opener");
            // The script writes its argument count and then each argument, with a bar after each
            // item. A link that arrives whole therefore reads as 1, a bar, the link and a bar,
            // while a link split in two would begin with 2.
            File.WriteAllText(script, $"#!/bin/sh\nprintf '%s|' \"$#\" \"$@\" > '{received}.part' && mv '{received}.part' '{received}'\n");
            File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            // Contains characters a shell would act on: a semicolon, a command substitution and
            // backticks. The expected text goes through Uri too, so escaping done by that class
            // does not count as a difference.
            var link = "https://example.com/a;touch%20x?q=$(id)&r=`id`";

            Assert.True(new SystemLinkOpener(script).Open(new Uri(link), out var error), error);

            // The stand-in runs on its own; it says it is done by renaming its output into place.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            SpinWait.SpinUntil(() => File.Exists(received), TimeSpan.FromSeconds(20));
            Assert.True(File.Exists(received), $"the opener did not run within {clock.Elapsed.TotalSeconds:0} s");
            Assert.Equal("1|" + new Uri(link).AbsoluteUri + "|", File.ReadAllText(received));
            Assert.False(File.Exists(Path.Combine(folder, "x")));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(RuntimePlatform.LinuxPlayer, null, null)]
    [InlineData(RuntimePlatform.Android, null, "https://play.google.com/store/apps/details?id=com.example.rollway")]
    [InlineData(RuntimePlatform.IPhonePlayer, null, "https://apps.apple.com/app/id123")]
    public void The_store_links_follow_the_platform_and_the_social_links_open_everywhere(RuntimePlatform platform, string? rated, string? appPage)
    {
        using var t = new TestEngine();
        var info = new GameObject("Managers").AddComponent<AppInfo>();
        var opener = new RecordingOpener();
        (info.opener, info.APPSTORE_ID, info.BUNDLE_ID, info.FACEBOOK_ID) = (opener, "123", "com.example.rollway", "rollway");
        // The platform and the ids have to be in place before CompleteLinks runs, since the links
        // depend on them.
        InputState.Of(t.Engine).platform = platform;
        t.Frame();
        info.CompleteLinks();

        info.RateApp();
        info.OpenAppPage();
        info.OpenFacebookPage();

        // The phones' store apps have schemes of their own, which a desktop cannot open: only the web pages open.
        Assert.Equal(new[] { rated, appPage, "https://www.facebook.com/rollway" }.OfType<string>(), opener.Opened);
    }

    [Fact]
    public void The_first_run_of_a_version_reports_the_quality_once_and_later_runs_do_not()
    {
        var prefs = Path.Combine(Directory.CreateTempSubdirectory("rollway-version-").FullName, "prefs.json");
        try
        {
            // Both runs share one preferences file but build a new scene each, so the second finds
            // the version that the first stored.
            int[] reports = new int[2];
            for (int run = 0; run < 2; run++)
            {
                using var s = new GameScreens(prefsPath: prefs);
                // As the automatic quality control does once its start-up phase ends.
                AppVersionManager.Instance!.Init();
                var events = LocalAnalyticsBackend.PathIn(s.T.Engine.DataFolder);
                // A missing file means that nothing was reported and counts as 0. The expected 1
                // and then 0 also need the second run's file to be free of the first run's lines.
                reports[run] = File.Exists(events) ? File.ReadAllLines(events).Count(l => l.Contains("\"game_quality\"", StringComparison.Ordinal)) : 0;
                Assert.Equal(Nimbo.AppConfigAsset.For(s.T.Engine).VERSION, s.T.Engine.Prefs.GetString(AppVersionManager.VersionKey));
            }

            Assert.Equal([1, 0], reports);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(prefs)!, recursive: true);
        }
    }

    [Fact]
    public void The_debug_menu_deletes_the_saves_only_after_its_question_is_confirmed()
    {
        using var s = new GameScreens(levelId: 4);
        var root = s.Root;
        var question = GameScreens.Find(root, "DeleteSavesUI");
        GameScreens.Find(root, "DebugUI").SetActive(true);

        s.Click(s.ButtonAt(root, "DebugUI/Card/DeleteSaves"));
        Assert.True(question.activeSelf);
        s.Click(s.ButtonAt(question, "Card/Cancel"));
        Assert.False(question.activeSelf);
        // Cancelling closes the question and leaves the saved level in place.
        Assert.True(s.T.Engine.Prefs.HasKey("LEVEL"));

        s.Click(s.ButtonAt(root, "DebugUI/Card/DeleteSaves"));
        var delete = s.ButtonAt(question, "Card/Delete");
        s.Click(delete);
        // Invokes the handler directly because the question has just closed, as if a second press
        // had come in late. The single log line below shows that the saves were deleted once.
        delete.onClick.Invoke();

        Assert.False(question.activeSelf);
        Assert.False(s.T.Engine.Prefs.HasKey("LEVEL"));
        Assert.Single(s.T.Logs.Lines, l => l.Message == "PreferencesDeleteAll");
    }

    // The level-complete panel's way on: whichever of its next buttons this level's layout shows.
    private static void PressTheWayOn(GameScreens s)
    {
        // First throws if no button has one of these names, so a changed layout fails here and not
        // in a later wait.
        var button = s.Game.completeUI!.GetComponentsInChildren<Button>()
            .First(b => b.gameObject.Name is "Next" or "NextAwesome" or "Continue" or "Collect");
        s.Click(button);
    }
}
