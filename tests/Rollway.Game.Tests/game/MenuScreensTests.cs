/*
 * Drives the game's menus as a player would and checks the panels, labels, clips, clocks and log
 * lines that result. Every test builds its own GameScreens and disposes it at the end: its Game is
 * the controller under test, its T gives the frames, time, logs and engine. Helpers such as
 * TapToPlay, Die, LoseEveryBall and Finish bring the game to a state, and running frames or
 * seconds lets animations move on before the next check. Managers are reached through a static
 * Instance, so they are read only after the scene is built. The menu ids met here are 0 main menu,
 * 1 tap prompt after a death, 2 play, 3 pause and 12 debug menu.
 */
using System.Numerics;
using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.Diagnostics;
using Rollway.Engine.Input;
using Rollway.Engine.UI;
using Rollway.Game.Tests.ads;
using Rollway.Testing;

namespace Rollway.Game.Tests.game;

/// <summary>The game's screens on the real game scene and the first level, driven through the pointer where a player would.</summary>
public class MenuScreensTests
{
    [Fact]
    public void Every_panel_label_and_list_the_controller_switches_is_wired_to_a_distinct_object()
    {
        using var s = new GameScreens();
        var g = s.Game;
        GameObject?[] panels = [g.mainUI, g.tapToPlayUI, g.characterSelectionUI, g.coinsUI, g.gameBarUI, g.pauseUI, g.continueUI, g.completeUI, g.customUI, g.rateUs_UI, g.skipLevelUI, g.skipLevelChallengeUI, g.noBallslUI];
        Assert.All(panels, Assert.NotNull);
        // A null check would miss two fields wired to one object. Distinct drops such a repeat, so
        // 13 panels would count as 12 and fail here.
        Assert.Equal(panels.Length, panels.Distinct().Count());
        Assert.NotNull(g.animationUI);
        // Clips are looked up by name, so a missing one is caught here and not in the middle of a
        // menu change. Menu_01 is the clip for starting play and Menu_11 the one for a restart.
        Assert.All(new[] { "Menu_01", "Menu_05", "Menu_06", "Menu_11", "Menu_12" }, c => Assert.NotNull(g.animationUI!.GetClip(c)));
        Assert.NotNull(g.coinText);
        Assert.NotNull(g.coinCollectedText);
        // One mark for each life, which is why the Lives arrays compared in other tests have five
        // entries.
        Assert.Equal(5, g.healths.Count);
        Assert.All(new[] { g.levelTexts.Count, g.levelIdTexts.Count, g.levelCompleteCollectedTexts.Count }, n => Assert.True(n > 0));
        // Each switch appears in two menus. A list with one entry would leave the toggle in the
        // other menu showing the old state.
        Assert.All(new[] { g.musicOnBtns, g.musicOffBtns, g.soundOnBtns, g.soundOffBtns, g.vibrateOnBtns, g.vibrateOffBtns }, l => Assert.Equal(2, l.Count));
        // The coins belong to the level-complete panel, which is off until a level ends, so the
        // search has to include inactive children or it would find none.
        Assert.Equal(5, g.CompletePart(0, 3)!.GetComponentsInChildren<ButtonCoinAnimUI>(includeInactive: true).Length);
        Assert.NotNull(g.slotMachine);
        Assert.Same(g.CompletePart(0, 4), g.slotMachine!.gameObject);
    }

    [Fact]
    public void Requesting_the_current_menu_again_changes_nothing_not_even_the_custom_panel()
    {
        using var s = new GameScreens();
        // The steps build on one another in the same scene: the first leaves the main menu as it
        // is, the second enters play and the third opens the pause menu, hence id 3 at the end.
        foreach (var step in new Action[] { () => { }, s.TapToPlay, () => s.Click(s.Game.pauseUI!.GetComponent<Button>()!) })
        {
            step();
            // Lets the menu change play out first. A snapshot taken in the middle of it could
            // differ a frame later for reasons that have nothing to do with the repeated request.
            s.T.Frames(30);
            // The custom panel is opened directly, without the controller, and serves as a marker:
            // it must still be open after the same id is requested again.
            s.Game.customUI!.SetActive(true);
            var shown = s.Shown;
            int id = s.Game.uiID;
            float scale = s.T.Time.timeScale;
            var clip = s.Game.animationUI!.currentClip;

            s.Game.SetMenuUI(id);
            s.T.Frame();

            Assert.Equal(shown, s.Shown);
            Assert.True(s.Game.customUI.activeSelf);
            Assert.Equal(id, s.Game.uiID);
            Assert.Equal(scale, s.T.Time.timeScale);
            Assert.Same(clip, s.Game.animationUI.currentClip);
            // Closed before the next step, since an open panel takes the presses that land on it
            // and could swallow the tap that starts play.
            s.Game.customUI.SetActive(false);
        }

        Assert.Equal(3, s.Game.uiID);
    }

