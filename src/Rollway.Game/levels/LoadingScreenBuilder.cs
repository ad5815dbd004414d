using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.Rendering;
using Rollway.Engine.UI;
using static com.qev.game.UiPalette;
using static com.qev.game.UiParts;

namespace com.qev.game;

/// <summary>
/// Builds the start-up screen over the game: its own canvas above every other, a backdrop with the game's wordmark,
/// a rounded bar whose fill shows the progress with a moving shine, and the image that shows the captured frame
/// while the screen fades away. Child 0 of the root holds the backdrop and the bar, which the fade hides.
/// </summary>
public static class LoadingScreenBuilder
{
    public const string RootName = "LoadingScreen";

    /// <summary>
    /// Above the game's screens, below the ads (an ad asked for at start shows at once; the banner shows over the
    /// screen as it does over the game) and the minor-protection gate, which must be seen: the consent this screen
    /// waits for comes after it.
    /// </summary>
    public const int SortingOrder = Nimbo.DesktopAdScreen.SortingOrder - 1000;

    private const float BarWidth = 700f;
    private const float BarHeight = 64f;


    public static LoadingScreenBarSystem Build(GameEngine engine)
    {
        engine.MakeCurrent();
        var root = new GameObject(RootName, active: false);
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        var rootRect = root.GetComponent<RectTransform>() ?? root.AddComponent<RectTransform>();
        rootRect.sizeDelta = CanvasScaling.DefaultReference;

        var content = new GameObject("Content");
        content.transform.SetParent(root.transform, false);
        content.AddComponent<RectTransform>().Stretch();

        // A backdrop that takes every press, so nothing under the screen reacts while it shows.
        var backdrop = new GameObject("Backdrop");
        backdrop.transform.SetParent(content.transform, false);
        backdrop.AddComponent<RectTransform>().Stretch();
        var back = backdrop.AddComponent<Image>();
        back.color = new Vector4(0.16f, 0.12f, 0.38f, 1f);
        var glow = Box(backdrop.transform, "Glow", Centre, new Vector2(0, 180), new Vector2(900, 900), new Vector4(0.32f, 0.24f, 0.62f, 1f), 450f);
        glow.raycastTarget = false;
        var ball = Box(backdrop.transform, "Ball", Centre, new Vector2(0, 330), new Vector2(200, 200), new Vector4(1f, 0.77f, 0.16f, 1f), 100f);
        ball.raycastTarget = false;
        var spot = Box(ball.transform, "Spot", Centre, new Vector2(-38, 38), new Vector2(60, 60), new Vector4(1f, 0.94f, 0.7f, 1f), 30f);
        spot.raycastTarget = false;
        var wordmark = Label(backdrop.transform, "Wordmark", "Rollway", 170, Centre, new Vector2(0, 60), new Vector2(1000, 220));
        wordmark.alignment = TextAnchor.MiddleCenter;
        wordmark.effectDistance = new Vector2(6, -6);

        var frame = Box(content.transform, "BarFrame", Centre, new Vector2(0, -420), new Vector2(BarWidth + 24, BarHeight + 24), new Vector4(0.07f, 0.05f, 0.2f, 0.85f), (BarHeight + 24) / 2f);
        frame.raycastTarget = false;
        var track = Box(frame.transform, "Track", Centre, Vector2.Zero, new Vector2(BarWidth, BarHeight), new Vector4(1f, 1f, 1f, 0.14f), BarHeight / 2f);
        track.raycastTarget = false;
        var fill = Box(frame.transform, "Fill", Centre, Vector2.Zero, new Vector2(BarWidth, BarHeight), new Vector4(1f, 0.77f, 0.16f, 1f), BarHeight / 2f);
        fill.raycastTarget = false;
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillOrigin = 0;
        fill.fillAmount = 0f;
        var shine = Box(frame.transform, "Shine", Centre, Vector2.Zero, new Vector2(90, BarHeight - 20), new Vector4(1f, 1f, 1f, 0.45f), (BarHeight - 20) / 2f);
        shine.raycastTarget = false;
        var sweep = shine.gameObject.AddComponent<LoadingBarShine>();
        sweep.fillImage = fill;
        sweep.barWidth = BarWidth;

        var shot = new GameObject("ScreenShot", active: false);
        shot.transform.SetParent(root.transform, false);
        var image = shot.AddComponent<ScreenImage>();
        image.overInterface = true;
        image.sortingOrder = SortingOrder;

        var screen = root.AddComponent<LoadingScreenBarSystem>();
        screen.root = root;
        screen.bar = fill.gameObject;
        screen.screenShot = shot;
        root.SetActive(true);
        return screen;
    }
}
