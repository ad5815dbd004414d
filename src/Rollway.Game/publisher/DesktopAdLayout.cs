/*
 * Builds and updates the visuals of the simulated desktop ads: a banner, a native card and a
 * full-screen panel, all made in code with generated sprites. Build runs once and leaves the three
 * panels hidden under one canvas. For a full-screen ad, Layout then arranges the shared panel for
 * the rewarded or interstitial kind, and Refresh redraws the countdown from remaining and
 * duration. Layout and Refresh use the pieces stored by Build without null checks, so Build must
 * come first.
 */
using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.Input;
using Rollway.Engine.UI;
using static com.qev.game.UiParts;

namespace Nimbo;

public sealed partial class DesktopAdScreen
{
    /// <summary>
    /// Shared by the countdown's backing, ring and number, so the three stay the same size and
    /// concentric.
    /// </summary>
    private const float RingSize = 150f;

    /// <summary>
    /// As an image colour this leaves a sprite's own colours unchanged, which is why the ball icons
    /// use it.
    /// </summary>
    private static readonly Vector4 White = Vector4.One;
    private static readonly Vector4 Ink = new(0.07f, 0.06f, 0.18f, 1f);
    private static readonly Vector4 Night = new(0.09f, 0.07f, 0.26f, 0.98f);
    private static readonly Vector4 Violet = new(0.45f, 0.25f, 0.92f, 1f);
    private static readonly Vector4 Pink = new(1f, 0.36f, 0.62f, 1f);
    private static readonly Vector4 Mint = new(0.20f, 0.86f, 0.62f, 1f);
    private static readonly Vector4 Gold = new(1f, 0.80f, 0.22f, 1f);
    private static readonly Vector4 Shade = new(0f, 0f, 0f, 0.45f);
    /// <summary>
    /// Anchor points as fractions of the parent: x runs from 0 at the left to 1 at the right, y
    /// from 0 at the bottom to 1 at the top. Offsets from a top anchor are therefore negative to
    /// move inwards.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);

    /// <summary>
    /// The three panel roots stay null until Build has run; each starts inactive and is switched as
    /// a whole.
    /// </summary>
    private GameObject? fullscreen;
    private GameObject? banner;
    private GameObject? native;
    /// <summary>
    /// Its parent is the countdown's backing, and Layout and Refresh show or hide the whole
    /// countdown through that parent. Moving the ring elsewhere in the hierarchy would break both.
    /// </summary>
    private Image? ring;
    private TextLabel? ringNumber;
    private TextLabel? hint;
    private TextLabel? headline;
    private Image? progress;
    private GameObject? progressBar;

    /// <summary>The full-screen ad's close button: from the start on a rewarded video, after the countdown on an interstitial.</summary>
    public Button? closeButton { get; private set; }

    /// <summary>The full-screen ad's call to action.</summary>
    public Button? actionButton { get; private set; }

    public Canvas? canvas { get; private set; }

    /// <summary>
    /// The canvas has to exist before the panels, because BuildFullscreen hands it to the
    /// InputCover.
    /// </summary>
    private void Build()
    {
        canvas = gameObject.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        canvas.rectTransform.sizeDelta = CanvasScaling.DefaultReference;
        // One ball sprite serves all three panels. The size of 256 must match BallPixel, which has
        // its half, 128, written into its formulas; RingPixel depends on 128 and 64 in the same
        // way.
        var ball = Sprite.Generate("AdBall", 256, 256, BallPixel);
        var ringSprite = Sprite.Generate("AdRing", 128, 128, RingPixel);

        banner = BuildBanner(ball);
        native = BuildNative(ball);
        fullscreen = BuildFullscreen(ball, ringSprite);
    }