    [Fact]
    public void The_main_menu_shows_the_level_and_its_dots_and_a_press_anywhere_but_on_a_button_or_panel_starts_play()
    {
        using var s = new GameScreens();
        var g = s.Game;
        Assert.True(g.mainUI!.activeSelf && g.tapToPlayUI!.activeSelf && g.coinsUI!.activeSelf);
        Assert.False(g.gameBarUI!.activeSelf || g.completeUI!.activeSelf || g.continueUI!.activeSelf);
        Assert.Equal("Level", g.levelTexts[0].text);
        Assert.Equal("1", g.levelIdTexts[0].text);

        // The first of five dots is the current level, the next ones are numbered on.
        var dots = GameScreens.Find(g.mainUI, "LevelDots").transform;
        // Each dot holds one child per state, with only the current state's child active. Single
        // throws when none or several are active, so it checks that rule as well as returning the
        // name.
        string Sign(int i) => dots.GetChild(i).Children.Single(c => c.gameObject.activeSelf).gameObject.Name;
        Assert.Equal(["Current", "Next", "Next", "Next", "Next"], Enumerable.Range(0, 5).Select(Sign));
        Assert.Equal("2", dots.GetChild(1).Find("Next/Number")!.GetComponent<TextLabel>()!.text);

        // A press on the settings button opens its panel; a press on the open panel belongs to it.
        s.Click(s.ButtonAt(g.mainUI, "SettingsButton"));
        Assert.True(g.customUI!.activeSelf);
        s.Tap(new Vector2(0, 600));
        Assert.Equal(GameState.Create, g.gameState);
        s.Click(s.ButtonAt(g.customUI, "Card/Close"));
        Assert.False(g.customUI.activeSelf);
        Assert.Equal(GameState.Create, g.gameState);
        // Opening and closing the settings must not count as starting a level. The record appears
        // with the tap below, which raises the count to 1.
        Assert.Equal(0, s.LevelRecords);

        s.TapToPlay();
        Assert.Equal(2, g.uiID);
        Assert.True(g.animationUI!.IsPlaying("Menu_01"));
        Assert.True(g.levelTimeStart);
        Assert.Equal(1, s.LevelRecords);
        // Gives the play clip time to reach its end pose before the hidden panels and the game
        // bar's resting position are checked.
        s.T.Runner.Seconds(0.5f);
        Assert.False(g.mainUI.activeSelf || g.tapToPlayUI.activeSelf);
        Assert.True(g.gameBarUI.activeSelf && g.pauseUI!.activeSelf);
        Assert.Equal(Vector2.Zero, g.gameBarUI.GetComponent<RectTransform>()!.anchoredPosition);
        Assert.Equal([true, true, true, true, true], s.Lives);
    }

    [Fact]
    public void After_a_death_the_tap_prompt_shows_over_the_game_bar_with_the_skip_offer_and_the_level_clock_keeps_running()
    {
        using var s = new GameScreens();
        var g = s.Game;
        s.TapToPlay();
        s.T.Runner.Seconds(0.5f);
        // The offer must be off during the first life, so that finding it on after the death shows
        // the death brought it up.
        Assert.False(g.skipLevelUI!.activeSelf);

        s.Die();
        Assert.Equal(1, g.uiID);
        Assert.True(g.tapToPlayUI!.activeSelf && g.gameBarUI!.activeSelf && g.pauseUI!.activeSelf);
        Assert.False(g.mainUI!.activeSelf);
        Assert.Equal([true, true, true, true, false], s.Lives);

        // The offer pops in from its clip's start.
        Assert.True(g.skipLevelUI.activeSelf);
        Assert.False(g.skipLevelChallengeUI!.activeSelf);
        Assert.True(g.skipLevelUI.transform.localScale.X < 0.5f);
        float clock = g.levelTime;
        // Half a second covers the offer's pop-in to full scale. The clock has to gain more than
        // 0.4 of that 0.5, which leaves some room for whole frame steps.
        s.T.Runner.Seconds(0.5f);
        Assert.Equal(1f, g.skipLevelUI.transform.localScale.X, 3);
        Assert.True(g.levelTime > clock + 0.4f, "the level clock keeps running behind the prompt");
        Assert.Equal(1f, s.T.Time.timeScale);

        // The tap back into play only records menu 2: no second level record, the game bar stays.
        s.TapToPlay();
        Assert.Equal(2, g.uiID);
        Assert.False(g.tapToPlayUI.activeSelf);
        Assert.True(g.gameBarUI.activeSelf);
        Assert.Equal(1, s.LevelRecords);

        // A second death redraws the offer at its end pose.
        s.Die();
        // No extra time is run here: the scale is already 1 after Die, where it was below 0.5
        // after the first death.
        Assert.Equal(1f, g.skipLevelUI.transform.localScale.X, 3);
    }

