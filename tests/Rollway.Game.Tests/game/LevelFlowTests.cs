/*
 * Checks that each way of leaving or resuming a level takes effect once, with levels loading in
 * the background. The theory selects a flow by name, plays to the screen offering its button,
 * double-clicks it and compares the level id, wallet, label and number of live levels with that
 * flow's expected values. The two facts call GameManager directly, which lets them count refusals
 * and see coins taken back. A rebuild spans several frames, so Settle has to run before its end
 * state is read.
 */
using System.Numerics;
using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.Diagnostics;
using Rollway.Engine.Input;
using Rollway.Engine.UI;
using Rollway.Game.Tests.ads;

namespace Rollway.Game.Tests.game;

/// <summary>
/// Every way of leaving a level, pressed twice in a row as an impatient player would, with the levels loading in the
/// background as they do in the game: one level is built at a time, and nothing under the cover takes a press.
/// </summary>
public class LevelFlowTests
{
    /// <summary>Two clicks on the same spot on consecutive frames: a double click.</summary>
    private static void DoubleClick(GameScreens s, Button button)
    {
        var p = button.transform.position;
        // Tap is given an offset from the point (540, 960), so a button at exactly that position
        // is tapped at (0, 0). The position is read once, which keeps the second tap on the same
        // spot even if the first one moves or hides the button.
        var at = new Vector2(p.X - 540, p.Y - 960);
        s.Tap(at);
        s.Tap(at);
    }

    /// <summary>
    /// Waits up to 20 seconds for the build to end, the cover to go and the state to be Create. A
    /// null cover does not count as revealed, because null == false is false.
    /// </summary>
    private static void Settle(GameScreens s)
        => Assert.True(s.Until(() => !s.Game.IsBuildingLevel && s.Game.Restart_UI?.activeSelf == false && s.Game.gameState == GameState.Create, 20f), "the rebuilt level is revealed");

    /// <summary>
    /// A level left standing beside its replacement would make this 2.
    /// </summary>
    private static int LiveLevels() => SceneObject.FindObjectsOfType<Level>().Count;

    private static void DieUntilNoLives(GameScreens s)
    {
        s.LoseEveryBall();

        Assert.True(s.Game.noBallslUI!.activeSelf);
    }

    /// <summary>
    /// Each name except the last has its own case in the switch below; "pause continue" runs
    /// through the default, as would a name added here without a case.
    /// </summary>
    public static TheoryData<string> Flows => ["next", "replay", "pause restart", "skip", "no-balls restart", "no-balls continue", "pause continue"];

    [Theory]
    [MemberData(nameof(Flows))]
    public void A_double_click_on_any_button_that_leaves_or_resumes_a_level_acts_once(string flow)
    {
        // From level 2 on, the complete panel offers the next button and the replay link.
        // The flows through a rewarded video watch it to its end.
        bool video = flow is "skip" or "no-balls continue";
        // Level ids count from zero, so id 1 is the level labelled "2".
        using var s = new GameScreens(levelId: 1, beforeBuild: video ? SimulatedVideos.Desktop() : null, levelLoadAsync: true);
        var g = s.Game;
        var wallet = CoinManager.Instance!;
        int records = 0;
        (int LevelId, int Coins, string Label) expected;
        switch (flow)
        {
            case "next":
                s.TapToPlay();
                s.Finish();
                // Finishing has already raised the id to 2 and paid 100 coins. If the second click
                // advanced again, the id would be 3 and the label "4".
                DoubleClick(s, s.Part(0, 1, 1, 1).GetComponent<Button>()!);
                expected = (2, 100, "3");
                break;
            case "replay":
                s.TapToPlay();
                s.Finish();
                Assert.Equal(100, wallet.coins);
                // The finish paid 100 coins and moved the id from 1 to 2; the replay takes back
                // both, hence (1, 0, "2").
                DoubleClick(s, s.Part(1, 0).GetComponent<Button>()!);
                expected = (1, 0, "2");
                break;
            case "pause restart":
                s.TapToPlay();
                s.Click(g.pauseUI!.GetComponent<Button>()!);
                DoubleClick(s, s.ButtonAt(g.continueUI!, "Card/Restart"));
                expected = (1, 0, "2");
                break;
            case "skip":
                s.TapToPlay();
                s.Die();
                s.T.Runner.Seconds(0.5f);
                SimulatedVideos.WaitForVideo(s);
                DoubleClick(s, g.skipLevelUI!.GetComponent<Button>()!);
                SimulatedVideos.WatchToTheEnd(s);
                expected = (2, 0, "3");
                break;
            case "no-balls restart":
                DieUntilNoLives(s);
                // Read after the last ball is lost, so that the difference checked at the end
                // holds just what the restart button adds.
                records = s.LevelRecords;
                DoubleClick(s, s.ButtonAt(g.noBallslUI!, "Card/Restart"));
                expected = (1, 0, "2");
                break;
            case "no-balls continue":
                DieUntilNoLives(s);
                SimulatedVideos.WaitForVideo(s);
                DoubleClick(s, s.ButtonAt(g.noBallslUI!, "Card/Continue"));
                SimulatedVideos.WatchToTheEnd(s);
                // A reward handed out for both clicks would show in these counts, since the level
                // and the wallet stay the same either way.
                Assert.Equal(1, g.levelDatas!.level_continue);
                Assert.Equal(5, g.levelDatas.level_health_up);
                expected = (1, 0, "2");
                break;
            default:
                s.TapToPlay();
                s.Click(g.pauseUI!.GetComponent<Button>()!);
                DoubleClick(s, s.ButtonAt(g.continueUI!, "Card/Continue"));
                // Resuming must leave the game running at full speed; a second click that paused
                // it again would fail here.
                Assert.Equal(GameState.Play, g.gameState);
                Assert.Equal(1f, s.T.Time.timeScale);
                expected = (1, 0, "2");
                break;
        }

        // The two continue flows keep the level already built, so there is no rebuild to wait for.
        // After "pause continue" the state is Play, and Settle would time out waiting for Create.
        if (flow is not ("no-balls continue" or "pause continue"))
        {
            Settle(s);
        }

        // The extra second gives a wrongly started second build time to show itself before the
        // levels are counted.
        s.T.Runner.Seconds(1f);
        Assert.Equal(1, LiveLevels());
        Assert.Equal(1, g.levelsParent!.childCount);
        Assert.Equal(expected.LevelId, g.levelId);
        Assert.Equal(expected.Coins, wallet.coins);
        Assert.Equal(expected.Label, g.levelIdTexts[0].text);
        if (flow == "no-balls restart")
        {
            // One "lose" record, then the two level starts of a restart.
            Assert.Equal(records + 3, s.LevelRecords);
        }
    }