    private GameObject BuildBanner(Sprite ball)
    {
        var strip = Box(transform, "Banner", Bottom, new Vector2(0, 12), new Vector2(1040, 150), Night, 28);
        // With the pivot at the bottom edge, the offset of 12 is the gap below the strip. The
        // strip then spans 12 to 162 above the canvas bottom; a centred pivot would push part of
        // it off the screen.
        strip.rectTransform.pivot = Bottom;
        strip.outlineWidth = 4;
        strip.outlineColor = new Vector4(1f, 1f, 1f, 0.2f);
        strip.raycastTarget = false;
        var icon = Box(strip.transform, "Icon", new Vector2(0f, 0.5f), new Vector2(85, 0), new Vector2(110, 110), White, 0);
        icon.sprite = ball;
        Tag(strip.transform, new Vector2(0f, 1f), new Vector2(60, -26), "AD");
        var title = Label(strip.transform, "Title", "Marble Meadow", 50, new Vector2(0f, 0.5f), new Vector2(470, 22), new Vector2(580, 64));
        title.alignment = TextAnchor.MiddleLeft;
        title.wrap = false;
        var note = Label(strip.transform, "Note", "Simulated banner ad", 34, new Vector2(0f, 0.5f), new Vector2(470, -32), new Vector2(580, 46));
        note.alignment = TextAnchor.MiddleLeft;
        note.color = new Vector4(0.85f, 0.82f, 1f, 1f);
        note.wrap = false;
        // Looks like a button but has no Button component, so a click on it triggers nothing here.
        var cta = Box(strip.transform, "Install", new Vector2(1f, 0.5f), new Vector2(-130, 0), new Vector2(210, 90), Mint, 45);
        cta.raycastTarget = false;
        Label(cta.transform, "Text", "GET", 44, Centre, Vector2.Zero, new Vector2(200, 80)).color = Ink;
        strip.gameObject.SetActive(false);
        return strip.gameObject;
    }

    private GameObject BuildNative(Sprite ball)
    {
        var card = Box(transform, "Native", Bottom, new Vector2(0, 12), new Vector2(1040, 190), White, 36);
        // Same bottom pivot as the banner, so this card covers 12 to 202 and occupies the banner's
        // place. The two overlap if both are active.
        card.rectTransform.pivot = Bottom;
        card.outlineWidth = 5;
        card.outlineColor = Violet;
        card.raycastTarget = false;
        var iconBack = Box(card.transform, "IconBack", new Vector2(0f, 0.5f), new Vector2(110, 0), new Vector2(160, 160), new Vector4(0.93f, 0.90f, 1f, 1f), 36);
        iconBack.raycastTarget = false;
        var icon = Box(iconBack.transform, "Icon", Centre, Vector2.Zero, new Vector2(130, 130), White, 0);
        icon.sprite = ball;
        Tag(card.transform, TopRight, new Vector2(-70, -32), "AD");
        var title = Label(card.transform, "Title", "Marble Meadow", 52, new Vector2(0f, 0.5f), new Vector2(470, 42), new Vector2(560, 64));
        title.alignment = TextAnchor.MiddleLeft;
        title.color = Ink;
        // Dark text on a white card: the label's effect is switched off here, as on the card's
        // other lines.
        title.effect = TextEffect.None;
        var line = Label(card.transform, "Line", "Rated 4.8 by simulated players", 34, new Vector2(0f, 0.5f), new Vector2(470, -10), new Vector2(560, 44));
        line.alignment = TextAnchor.MiddleLeft;
        line.color = new Vector4(0.35f, 0.33f, 0.5f, 1f);
        line.effect = TextEffect.None;
        var note = Label(card.transform, "Note", "Sponsored - simulated native ad", 28, new Vector2(0f, 0.5f), new Vector2(470, -56), new Vector2(560, 40));
        note.alignment = TextAnchor.MiddleLeft;
        note.color = Violet;
        note.effect = TextEffect.None;
        var cta = Box(card.transform, "Play", new Vector2(1f, 0.5f), new Vector2(-150, -20), new Vector2(230, 100), Violet, 50);
        cta.raycastTarget = false;
        Label(cta.transform, "Text", "PLAY", 46, Centre, Vector2.Zero, new Vector2(220, 90));
        card.gameObject.SetActive(false);
        return card.gameObject;
    }

