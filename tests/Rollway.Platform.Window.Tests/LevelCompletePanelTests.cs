using System.Numerics;
using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.Diagnostics;
using Rollway.Platform.Tests.Support;
using Rollway.Testing;
using Xunit.Abstractions;

namespace Rollway.Platform.Tests.Screens;

/// <summary>
/// The level-complete panel of the shipped first level drawn in the real window: the multiplier's bar with its
/// coloured sections, the pointer over x3 and the claim button. The picture is kept under screens/ for a person to
/// look at (its path is in the test output).
/// </summary>
[Collection(InProcessWindow.Name)]
public sealed class LevelCompletePanelTests(ITestOutputHelper output)
{
    private const int W = 540;
    private const int H = 960;

    // The multiplier's sections from left to right, in the screens' palette; the window is half the canvas size.
    private static readonly Vector3[] Sections =
    [
        new(0.20f, 0.50f, 0.96f), new(0.22f, 0.74f, 0.36f), new(0.98f, 0.52f, 0.16f), new(0.92f, 0.27f, 0.30f),
        new(0.98f, 0.52f, 0.16f), new(0.22f, 0.74f, 0.36f), new(0.20f, 0.50f, 0.96f),
    ];

    private static readonly Vector3 Gold = new(1f, 0.80f, 0.20f);

    [WindowFact]
    public void The_panel_shows_the_multiplier_bar_its_pointer_and_the_claim_button()
    {
        GameManager? game = null;
        var logs = new MemoryLogSink();
        var shot = InProcessWindow.Render(W, H, engine =>
        {
            game = GameSceneBuilder.Build(engine, levelLoadAsync: false);
            var driver = new GameObject("Driver").AddComponent<ActionBehaviour>();
            bool played = false;
            driver.onUpdate = () => Drive(game, ref played);
        }, frames: 420, logs: logs, contentRoot: Path.Combine(AppContext.BaseDirectory, "content"));

        var kept = Path.Combine(Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "screens")).FullName, "level-complete.png");
        shot.Save(kept);
        output.WriteLine($"the panel: {kept}");
        Assert.True(game!.uiID == 5, "the run should end on the level-complete panel:\n" + string.Join('\n', logs.Lines.Select(l => l.Message)));
        Assert.Equal(3, game.slotMachine!.rewardMultiply);
        Assert.Equal("360", game.slotMachine.levelComplateCollectedText!.text);

        // The bar's centre line (card origin + 175, the card's origin 250 below the canvas centre), each section in its colour.
        int barY = H / 2 + (250 - 175) / 2;
        for (int i = 0; i < Sections.Length; i++)
        {
            int x = W / 2 + (i - 3) * 59 + 18;
            var drawn = shot.Mean(x, barY + 8, 2);
            Assert.True(Vector3.Distance(drawn, Sections[i]) < 0.12f, $"section {i} should be drawn in {Sections[i]}, not {drawn} (see {kept})");
        }

        // The claim button, gold, under the bar.
        var claim = shot.Mean(W / 2 - 150, H / 2 + (250 - 15) / 2, 2);
        Assert.True(Vector3.Distance(claim, Gold) < 0.12f, $"the claim button should be gold, not {claim} (see {kept})");
    }

    // Main menu, a tap into play, a finish paying 120 coins, and on the panel the pointer held over the x3 section once
    // the level's coins have landed.
    private static void Drive(GameManager game, ref bool played)
    {
        if (!played && game.gameState == GameState.Create && !game.IsBuildingLevel && game.Restart_UI?.activeSelf == false && game.uiID == 0)
        {
            game.TapToPlay();
            return;
        }

        if (!played && game.gameState == GameState.Play)
        {
            played = true;
            foreach (var zone in game.level!.GetComponentsInChildren<DetectionZone>().Where(z => z.coinAdd))
            {
                zone.gameObject.SetActive(false);
            }

            game.CoinsAddManegerOrUI(120, false, false);
            game.GameComplete(0.1f);
            return;
        }

        var slot = game.slotMachine!;
        if (game.uiID == 5 && game.completeUI!.transform.Find("Panel/Coins/Summary")!.gameObject.activeSelf && slot.isSpinning)
        {
            slot.OnStop();
            slot.sweepTime = slot.sweepLength * 1.5f / 7f;
        }
    }
}
