/*
 * Plays the game headless in two long runs. In the first, the autopilot takes levels 1 to 6 in a
 * row, then the engine quits and a new preference store reads the saved progress and coins. In the
 * second, the autopilot rolls to a checkpoint and is switched off, and SidewaysDrag steers the
 * ball off the road until no life is left, after which the level is restarted. The pilot is
 * disabled before the drag is added, so the two do not fight over the ball.
 */
using System.Numerics;
using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.Diagnostics;
using Rollway.Engine.Input;
using Rollway.Engine.Storage;
using Rollway.Testing;

namespace Rollway.Game.Tests.game;

/// <summary>The shipped game played headless from a fresh install: the catalogue in a row, and a ball that keeps falling off.</summary>
public class CampaignPlayTests
{
    private static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    [Fact]
    public void The_autopilot_plays_the_first_six_levels_in_a_row_and_the_progress_and_coins_survive_a_restart_of_the_game()
    {
        using var t = new TestEngine(contentRoot: Content);
        var game = GameSceneBuilder.Build(t.Engine, levelLoadAsync: false);
        var pilot = new GameObject("Autopilot").AddComponent<Autopilot>();
        pilot.game = game;
        var wallet = CoinManager.Instance!;

        for (int level = 1; level <= 6; level++)
        {
            Assert.True(t.Runner.Until(() => game.isGamePlay, 10f), $"level {level} starts");
            Assert.Equal($"Level_{level}(Clone)", game.level!.Name);
            // The wallet carries over between levels, so its balance before the finish is kept to
            // single out this level's gain: 120 before and 80 collected must give 200.
            int before = wallet.coins;

            Assert.True(t.Runner.Until(() => game.uiID == 5, 70f), $"level {level} reaches its finish and its complete screen");
            Assert.InRange(game.coinsCollected, 50, 1000);
            Assert.Equal(before + game.coinsCollected, wallet.coins);
            // Progress has already moved on at the complete screen: after level 1 levelId is 1,
            // the zero-based place of level 2.
            Assert.Equal(level, game.levelId);

            game.NextLevel();
            // The same pilot component serves all six levels, so what it remembers of the finished
            // track is cleared for the next one.
            pilot.ResetProgress();
        }

        // Waits until level 7 is built, so that its name can be checked below.
        Assert.True(t.Runner.Until(() => game.gameState == GameState.Create && !game.IsBuildingLevel, 10f));
        Assert.Equal(6, game.levelId);
        Assert.Equal("Level_7(Clone)", game.level!.Name);
        int coins = wallet.coins;

        t.Engine.Quit();
        // A second store on the same path has to read the file, so it shows what was really saved
        // and not what the first holds in memory. The -1 defaults make a missing key fail the
        // checks.
        var reopened = new PreferenceStore(t.Engine.Prefs.FilePath, new Logger(new MemoryLogSink()));
        Assert.Equal(6, reopened.GetInt("LEVEL", -1));
        Assert.Equal(coins, reopened.GetInt("COINS", -1));
    }

    /// <summary>Holds the pointer and drags it to the right, re-gripping at the left when it reaches the edge.</summary>
    private sealed class SidewaysDrag : Behaviour
    {
        private Vector2 pointer;
        /// <summary>
        /// Mirrors the last button event queued, so presses and releases stay paired.
        /// </summary>
        private bool holding;

        protected override void Update()
        {
            var input = InputState.Of(Engine);
            var game = GameManager.Instance!;
            // Between lives the button is let go once, and the next life then begins with a new
            // press.
            if (!game.isGamePlay)
            {
                if (holding)
                {
                    input.QueueMouseButton(0, false, pointer);
                    holding = false;
                }

                return;
            }

            // On a screen 1080 wide the grip starts at 216 and moves 16 a frame, so after 53 moves
            // it stands at 1064, past the limit of 1060, and is taken anew.
            if (!holding || pointer.X > input.screenSize.X - 20)
            {
                if (holding)
                {
                    // Released at the old spot first; otherwise the jump back would count as a
                    // long drag to the left.
                    input.QueueMouseButton(0, false, pointer);
                }

                pointer = new Vector2(input.screenSize.X * 0.2f, input.screenSize.Y * 0.6f);
                input.SetMousePosition(pointer);
                input.QueueMouseButton(0, true, pointer);
                holding = true;
                // The press gets a frame of its own, and the dragging starts from the next update.
                return;
            }

            pointer.X += 16f;
            input.SetMousePosition(pointer);
        }
    }

    // Level 2: the first level is railed from its first bend to its finish, so a ball cannot be steered off it there.
    [Fact]
    public void A_ball_steered_off_the_road_restarts_at_its_last_checkpoint_until_no_life_is_left_and_a_restart_brings_them_all_back()
    {
        using var t = new TestEngine(contentRoot: Content);
        var game = GameSceneBuilder.Build(t.Engine, [2], levelLoadAsync: false);
        var start = game.level!.checkPointFirst!;
        var pilot = new GameObject("Autopilot").AddComponent<Autopilot>();
        pilot.game = game;

        // The autopilot rolls on until the ball has passed a checkpoint beyond the start.
        Assert.True(t.Runner.Until(() => game.movingBall!.checkPoint is { } cp && cp != start && !cp.GetComponent<DetectionZone>()!.checkPointAddBall, 30f));
        // Kept because the respawns below must all come back to this checkpoint.
        var checkpoint = game.movingBall!.checkPoint!;
        pilot.enabled = false;
        Assert.Equal(5, game.health);

        var drag = new GameObject("Drag").AddComponent<SidewaysDrag>();
        // Counts the lives left after each fall: the first takes 5 to 4, the fifth takes 1 to 0.
        for (int life = 4; life >= 0; life--)
        {
            Assert.True(t.Runner.Until(() => game.health == life, 20f), $"the ball falls off and hits the death plane ({life} lives left)");
            Assert.Equal(GameState.Create, game.gameState);
            // The last fall brings no respawn and no tap prompt, so these checks apply while lives
            // remain.
            if (life > 0)
            {
                Assert.Equal(1, game.uiID);
                Assert.True(game.tapToPlayUI!.activeSelf, "the tap prompt shows over the game bar");
                Assert.True(Vector3.Distance(game.movingBall.transform.position, checkpoint.transform.position) < 1.5f, "back at the last checkpoint");
                Assert.False(game.noBallslUI!.activeSelf);
                t.Frames(10);
                // Play has to be started again by hand, as the drag does nothing outside it.
                game.TapToPlay();
            }
        }

        Assert.True(game.noBallslUI!.activeSelf, "no life left: the no-balls panel shows");
        Assert.False(game.movingBall.gameObject.activeSelf);
        // One more second shows that the count stays at 0 while the panel is open.
        t.Runner.Seconds(1f);
        Assert.Equal(0, game.health);

        drag.enabled = false;
        game.RestartLevelCloseAds();
        // The restart rebuilds the level over several frames, so the checks wait until the build
        // is over and the cover is down.
        Assert.True(t.Runner.Until(() => game.gameState == GameState.Create && !game.IsBuildingLevel && game.Restart_UI?.activeSelf == false, 10f));
        Assert.Equal(5, game.health);
        Assert.False(game.noBallslUI.activeSelf);
        Assert.True(game.movingBall.gameObject.activeSelf);
        Assert.True(Vector3.Distance(game.movingBall.transform.position, start.transform.position) < 1.5f, "a rebuilt level starts at its first checkpoint");
    }
}