    [Fact]
    public void Restarting_after_running_out_of_lives_reports_one_lose_and_two_level_starts_and_plays_the_restart_clip()
    {
        using var s = new GameScreens();
        var g = s.Game;
        s.LoseEveryBall();

        Assert.True(g.noBallslUI!.activeSelf);
        Assert.False(g.movingBall!.gameObject.activeSelf);

        // The no-balls panel sits over the tap prompt: a press on it does not start play.
        s.Tap(new Vector2(0, 700));
        Assert.Equal(GameState.Create, g.gameState);

        // Remembers how many lines exist already, so that Skip leaves only those logged from the
        // restart click on and earlier level starts stay out of the counts.
        int before = s.T.Logs.Lines.Count;
        s.Click(s.ButtonAt(g.noBallslUI, "Card/Restart"));
        Assert.True(g.animationUI!.IsPlaying("Menu_11"), "the restart clip plays after the play clip's end pose");
        Assert.False(g.noBallslUI.activeSelf);
        var logged = s.T.Logs.Lines.Skip(before).Select(l => l.Message).ToList();
        Assert.Equal(1, logged.Count(m => m == "level_finish"));
        Assert.Equal(1, logged.Count(m => m == "result : lose"));
        Assert.Equal(2, logged.Count(m => m == "level_start"));
        // FindIndex gives the first message of either kind. It equals the index of level_finish
        // only when the finish is reported before both starts.
        Assert.Equal(logged.IndexOf("level_finish"), logged.FindIndex(m => m is "level_finish" or "level_start"));
        // Goes with the two level starts: each reports that it is not a replay, although the
        // player restarted the same level.
        Assert.Equal(2, logged.Count(m => m == "level_replay : False"));

        s.T.Runner.Seconds(0.5f);
        Assert.True(g.tapToPlayUI!.activeSelf && g.gameBarUI!.activeSelf);
        Assert.False(g.mainUI!.activeSelf);
        // An active prompt can still be invisible through its CanvasGroup, so its opacity is
        // checked as well once the restart clip has run.
        Assert.Equal(1f, g.tapToPlayUI.GetComponent<CanvasGroup>()!.alpha);
        Assert.Equal([true, true, true, true, true], s.Lives);
        Assert.True(g.movingBall.gameObject.activeSelf);
        s.TapToPlay();
    }

    [Fact]
    public void Continuing_after_running_out_of_lives_refills_them_and_the_next_press_plays_on()
    {
        // The simulated videos are set up through beforeBuild, so they are in place before the
        // game scene is built.
        using var s = new GameScreens(beforeBuild: SimulatedVideos.Desktop());
        var g = s.Game;
        s.LoseEveryBall();

        // The order matters: a video has to be ready before the button is pressed, and it has to
        // run to its end before the refilled lives are checked.
        SimulatedVideos.WaitForVideo(s);
        s.Click(s.ButtonAt(g.noBallslUI!, "Card/Continue"));
        SimulatedVideos.WatchToTheEnd(s);
        Assert.False(g.noBallslUI!.activeSelf);
        Assert.False(TKSDKManager.Instance!.isNativeAdShown);
        Assert.Equal([true, true, true, true, true], s.Lives);
        Assert.True(g.movingBall!.gameObject.activeSelf);
        Assert.Equal(GameState.Create, g.gameState);
        Assert.True(g.tapToPlayUI!.activeSelf);
        s.TapToPlay();
    }