    private GameObject BuildFullscreen(Sprite ball, Sprite ringSprite)
    {
        var panel = new GameObject("Fullscreen");
        panel.transform.SetParent(transform, false);
        // Stretched to its parent instead of given a fixed size, so the backdrop covers the canvas
        // at other aspect ratios too.
        panel.AddComponent<RectTransform>().Stretch();
        var backdrop = panel.AddComponent<Image>();
        // Night has an alpha of 0.98; it is raised to 1 here so that the game does not show
        // through the ad.
        backdrop.color = new Vector4(Night.X, Night.Y, Night.Z, 1f);

        // Nothing beneath takes input while the ad is up; the ad's own buttons still do.
        panel.AddComponent<InputCover>().ownCanvas = canvas;

        // Soft glows behind the product, for a little depth.
        Glow(panel.transform, new Vector2(-300, 520), 620, new Vector4(0.55f, 0.3f, 1f, 0.22f));
        Glow(panel.transform, new Vector2(320, -80), 720, new Vector4(1f, 0.36f, 0.62f, 0.16f));
        Glow(panel.transform, new Vector2(-200, -620), 520, new Vector4(0.2f, 0.86f, 0.62f, 0.14f));

        Tag(panel.transform, Top, new Vector2(0, -110), "SIMULATED AD");
        var hero = Box(panel.transform, "Hero", Centre, new Vector2(0, 300), new Vector2(560, 560), new Vector4(1f, 1f, 1f, 0.10f), 280);
        hero.outlineWidth = 10;
        hero.outlineColor = new Vector4(1f, 1f, 1f, 0.35f);
        // At 420 inside the 560 disc, the ball leaves a rim of 70 on each side.
        var heroBall = Box(hero.transform, "Ball", Centre, Vector2.Zero, new Vector2(420, 420), White, 0);
        heroBall.sprite = ball;
        heroBall.raycastTarget = false;

        var title = Label(panel.transform, "Title", "MARBLE MEADOW", 104, Centre, new Vector2(0, -90), new Vector2(1000, 130));
        title.color = Gold;
        title.effect = TextEffect.Outline;
        title.effectColor = Ink;
        title.effectDistance = new Vector2(5, -5);
        // Headline and hint start empty because their wording depends on the kind of ad; Layout
        // fills them in for each one.
        headline = Label(panel.transform, "Headline", string.Empty, 52, Centre, new Vector2(0, -200), new Vector2(960, 80));
        hint = Label(panel.transform, "Hint", string.Empty, 38, Centre, new Vector2(0, -270), new Vector2(960, 60));
        hint.color = new Vector4(0.85f, 0.82f, 1f, 1f);

        var cta = Box(panel.transform, "PlayNow", Centre, new Vector2(0, -470), new Vector2(640, 170), Mint, 85);
        actionButton = cta.gameObject.AddComponent<Button>();
        actionButton.playClickSound = false;
        // Listeners are attached once, while building. Attaching them in Layout would add another
        // for each ad shown, and one click would then run the handler several times.
        actionButton.onClick.AddListener(OnCallToAction);
        Label(cta.transform, "Text", "PLAY FREE", 70, Centre, Vector2.Zero, new Vector2(620, 150)).color = Ink;

        // The bar's root is kept for Layout to show or hide, and its fill separately for Refresh
        // to advance.
        progressBar = Box(panel.transform, "Progress", Bottom, new Vector2(0, 150), new Vector2(900, 36), new Vector4(1f, 1f, 1f, 0.16f), 18).gameObject;
        progress = Box(progressBar.transform, "Fill", Centre, Vector2.Zero, new Vector2(900, 36), Pink, 18);
        // The Filled type is what makes fillAmount cut the image; the ring below relies on it too.
        progress.type = ImageType.Filled;
        progress.fillMethod = FillMethod.Horizontal;

        var ringBack = Box(panel.transform, "Countdown", TopRight, new Vector2(-130, -130), new Vector2(RingSize, RingSize), Shade, RingSize / 2f);
        ringBack.raycastTarget = false;
        ring = Box(ringBack.transform, "Ring", Centre, Vector2.Zero, new Vector2(RingSize, RingSize), Gold, 0);
        ring.sprite = ringSprite;
        ring.type = ImageType.Filled;
        ring.fillMethod = FillMethod.Radial360;
        ring.fillOrigin = 2;
        ring.raycastTarget = false;
        ringNumber = Label(ringBack.transform, "Number", string.Empty, 64, Centre, Vector2.Zero, new Vector2(RingSize, RingSize));

        // Sits at the same corner and offset as the countdown, which it replaces when an
        // interstitial's time is up. Layout moves it to the left for a rewarded video, where both
        // are visible together.
        var close = Box(panel.transform, "Close", TopRight, new Vector2(-130, -130), new Vector2(130, 130), new Vector4(1f, 1f, 1f, 0.92f), 65);
        closeButton = close.gameObject.AddComponent<Button>();
        closeButton.onClick.AddListener(Close);
        Label(close.transform, "Text", "X", 64, Centre, Vector2.Zero, new Vector2(120, 120)).color = Ink;

        panel.SetActive(false);
        return panel;
    }

