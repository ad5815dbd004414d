using System.Numerics;
using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.Physics;
using Rollway.Engine.UI;
using Rollway.Platform.Tests.Support;
using Rollway.Testing;
using Xunit.Abstractions;

namespace Rollway.Platform.Tests.Screens;

/// <summary>
/// The shipped first level's counters and tap prompt drawn in the real window: the counters' pills are filled solid,
/// so the road and the sky behind them never show through, and the tap prompt stands clear of the ball. The pictures
/// are kept under screens/ for a person to look at.
/// </summary>
[Collection(InProcessWindow.Name)]
public sealed class HudPixelTests(ITestOutputHelper output)
{
    private const int W = 320;
    private const int H = 480;

    // The counters' fill, in the screens' palette.
    private static readonly Vector3 PillFill = new(0.09f, 0.11f, 0.25f);

    [WindowFact]
    public void The_counters_pills_are_solid_over_the_moving_scene()
    {
        GameManager? game = null;
        var shot = InProcessWindow.Render(W, H, engine =>
        {
            game = GameSceneBuilder.Build(engine, levelLoadAsync: false);
            var driver = new GameObject("Driver").AddComponent<ActionBehaviour>();
            driver.onUpdate = () =>
            {
                if (game.gameState == GameState.Create && !game.IsBuildingLevel && game.Restart_UI?.activeSelf == false && game.uiID == 0)
                {
                    game.TapToPlay();
                }
            };
        }, frames: 200, contentRoot: Path.Combine(AppContext.BaseDirectory, "content"));

        var kept = Keep(shot, "hud-play.png");
        Assert.True(game!.isGamePlay, "the run should end in play");

        // Points inside each pill away from its icons and numbers: the lives display past its last ball, the coin
        // counter between its coin and its number.
        var lives = game.healths[0].transform.parent!.parent!.parent!;
        var counter = game.coinText!.transform.parent!;
        foreach (var (pill, across) in new[] { (lives, 0.46f), (counter, -0.03f) })
        {
            var (x, y) = Pixel(pill, across, 0f);
            var drawn = shot.Mean(x, y, 1);
            Assert.True(Vector3.Distance(drawn, PillFill) < 0.03f, $"{pill.Name} should be filled solid with {PillFill} at ({x}, {y}), not {drawn} (see {kept})");
        }
    }

    // On the main menu, and after a fall, where the camera comes closer and shows the ball higher.
    [WindowFact]
    public void The_tap_prompt_and_its_hint_stand_clear_above_the_ball_on_the_menu_and_after_a_fall()
    {
        PromptClearOfBall(afterAFall: false);
        PromptClearOfBall(afterAFall: true);
    }

    private void PromptClearOfBall(bool afterAFall)
    {
        GameManager? game = null;
        var shot = InProcessWindow.Render(W, H, engine =>
        {
            game = GameSceneBuilder.Build(engine, levelLoadAsync: false);
            bool fell = false;
            var driver = new GameObject("Driver").AddComponent<ActionBehaviour>();
            driver.onUpdate = () =>
            {
                if (afterAFall && !fell && game.gameState == GameState.Create && !game.IsBuildingLevel && game.Restart_UI?.activeSelf == false && game.uiID == 0)
                {
                    fell = true;
                    game.TapToPlay();
                    game.RestartNow(null);
                }
            };
        }, frames: 200, contentRoot: Path.Combine(AppContext.BaseDirectory, "content"));

        var kept = Keep(shot, afterAFall ? "tap-prompt-after-a-fall.png" : "tap-prompt.png");
        Assert.True(game!.tapToPlayUI!.activeSelf && game.gameState == GameState.Create, "the run should end on the tap prompt");
        Assert.Equal(afterAFall ? 4 : 5, game.health);

        // The ball's outline on the screen, from its collider, as the follow camera sees it.
        var ball = game.movingBall!;
        var camera = ball.smoothFollowCamera!.cameraComponent!;
        float radius = ball.GetComponent<SphereCollider>()!.radius * ball.transform.lossyScale.X;
        var centre = camera.WorldToScreenPoint(ball.transform.position);
        var top = camera.WorldToScreenPoint(ball.transform.position + camera.transform.up * radius);
        float ballTop = H - top.Y;
        float ballCentre = H - centre.Y;
        Assert.True(ballCentre > H / 2f && ballCentre < H, $"the ball should show in the lower half of the view, at {ballCentre} (see {kept})");

        var prompt = game.tapToPlayUI.transform.Find("Prompt")!;
        var hint = game.tapToPlayUI.transform.Find("Hint")!;
        foreach (var label in new[] { prompt, hint })
        {
            var (_, bottom) = Pixel(label, 0f, -0.5f);
            Assert.True(bottom < ballTop - 2, $"{label.Name} should end above the ball's top at {ballTop}, not at {bottom}{(afterAFall ? " after a fall" : "")} (see {kept})");
        }

        // The prompt is drawn: its white letters fill part of its row.
        var (px, py) = Pixel(prompt, 0f, 0f);
        int white = 0;
        for (int x = 0; x < W; x++)
        {
            for (int y = py - 8; y <= py + 8; y++)
            {
                white += Screenshot.Luminance(shot.At(x, y)) > 0.9f ? 1 : 0;
            }
        }

        Assert.True(white > 300, $"the prompt's letters should show on its row at {py}: {white} white pixels (see {kept})");
    }

    private string Keep(Screenshot shot, string name)
    {
        var kept = Path.Combine(Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "screens")).FullName, name);
        shot.Save(kept);
        output.WriteLine($"the picture: {kept}");
        return kept;
    }

    // A point of an element given as fractions of its size from its centre, as a picture pixel (y down).
    private static (int X, int Y) Pixel(Transform element, float across, float up)
    {
        var rect = element.GetComponent<RectTransform>()!;
        var size = rect.sizeDelta * element.lossyScale.X;
        var p = element.position;
        return ((int)MathF.Round(p.X + across * size.X), (int)MathF.Round(H - (p.Y + up * size.Y)));
    }
}