    /// <summary>
    /// Level ids count from 0, while the player sees them from 1. The alternate layout falls on ids
    /// 3, 8 and 13, which leave 3 when divided by 5 and are shown as levels 4, 9 and 14. Ids 0, 1
    /// and 4 cover the first level and both neighbours of an alternate one.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(8, true)]
    [InlineData(13, true)]
    public void The_level_complete_panel_takes_the_alternate_layout_on_every_fifth_level_and_the_native_ad_on_the_others(int levelId, bool alternate)
    {
        using var s = new GameScreens(levelId);
        s.TapToPlay();
        s.Finish();

        // Finish has already moved the game on to the next level, so the checks below go by the
        // parameter, the level just completed, and not by the controller's current id.
        Assert.Equal(levelId + 1, s.Game.levelId);
        Assert.Equal(!alternate, TKSDKManager.Instance!.isNativeAdShown);
        Assert.Equal(alternate, TKSDKManager.Instance.isBannerShown);

        // Each path is a run of indices leading down into the level-complete panel. activeSelf
        // ignores the parents, so a part can count as shown while the branch above it is off.
        bool[] Shown(params int[][] paths) => paths.Select(p => s.Part(p).activeSelf).ToArray();
        // The first two pairs are alternatives: index 0 belongs to the alternate layout and index
        // 1 to the usual one. Of the last pair, the first is on only in the usual layout, and the
        // second, the summary row, is off in both because it waits for the coin burst to end.
        Assert.Equal([alternate, !alternate, alternate, !alternate, !alternate, false], Shown([0, 0, 0], [0, 0, 1], [0, 1, 0], [0, 1, 1], [0, 2, 0], [0, 2, 1]));
        Assert.Equal(alternate, s.Part(0, 0, 0, 1).activeInHierarchy);
        Assert.False(s.Part(0, 0, 1, 0).activeInHierarchy);
        Assert.Equal(alternate ? -120f : 200f, s.Part(1).transform.localPosition.Y);
        // Parts 4 and 5 share one position in the usual layout and separate in the alternate one.
        // Part (0, 2) below stays at 500 in both, so moving it along with the others would fail.
        Assert.Equal(alternate ? new Vector3(0, 90, 0) : new Vector3(0, 690, 0), s.Part(4).transform.localPosition);
        Assert.Equal(alternate ? new Vector3(175, -470, 0) : new Vector3(0, 690, 0), s.Part(5).transform.localPosition);
        Assert.Equal(alternate ? Vector3.Zero : new Vector3(0, 300, 0), s.Part(0, 1).transform.localPosition);
        Assert.Equal(new Vector3(0, 500, 0), s.Part(0, 2).transform.localPosition);

        // The very first level offers only the big continue button; later ones the next button and the replay link.
        bool first = levelId == 0;
        // Level 0 expects only the third entry, the big continue button. Other levels expect the
        // second, the next button, and the last, the replay link. This holds on alternate levels
        // too, where the branch (0, 1, 1) itself is off.
        Assert.Equal([false, !first, first, false, false, !first], Shown([0, 1, 1, 0], [0, 1, 1, 1], [0, 1, 1, 2], [0, 1, 1, 3], [0, 1, 2], [1, 0]));
        Assert.Equal([false, false], Shown([0, 2, 1, 3], [0, 2, 1, 4]));
        // Checked with activeSelf because the summary row above this label is still off at this
        // moment.
        var collected = s.Part(0, 2, 1, 0);
        Assert.True(collected.activeSelf);
        Assert.Equal("Collected", collected.GetComponent<TextLabel>()!.text);

        // The coin counter moves down beside the panel, which hides the game bar and the main menu.
        Assert.Equal(820f, s.Game.coinsUI!.transform.GetChild(0).localPosition.Y);
        Assert.True(s.Game.completeUI!.activeSelf);
        Assert.False(s.Game.gameBarUI!.activeSelf || s.Game.mainUI!.activeSelf || s.Game.skipLevelUI!.activeSelf);
    }

    [Fact]
    public void The_panel_positions_saved_at_the_first_level_end_come_back_after_an_alternate_layout()
    {
        // Id 3 makes the very first level end an alternate one, so the positions are saved and the
        // parts moved in the same step. Saving after the move would bring back 90 at the next
        // level end instead of 690.
        using var s = new GameScreens(3);
        s.TapToPlay();
        s.Finish();
        Assert.Equal(new Vector3(0, 90, 0), s.Part(4).transform.localPosition);

        // The alternate layout has its own button at (0, 1, 0), as the usual branch (0, 1, 1) is
        // off there.
        s.Click(s.Part(0, 1, 0).GetComponent<Button>()!);
        s.WaitForMainMenu();
        var g = s.Game;
        Assert.True(g.mainUI!.activeSelf && g.tapToPlayUI!.activeSelf);
        Assert.False(g.completeUI!.activeSelf || g.gameBarUI!.activeSelf);
        Assert.Equal(GameUiBuilder.CoinCounterHeight, g.coinsUI!.transform.GetChild(0).localPosition.Y);
        Assert.Equal("5", g.levelIdTexts[0].text);

        // Id 4 is a usual level, so this second level end has to put back what the alternate
        // layout moved.
        s.TapToPlay();
        s.Finish();
        Assert.Equal(new Vector3(0, 690, 0), s.Part(4).transform.localPosition);
        Assert.Equal(new Vector3(0, 690, 0), s.Part(5).transform.localPosition);
        Assert.Equal(new Vector3(0, 300, 0), s.Part(0, 1).transform.localPosition);
        Assert.True(s.Part(0, 1, 1, 1).activeSelf);
        Assert.True(s.Part(1, 0).activeSelf);
    }