    // Places the pieces for the kind of ad: a rewarded video's close button waits at the other corner from the start.
    private void Layout(DesktopAdKind adKind)
    {
        bool rewarded = adKind == DesktopAdKind.Rewarded;
        var closeRect = closeButton!.GetComponent<RectTransform>()!;
        // Both anchors go to the same corner, so the button keeps its size. The offset's x sign
        // has to follow the corner: +130 moves inwards from the left, -130 from the right.
        closeRect.anchorMin = closeRect.anchorMax = rewarded ? TopLeft : TopRight;
        closeRect.anchoredPosition = rewarded ? new Vector2(130, -130) : new Vector2(-130, -130);
        // An interstitial starts without a close button, and Refresh brings it up once the
        // countdown ends.
        closeButton.gameObject.SetActive(rewarded);
        // Refresh hides the countdown at the end of an interstitial, and the panel is reused, so
        // it must be shown again for the next ad.
        ring!.transform.parent!.gameObject.SetActive(true);
        progressBar!.SetActive(rewarded);
        headline!.text = com.qev.game.UiTexts.For(rewarded ? "Watch the video to earn your reward" : "A short word from our sponsor");
        hint!.text = com.qev.game.UiTexts.For(rewarded ? "Closing early means no reward" : "This is a simulated ad: no ad network on the desktop");
    }

    // The countdown as drawn: the ring and its number, the video's progress, the interstitial's close button.
    private void Refresh()
    {
        // The share of time left: 3 seconds of 5 give 0.6. The duration must be above zero, since
        // a float division by zero would yield NaN or infinity instead of throwing.
        ring!.fillAmount = remaining / duration;
        // Rounding up keeps a started second on display: 2.1 shows 3, and 0 appears only when no
        // time is left. The clamp keeps a negative or overlong remainder inside the Numbers table.
        int number = Math.Clamp((int)MathF.Ceiling(remaining), 0, Numbers.Length - 1);
        // Refresh may run many times within a second; the label is touched only when the whole
        // number changes.
        if (number != shownNumber)
        {
            shownNumber = number;
            ringNumber!.text = Numbers[number];
        }

        if (kind == DesktopAdKind.Rewarded)
        {
            // Runs opposite to the ring: with 12 of 15 seconds left the bar is 0.2 full.
            progress!.fillAmount = 1f - remaining / duration;
        }
        else if (remaining <= 0f && !closeButton!.gameObject.activeSelf)
        {
            // The activeSelf test above makes this swap happen once per ad. The countdown has to
            // go because the close button takes its place.
            ring.transform.parent!.gameObject.SetActive(false);
            closeButton.gameObject.SetActive(true);
        }
    }

    /// <summary>
    /// A small gold label with fixed padding of 40 plus 24 per character: "AD", if shown unchanged,
    /// is 88 wide. A longer translation widens the tag instead of overflowing it.
    /// </summary>
    private static void Tag(Transform parent, Vector2 anchor, Vector2 position, string text)
    {
        // Sized for the text as the game's language shows it.
        float width = 40 + com.qev.game.UiTexts.For(text).Length * 24;
        var tag = Box(parent, "Tag", anchor, position, new Vector2(width, 56), Gold, 28);
        tag.raycastTarget = false;
        var label = Label(tag.transform, "Text", text, 34, Centre, Vector2.Zero, new Vector2(width, 52));
        label.color = Ink;
        label.effect = TextEffect.None;
    }