    [Fact]
    public void A_level_asked_for_while_one_is_being_built_is_refused_and_logged_and_the_one_being_built_is_revealed()
    {
        using var s = new GameScreens(levelLoadAsync: true);
        var g = s.Game;
        s.TapToPlay();
        s.Finish();
        Assert.Equal(1, g.levelId);
        int paid = CoinManager.Instance!.coins;

        // The finish has already raised the id to 1, so this builds that level without raising it
        // again.
        g.NextLevel();
        Assert.True(g.IsBuildingLevel);
        Assert.True(InputState.Of(s.T.Engine).isCovered, "the cover takes the input while the level is built");
        // Marks the end of the log so far, so that only refusals from the six calls below are
        // counted, one for each call.
        int before = s.T.Logs.Lines.Count;
        g.NextLevel();
        g.SkipLevel();
        g.ReplayLevel();
        g.RestartLevel();
        g.RestartLevelCloseAds();
        g.LevelSelect(4);
        var refused = s.T.Logs.Lines.Skip(before).Where(l => l.Message.Contains("refused", StringComparison.Ordinal)).ToList();
        Assert.Equal(6, refused.Count);
        Assert.All(refused, l => Assert.Equal(LogLevel.Warning, l.Level));

        Settle(s);
        s.T.Runner.Seconds(1f);
        Assert.Equal(1, LiveLevels());
        Assert.Equal("Level_2(Clone)", g.level!.Name);
        Assert.Equal(1, g.levelId);
        // The refused ReplayLevel must not have taken the level's payment back, nor the refused
        // SkipLevel and LevelSelect have changed the id above.
        Assert.Equal(paid, CoinManager.Instance.coins);
        Assert.False(InputState.Of(s.T.Engine).isCovered);
    }

    [Fact]
    public void The_level_end_is_taken_back_once_however_often_replay_is_asked_for()
    {
        using var s = new GameScreens(levelId: 1, levelLoadAsync: true);
        var g = s.Game;
        s.TapToPlay();
        s.Finish();
        // The finish left 100 coins and id 2. The first call brings them to 0 and 1; a second
        // take-back would push the id down to 0.
        g.ReplayLevel();
        g.ReplayLevel();
        Assert.Equal(0, CoinManager.Instance!.coins);
        Assert.Equal(1, g.levelId);
        g.ReplayLevelCloseAds();
        Settle(s);

        // In the replayed level there is nothing left to take back.
        g.ReplayLevel();
        Assert.Equal(0, CoinManager.Instance.coins);
        Assert.Equal(1, g.levelId);
    }
}