    /// <summary>
    /// The German row expects the English words, so that language must not end up with empty
    /// labels. The two Chinese rows share the collected text but not the level words, so one cannot
    /// stand in for the other.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.English, "Level", "Bonus Level", "Collected")]
    [InlineData(SystemLanguage.German, "Level", "Bonus Level", "Collected")]
    [InlineData(SystemLanguage.Turkish, "Seviye", "Bonus Seviyesi", "Toplanan")]
    [InlineData(SystemLanguage.Russian, "Уровень", "Бонус-уровень", "Собрано")]
    [InlineData(SystemLanguage.ChineseSimplified, "关卡", "奖励关卡", "已收集")]
    [InlineData(SystemLanguage.ChineseTraditional, "關卡", "獎勵關卡", "已收集")]
    public void The_level_label_and_the_collected_label_speak_the_games_language(SystemLanguage language, string level, string bonus, string collected)
    {
        // The language is set before the scene is built, so the labels are first written in it.
        // Disposal runs in reverse order, so the scene goes before the language setting does.
        using var _ = LocalizationManager.Use(language);
        using var s = new GameScreens();
        var label = s.Game.levelTexts[0];
        Assert.Equal(level, label.text);
        Assert.Same(UiFont.ForLanguage(language), label.resolvedFont);

        // The next build of the template is a bonus level.
        LevelManager.Instance!.currentLevel!.GetComponent<Level>()!.levelType = LevelType.BONUS;
        s.Game.RestartLevel();
        // Waits for the new level and for the restart cover to be gone. A missing Restart_UI gives
        // null, which is not equal to false, so the wait would run out after five seconds and
        // fail.
        Assert.True(s.T.Runner.Until(() => s.Game.level?.levelType == LevelType.BONUS && s.Game.Restart_UI?.activeSelf == false, 5f));
        Assert.Equal(bonus, label.text);
        Assert.Equal("1", s.Game.levelIdTexts[0].text);
        Assert.True(s.Game.coinCollectedText!.transform.parent!.gameObject.activeSelf, "a bonus level counts its coins on the game bar");

        s.TapToPlay();
        s.Finish();
        Assert.Equal(collected, s.Part(0, 2, 1, 0).GetComponent<TextLabel>()!.text);
        Assert.True(s.Part(0, 1, 1, 1).activeSelf, "a bonus level gets the next button even as the first level");
    }

    [Fact]
    public void A_burst_of_five_coins_showing_23_counts_the_coin_counter_up_as_each_lands_even_with_the_game_paused()
    {
        using var s = new GameScreens();
        s.TapToPlay();
        s.Finish();
        var g = s.Game;
        Assert.Equal("0", g.coinText!.text);

        var burst = s.Part(0, 3);
        var coins = burst.GetComponentsInChildren<ButtonCoinAnimUI>(includeInactive: true);
        // 23 over five coins gives 4 each with 3 left over, and the last coin takes the rest: 4 +
        // 3 = 7.
        ButtonCoinAnimUI.ShareAmong(g.completeUI!, 23);
        Assert.Equal([4, 4, 4, 4, 7], coins.Select(c => c.coin));

        // Replay the burst frozen: the flight runs on the unscaled clock, the burst's end waits for game time.
        g.timePause = true;
        // Switching the burst off and on again starts its coins anew, now carrying the shared
        // amounts.
        burst.SetActive(false);
        burst.SetActive(true);
        var counts = new List<string>();
        var frames = new HashSet<Sprite?>();
        var counter = g.coinsUI!.transform.Find("CoinCounter/CoinIcon")!.position;
        Assert.True(s.T.Runner.Until(() =>
        {
            // Stores a text only when it differs from the last one, so the list holds steps and
            // not frames: 4, 8, 12, 16, then 16 + 7 = 23. Two coins landing in the same frame
            // would skip a step and fail the comparison.
            if (counts.Count == 0 || counts[^1] != g.coinText.text)
            {
                counts.Add(g.coinText.text);
            }

            frames.Add(coins[0].GetComponent<Image>()!.sprite);

            return coins.All(c => !c.active);
        }, 3f));

        Assert.Equal(["0", "4", "8", "12", "16", "23"], counts);
        Assert.True(frames.Count >= 8, "a coin spins through its frames on the way");
        Assert.All(coins, c => Assert.True(Vector3.Distance(counter, c.transform.position) < 1f));
        // All coins have landed, yet the row stays off, because the end of the burst waits for
        // game time and the game is still paused.
        Assert.False(s.Part(0, 2, 1).activeSelf);

        g.timePause = false;
        s.T.Runner.Seconds(0.3f);
        Assert.True(s.Part(0, 2, 1).activeSelf, "the summary row comes up once the burst is over");
        // The row shows the 100 collected in the level. Sharing out 23 changed only what the
        // flying coins carry.
        Assert.Equal("100", s.Part(0, 2, 1, 1).GetComponent<TextLabel>()!.text);
    }

