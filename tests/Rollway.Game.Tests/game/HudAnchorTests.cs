using System.Numerics;
using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.Input;
using Rollway.Engine.UI;
using Rollway.Testing;

namespace Rollway.Game.Tests.game;

/// <summary>The game's own screens keep the coin counter in the top-right corner and the pause button in the top-left at any window shape.</summary>
public class HudAnchorTests
{
    // Gaps in canvas units, from the screens' layout: the counter (300 x 110 at 350, 850 from a portrait centre) and
    // the pause button (140 x 140, 110 in from the top-left corner).
    private const float CounterRight = 40f;
    private const float CounterTop = 55f;
    private const float PauseGap = 40f;

    [Theory]
    [InlineData(540, 960)]   // the portrait shape the screens are drawn for
    [InlineData(1280, 720)]  // landscape
    [InlineData(1920, 1200)]
    [InlineData(800, 800)]   // square
    [InlineData(400, 600)]   // portrait, less tall than the layout
    [InlineData(400, 1000)]  // portrait, taller than the layout
    public void The_coin_counter_and_the_pause_button_hold_their_corners(int w, int h)
    {
        using var t = new TestEngine(contentRoot: Path.Combine(AppContext.BaseDirectory, "content"));
        var input = InputState.Of(t.Engine);
        input.SetScreenSize(w, h);
        var game = GameSceneBuilder.Build(t.Engine, levelLoadAsync: false);
        Assert.True(t.Runner.Until(() => game.gameState == GameState.Create && !game.IsBuildingLevel && game.uiID == 0, 5f));
        game.SetMenuUI(2);
        t.Frames(90);

        var canvas = game.mainUI!.transform.parent!.GetComponent<Canvas>()!;
        float s = canvas.scaleFactor;
        Span<Vector3> c = stackalloc Vector3[4];
        game.coinsUI!.transform.Find("CoinCounter")!.GetComponent<RectTransform>()!.GetWorldCorners(c);
        Near(new Vector2(w - CounterRight * s, h - CounterTop * s), c[2], $"the coin counter's top-right corner at {w}x{h}");

        // The level-complete view moves the counter to a local height of 820: 30 units lower, still in its corner.
        game.coinsUI.transform.GetChild(0).localPosition = game.coinsUI.transform.GetChild(0).localPosition with { Y = 820f };
        t.Frame();
        game.coinsUI.transform.Find("CoinCounter")!.GetComponent<RectTransform>()!.GetWorldCorners(c);
        Near(new Vector2(w - CounterRight * s, h - (CounterTop + 30f) * s), c[2], $"the moved coin counter at {w}x{h}");

        game.gameBarUI!.transform.Find("PauseButton")!.GetComponent<RectTransform>()!.GetWorldCorners(c);
        Near(new Vector2(PauseGap * s, h - PauseGap * s), c[1], $"the pause button's top-left corner at {w}x{h}");
    }

    private static void Near(Vector2 expected, Vector3 actual, string what)
        => Assert.True(Vector2.Distance(expected, new Vector2(actual.X, actual.Y)) < 1f, $"{what}: expected {expected}, found ({actual.X}, {actual.Y})");
}