    /// <summary>
    /// A translucent disc used purely as decoration; it takes no pointer input, so it cannot block
    /// the buttons.
    /// </summary>
    private static void Glow(Transform parent, Vector2 position, float size, Vector4 color)
        => Box(parent, "Glow", Centre, position, new Vector2(size, size), color, size / 2f).raycastTarget = false;

    // A glossy ball: warm colours lit from the top left, with a highlight.
    private static (byte, byte, byte, byte) BallPixel(int x, int y)
    {
        // Maps pixel centres to roughly -1..1 across the sprite: column 0 gives about -0.996 and
        // column 255 about 0.996. The half pixel keeps the ball symmetrical.
        float u = (x + 0.5f - 128f) / 128f;
        float v = (y + 0.5f - 128f) / 128f;
        float r = MathF.Sqrt(u * u + v * v);
        // Pixels outside the unit circle are fully transparent, which cuts the round shape out of
        // the square sprite.
        if (r > 1f)
        {
            return (0, 0, 0, 0);
        }

        // Brightness is 1 at (-0.35, -0.35) and falls by 0.45 per unit of distance, so a point one
        // unit away gets 0.55. Even the far rim keeps about a third of the light.
        float light = Math.Clamp(0.55f + 0.45f * (1f - MathF.Sqrt((u + 0.35f) * (u + 0.35f) + (v + 0.35f) * (v + 0.35f))), 0f, 1f);
        // A wavy stripe about 0.16 to each side of a sine curve. The factor 60 blends its border
        // over 1/60 of a unit, about two pixels, instead of leaving jagged steps.
        float band = Math.Clamp((0.16f - MathF.Abs(v + 0.15f * MathF.Sin(u * 3f))) * 60f + 0.5f, 0f, 1f);
        // Blends from pink (1, 0.36, 0.5) where band is 0 to yellow (1, 0.85, 0.25) where it is 1.
        var (cr, cg, cb) = (1f, 0.36f + 0.49f * band, 0.5f - 0.25f * band);
        // The highlight fades from 1 at its middle to 0 at a distance of 0.25. It is added after
        // the lighting, so it pushes colours towards white, and B caps the sum.
        float shine = MathF.Max(0f, 1f - MathF.Sqrt((u + 0.4f) * (u + 0.4f) + (v + 0.45f) * (v + 0.45f)) / 0.25f);
        // Alpha drops to 0 over the outermost 1/80 of the radius, about 1.6 pixels, which smooths
        // the outline.
        float edge = Math.Clamp((1f - r) * 80f, 0f, 1f);
        return (B(cr * light + shine), B(cg * light + shine), B(cb * light + shine), B(edge));
    }

    private static (byte, byte, byte, byte) RingPixel(int x, int y)
    {
        float u = (x + 0.5f - 64f) / 64f;
        float v = (y + 0.5f - 64f) / 64f;
        float r = MathF.Sqrt(u * u + v * v);
        // The product of an outer and an inner fade leaves a band between radius 0.8 and 1. It is
        // solid from 0.825 to 0.975: at 0.9 both factors clamp to 1. The pixels stay white, so the
        // image's colour decides the tint.
        float a = Math.Clamp((1f - r) * 40f, 0f, 1f) * Math.Clamp((r - 0.8f) * 40f, 0f, 1f);
        return (255, 255, 255, B(a));
    }

    /// <summary>
    /// Clamping comes first so that sums above 1, as with the ball's highlight, do not wrap round
    /// in the byte. Adding 0.5 rounds to nearest: 0.5 becomes 128 and 1 stays 255.
    /// </summary>
    private static byte B(float f) => (byte)(Math.Clamp(f, 0f, 1f) * 255f + 0.5f);
}