    /// <summary>
    /// The collected figure is 200 after the doubled claim and the multiplier figure is 100. Each
    /// flag brings its own figure to 0 and leaves the other alone; the last row, with both off,
    /// shows that landing coins change neither.
    /// </summary>
    [Theory]
    [InlineData(true, false, 0, 100)]
    [InlineData(false, true, 200, 0)]
    [InlineData(false, false, 200, 100)]
    public void Landing_coins_can_take_their_amount_off_the_collected_figure_or_the_multipliers(bool removeCollected, bool removeClaim, int collectedAfter, int claimAfter)
    {
        using var s = new GameScreens();
        var g = s.Game;
        // A fresh slot machine on a bare object takes the place of the scene's own. It has to be
        // assigned before Finish, which puts the level's 100 coins on it.
        g.slotMachine = new GameObject("Multiplier").AddComponent<SlotMachine>();
        s.TapToPlay();
        s.Finish();
        Assert.Equal(100, g.slotMachine.coinscollected);

        // A doubled claim: the five coins of 20 now stand for 40 each on the counter.
        g.SetCoinClaim(2, true, false);
        var burst = s.Part(0, 3);
        var coins = burst.GetComponentsInChildren<ButtonCoinAnimUI>(includeInactive: true);
        foreach (var coin in coins)
        {
            coin.removeCoinUi = removeCollected;
            coin.removeCoinClaimUi = removeClaim;
        }

        burst.SetActive(false);
        burst.SetActive(true);
        Assert.True(s.T.Runner.Until(() => coins.All(c => !c.active), 3f));

        Assert.Equal("200", g.coinText!.text);
        Assert.Equal(collectedAfter, g.coinsCollected);
        Assert.All(g.levelCompleteCollectedTexts, l => Assert.Equal(collectedAfter.ToString(System.Globalization.CultureInfo.InvariantCulture), l.text));
        // Coins worth 200 on the counter land against a figure of 100, and the result has to be 0,
        // not a negative number.
        Assert.Equal(claimAfter, g.slotMachine.coinscollected);
        // The label on screen reads 200 while the balance stays at 100, so landing coins must not
        // be taken as a payment.
        Assert.Equal(100, CoinManager.Instance!.coins);
    }

