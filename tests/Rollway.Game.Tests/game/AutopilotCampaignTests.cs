/*
 * Attaches an autopilot campaign to a built game, steps frames until it reports that it is done,
 * and checks its results, the wallet and the log. One test crosses three levels with rate prompts
 * between them. The other adds a level with an uncrossable gap to a temporary copy of the content
 * and watches the no-balls panel come and go.
 */
using com.qev.game;
using Rollway.Engine;
using Rollway.Testing;

namespace Rollway.Game.Tests.game;

/// <summary>The autopilot through the game's whole loop, with nothing but the pointer, on the game's own background loads.</summary>
public class AutopilotCampaignTests
{
    private static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// maxSeconds goes to the campaign, while the 600 seconds bound the whole wait, so a campaign
    /// that never gets done fails here instead of hanging.
    /// </summary>
    private static AutopilotCampaign Play(TestEngine t, GameManager game, int levels, float maxSeconds = 120f)
    {
        var campaign = AutopilotCampaign.Attach(game, levels, maxSeconds);
        Assert.True(t.Runner.Until(() => campaign.Done, 600f), $"the campaign ends ({campaign.Results.Count} levels so far)");
        return campaign;
    }

    [Fact]
    public void Rate_prompts_between_levels_are_put_off_with_their_own_button_and_the_run_goes_on()
    {
        using var t = new TestEngine(contentRoot: Content);
        var game = GameSceneBuilder.Build(t.Engine);
        // The prompt may show from the second level on (never on the level the run started on): before levels 2 and 3.
        var rate = RateUsManager.Instance!;
        (rate.rateUsLevelMin_01, rate.rateUsLevelMin_02, rate.rateUsLevelMin_03) = (1, 2, 3);

        var campaign = Play(t, game, levels: 3);

        Assert.True(campaign.AllFinished, string.Join(" / ", campaign.Results));
        Assert.Equal([1, 2, 3], campaign.Results.Select(r => r.Level));
        Assert.Equal(2, t.Logs.Lines.Count(l => l.Message.Contains("rateUs: ", StringComparison.Ordinal)));
        Assert.DoesNotContain(t.Logs.Lines, l => l.Message.Contains("RateApp", StringComparison.Ordinal));
        Assert.False(game.rateUs_UI!.activeSelf);
        // Holds when the wallet started empty and the coins of each level were banked exactly
        // once.
        Assert.Equal(campaign.Results.Sum(r => r.Coins), CoinManager.Instance!.coins);
        // levelId counts from zero, so 3 after three finishes points at the fourth level.
        Assert.Equal(3, game.levelId);
    }

    [Fact]
    public void A_level_it_cannot_cross_ends_the_run_as_not_finished_after_restarting_from_the_no_balls_panel()
    {
        // The random suffix keeps runs at the same time out of each other's folder.
        var content = Path.Combine(Path.GetTempPath(), "rollway-gap-" + Guid.NewGuid().ToString("N"));
        try
        {
            AutopilotRunTests.CopyFolder(Content, content);
            File.WriteAllText(Path.Combine(content, "Levels", "Normal", "Level_99.json"), AutopilotRunTests.GapLevel(deathZone: true));
            using var t = new TestEngine(contentRoot: content);
            var game = GameSceneBuilder.Build(t.Engine, [99]);
            int restarts = 0;
            bool shown = false;
            new GameObject("Watch").AddComponent<ActionBehaviour>().onLateUpdate = () =>
            {
                // Counts the moment the panel closes: shown still holds the previous frame's
                // state, so hidden, shown, shown, hidden adds one. It must be updated after this
                // line, or the change would go unseen.
                restarts += shown && !game.noBallslUI!.activeSelf ? 1 : 0;
                shown = game.noBallslUI!.activeSelf;
            };

            var campaign = Play(t, game, levels: 3, maxSeconds: 40f);

            var result = Assert.Single(campaign.Results);
            Assert.False(result.Finished, result.ToString());
            Assert.False(campaign.AllFinished);
            // A level starts with five lives and a fall costs one, so the panel takes at least
            // five falls to appear.
            Assert.True(result.Falls >= 5, result.ToString());
            Assert.True(restarts >= 1, "the no-balls panel's restart was pressed");
            Assert.Equal(0, game.levelId);
        }
        finally
        {
            // The engine is declared inside the try block, so it is disposed before its content
            // folder is deleted.
            Directory.Delete(content, recursive: true);
        }
    }
}
