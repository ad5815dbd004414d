using System.Numerics;
using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.Diagnostics;
using Rollway.Engine.UI;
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
    // Every in-process render shares one window of this size.
    private const int W = 320;
    private const int H = 480;

    // The multiplier's sections from left to right, in the screens' palette.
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

        // Each section in its colour, beside its label; the canvas lays elements out in window pixels, y up.
        var sections = game.slotMachine.GetComponentsInChildren<SlotMachineSection>();
        Assert.Equal(Sections.Length, sections.Length);
        for (int i = 0; i < Sections.Length; i++)
        {
            var (x, y) = Pixel(sections[i].transform, 0.32f, -0.1f);
            var drawn = shot.Mean(x, y, 1);
            Assert.True(Vector3.Distance(drawn, Sections[i]) < 0.12f, $"section {i} should be drawn in {Sections[i]} at ({x}, {y}), not {drawn} (see {kept})");
        }

        // The claim button, gold, right of its amount.
        var (cx, cy) = Pixel(game.slotMachine.claimButton!.transform, 0.42f, 0f);
        var claim = shot.Mean(cx, cy, 1);
        Assert.True(Vector3.Distance(claim, Gold) < 0.12f, $"the claim button should be gold at ({cx}, {cy}), not {claim} (see {kept})");
    }

    [WindowFact]
    public void The_buttons_that_play_a_video_carry_the_video_mark()
    {
        GameManager? game = null;
        var shot = InProcessWindow.Render(W, H, engine =>
        {
            game = GameSceneBuilder.Build(engine, levelLoadAsync: false);
            var driver = new GameObject("Driver").AddComponent<ActionBehaviour>();
            driver.onUpdate = () =>
            {
                // Out of balls: the skip offer on the game bar, the no-balls panel over it.
                if (game.gameState == GameState.Create && !game.IsBuildingLevel && game.Restart_UI?.activeSelf == false && game.health > 0)
                {
                    game.TapToPlay();
                    game.RestartNow(null);
                }
            };
        }, frames: 240, contentRoot: Path.Combine(AppContext.BaseDirectory, "content"));

        var kept = Path.Combine(Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "screens")).FullName, "video-offers.png");
        shot.Save(kept);
        output.WriteLine($"the offers: {kept}");
        Assert.True(game!.noBallslUI!.activeSelf, "the run should end out of balls");
        foreach (var button in new[] { game.noBallslUI.transform.Find("Card/Continue")!, game.skipLevelUI!.transform })
        {
            // The mark's white play sign stands out of its dark box (the skip offer is seen through the panel's dimming).
            var (x, y) = Pixel(button.Find("Video")!, 0.05f, 0f);
            var (bx, by) = Pixel(button.Find("Video")!, -0.4f, 0f);
            float sign = Screenshot.Luminance(shot.Mean(x, y, 0));
            float box = Screenshot.Luminance(shot.Mean(bx, by, 0));
            Assert.True(sign > box + 0.2f, $"{button.Name} should show the play sign at ({x}, {y}) brighter than its box at ({bx}, {by}): {sign} against {box} (see {kept})");
        }
    }

    // A point of an element given as fractions of its size from its centre, as a picture pixel (y down).
    private static (int X, int Y) Pixel(Transform element, float across, float up)
    {
        var rect = element.GetComponent<RectTransform>()!;
        var size = rect.sizeDelta * element.lossyScale.X;
        var p = element.position;
        return ((int)MathF.Round(p.X + across * size.X), (int)MathF.Round(H - (p.Y + up * size.Y)));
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