    [Fact]
    public void The_pause_menu_freezes_the_game_until_continue_and_the_app_going_to_the_background_brings_it_up()
    {
        using var s = new GameScreens();
        var g = s.Game;
        s.TapToPlay();
        s.T.Runner.Seconds(0.5f);

        s.Click(g.pauseUI!.GetComponent<Button>()!);
        Assert.Equal(3, g.uiID);
        Assert.True(g.continueUI!.activeSelf);
        Assert.False(g.pauseUI.activeSelf);
        Assert.Equal(0f, s.T.Time.timeScale);
        Assert.True(SoundManager.Instance!.pause);
        float clock = g.levelTime;
        var ball = g.movingBall!.transform.position;
        // Time passes for the runner but not for the game, as the time scale is 0. The clock and
        // the ball are therefore compared exactly, with no tolerance.
        s.T.Runner.Seconds(1f);
        Assert.Equal(clock, g.levelTime);
        Assert.Equal(ball, g.movingBall.transform.position);

        s.Click(s.ButtonAt(g.continueUI, "Card/Continue"));
        Assert.Equal(2, g.uiID);
        Assert.False(g.continueUI.activeSelf);
        Assert.Equal(1f, s.T.Time.timeScale);
        Assert.False(SoundManager.Instance.pause);
        s.T.Runner.Seconds(0.2f);
        Assert.True(g.levelTime > clock);

        // Stands for the app going to the background: the pause menu has to come up without any
        // click.
        s.T.Engine.SetPaused(true);
        Assert.Equal(3, g.uiID);
        Assert.True(g.continueUI.activeSelf);

        // Back in front, the game stays paused until the player presses continue, and says so.
        s.T.Engine.SetPaused(false);
        s.T.Runner.Seconds(0.2f);
        Assert.Equal(3, g.uiID);
        Assert.True(g.continueUI.activeSelf);
        Assert.Equal(0f, s.T.Time.timeScale);
        Assert.Contains(s.T.Logs.Lines, l => l.Message == "Back in the foreground: the game stays paused until Continue.");
    }

    [Fact]
    public void The_skip_offer_skips_the_level_and_the_challenge_offer_and_no_level_are_handled()
    {
        using var s = new GameScreens(beforeBuild: SimulatedVideos.Desktop());
        var g = s.Game;
        s.TapToPlay();
        s.Die();
        s.T.Runner.Seconds(0.5f);
        SimulatedVideos.WaitForVideo(s);
        // Keeps hold of this level's record, because the skip moves the game on to the next level.
        // The result has to be written into this very object.
        var record = g.levelDatas!;
        s.Click(g.skipLevelUI!.GetComponent<Button>()!);
        SimulatedVideos.WatchToTheEnd(s);
        Assert.Equal("leave", record.level_result);
        Assert.Equal(1, g.levelId);
        s.WaitForMainMenu();
        Assert.False(g.skipLevelUI.activeSelf);
        Assert.Equal("2", g.levelIdTexts[0].text);

        g.level!.levelType = (LevelType)2;
        // Setting this property is what switches the offers. It goes by the level's type, so the
        // type is changed first, and only one of the two offers may be on.
        g.skipLevelMenuActive = true;
        Assert.True(g.skipLevelChallengeUI!.activeSelf);
        Assert.False(g.skipLevelUI.activeSelf);

        g.level = null;
        // With no level there is nothing to skip: a request to show the offer has to read back as
        // false and leave both panels off, without throwing.
        g.skipLevelMenuActive = true;
        Assert.False(g.skipLevelMenuActive);
        Assert.False(g.skipLevelUI.activeSelf || g.skipLevelChallengeUI.activeSelf);
    }

    /// <summary>
    /// The limit lies between 3 and 4 earlier showings: 3 still prompts and raises the count to 4,
    /// while 4 goes to the store and leaves the count alone. The last row gets there through the
    /// rating, with no showings at all.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true, "rateUsShow: 1")]
    [InlineData(0, 3, true, "rateUsShow: 4")]
    [InlineData(0, 4, false, "RateApp")]
    [InlineData(4, 0, false, "RateApp")]
    public void The_rate_prompt_shows_until_the_player_rated_or_saw_it_more_than_three_times_and_then_opens_the_store(int rated, int shows, bool prompt, string log)
    {
        using var s = new GameScreens();
        var rate = RateUsManager.Instance!;
        rate.rateUs = rated;
        rate.rateUsShow = shows;

        s.Game.RateUsMenu(true);

        Assert.Equal(prompt, s.Game.rateUs_UI!.activeSelf);
        Assert.Contains(s.T.Logs.Lines, l => l.Message == log);
        Assert.Equal(prompt ? shows + 1 : shows, rate.rateUsShow);
        Assert.Equal(!prompt, s.T.Logs.Lines.Any(l => l.Message == AppInfo.StorePageLog));
        if (prompt)
        {
            // The prompt sits over the tap prompt until the player answers.
            s.Tap(new Vector2(0, 700));
            Assert.Equal(GameState.Create, s.Game.gameState);
            s.Click(s.ButtonAt(s.Game.rateUs_UI, "Card/Later"));
            Assert.False(s.Game.rateUs_UI.activeSelf);
        }
    }

    [Fact]
    public void The_main_menu_asks_for_a_rating_when_it_returns_after_a_level_the_rate_rules_allow()
    {
        using var s = new GameScreens();
        s.TapToPlay();
        s.Finish();
        // Lowers the threshold to 1, the level id reached by finishing level 0, so the very next
        // return to the main menu qualifies. It has to be set before the click that leads back
        // there.
        RateUsManager.Instance!.rateUsLevelMin_01 = 1;
        s.Click(s.Part(0, 1, 1, 2).GetComponent<Button>()!);
        s.WaitForMainMenu();
        Assert.True(s.Game.rateUs_UI!.activeSelf);
        Assert.Equal(1, RateUsManager.Instance.rateUsShow);
    }

    /// <summary>
    /// The unlock count has to match exactly: 4 clicks are too few and 6 too many, and only 5 open
    /// the menu. With oneClick set, the second button opens it without any earlier clicks.
    /// </summary>
    [Theory]
    [InlineData(4, false, false)]
    [InlineData(5, false, true)]
    [InlineData(6, false, false)]
    [InlineData(0, true, true)]
    public void The_hidden_debug_menu_opens_only_after_the_unlock_count_of_clicks(int clicks, bool oneClick, bool opens)
    {
        using var s = new GameScreens();
        var hidden = s.Root.GetComponentInChildren<DebuggerMenu>()!;
        hidden.oneClick = oneClick;
        for (int i = 0; i < clicks; i++)
        {
            s.Click(hidden.debugButton1!);
        }

        s.Click(hidden.debugButton2!);
        var panel = GameScreens.Find(s.Root, "DebugUI");
        Assert.Equal(opens, panel.activeSelf);
        Assert.Equal(opens ? 12 : 0, s.Game.uiID);
        // The second button clears the count whether or not the menu opened, so a failed attempt
        // does not carry over into the next one.
        Assert.Equal(0, hidden.clickCount);
        Assert.Equal(GameState.Create, s.Game.gameState);

        if (opens)
        {
            // Its vibration control steps the tap length 9 -> 10 -> 0; closing it returns to the main menu.
            var type = GameScreens.Find(panel, "Card/VibrationType").GetComponent<TextLabel>()!;
            s.Click(s.ButtonAt(panel, "Card/VibrationNext"));
            s.Click(s.ButtonAt(panel, "Card/VibrationNext"));
            Assert.Equal("0", type.text);
            Assert.Contains(s.T.Logs.Lines, l => l.Message == "vibrate: 0");
            s.Click(s.ButtonAt(panel, "Card/Close"));
            s.T.Runner.Seconds(0.5f);
            Assert.False(panel.activeSelf);
            Assert.Equal(0, s.Game.uiID);
            Assert.True(s.Game.mainUI!.activeSelf && s.Game.tapToPlayUI!.activeSelf);
        }
    }

    [Fact]
    public void The_toggles_start_from_the_saved_switches_and_a_click_flips_and_saves_one_in_every_menu()
    {
        // The saved value has to exist before the scene is built, since the toggles take their
        // first state from it. Music has no saved value here and starts on.
        using var s = new GameScreens(beforeBuild: t => t.Engine.Prefs.SetInt("SOUND", 0));
        var g = s.Game;
        // Lists the on objects of both menus first and then the off objects, so true, true, false,
        // false means the switch is on in both menus.
        bool[] States(List<GameObject> on, List<GameObject> off) => on.Concat(off).Select(o => o.activeSelf).ToArray();
        Assert.Equal([true, true, false, false], States(g.musicOnBtns, g.musicOffBtns));
        Assert.Equal([false, false, true, true], States(g.soundOnBtns, g.soundOffBtns));

        s.Click(s.ButtonAt(g.mainUI!, "SettingsButton"));
        s.Click(s.ButtonAt(g.customUI!, "Card/VibrationToggle"));
        Assert.Equal([false, false, true, true], States(g.vibrateOnBtns, g.vibrateOffBtns));
        // The default of 1 is the opposite of the expected 0, so a click that saved nothing would
        // fail. The sound check at the end uses 0 against 1 in the same way.
        Assert.Equal(0, s.T.Engine.Prefs.GetInt("VIBRATION", 1));
        int taps = VibrationManager.Instance!.vibrations;
        // With the switch off, the call must leave the counter where it was, which shows that the
        // toggle reaches the manager and not just the buttons.
        VibrationManager.Instance.Vibrate();
        Assert.Equal(taps, VibrationManager.Instance.vibrations);

        s.Click(s.ButtonAt(g.customUI!, "Card/SoundToggle"));
        Assert.Equal([true, true, false, false], States(g.soundOnBtns, g.soundOffBtns));
        Assert.Equal(1, s.T.Engine.Prefs.GetInt("SOUND", 0));
    }
}
