using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.Rendering;
using Rollway.Engine.UI;
using static com.qev.game.UiPalette;
using static com.qev.game.UiParts;

namespace com.qev.game;

/// <summary>
/// Builds the skin showroom and what leads to it: the showroom panel (the skin's name, its price with a coin, the
/// buy, select, selected and try-by-video buttons, the arrows and the back button) over display copies of the skins
/// that turn where the ball stands; the main menu's skins button with its badge and a display spot that shows the
/// selected skin over the menu; and the camera that draws such interface models over the screens.
/// </summary>
public static class SkinScreenBuilder
{

    private static readonly Vector4 Card = new(0.10f, 0.13f, 0.27f, 0.94f);
    private static readonly Vector4 Pill = new(0.05f, 0.07f, 0.18f, 0.72f);

    /// <summary>The showroom's buy button's colour when the wallet cannot pay.</summary>
    public static readonly Vector4 UnaffordableColor = new(0.36f, 0.38f, 0.46f, 1f);

    /// <summary>The showroom panel, wired to a <see cref="CharacterScroller"/> over display copies of every skin.</summary>
    public static GameObject Showroom(Transform canvas, GameManager game)
    {
        var panel = new GameObject("CharacterSelectionUI");
        panel.transform.SetParent(canvas, false);
        panel.AddComponent<RectTransform>().Stretch();

        // The middle is left open: the skin turns in the world where the ball stands, framed by the camera.
        var shade = Box(panel.transform, "Shade", Bottom, new Vector2(0, 400), new Vector2(1080, 800), new Vector4(0.02f, 0.03f, 0.08f, 0.35f), 0);
        shade.raycastTarget = true;
        var header = Box(panel.transform, "Header", Top, new Vector2(0, -150), new Vector2(560, 140), Pill, 70);
        header.raycastTarget = false;
        Label(header.transform, "Title", "SKINS", 84, Centre, Vector2.Zero, new Vector2(520, 130)).color = Gold;

        var scroller = panel.AddComponent<CharacterScroller>();
        var back = MakeButton(panel.transform, "Back", "", TopLeft, new Vector2(120, -150), new Vector2(150, 150), Pill, () =>
        {
            scroller.Exit();
            game.SetMenuUI(0);
        });
        Arrow(back.transform, "Arrow", pointsRight: false, 70);
        scroller.backButton = back.gameObject;

        var prev = MakeButton(panel.transform, "Prev", "", Centre, new Vector2(-445, 190), new Vector2(140, 190), Pill, scroller.PrevCharacter);
        Arrow(prev.transform, "Arrow", pointsRight: false, 84);
        var next = MakeButton(panel.transform, "Next", "", Centre, new Vector2(445, 190), new Vector2(140, 190), Pill, scroller.NextCharacter);
        Arrow(next.transform, "Arrow", pointsRight: true, 84);

        // Above the banner ad that the bottom of the screen keeps.
        var card = Box(panel.transform, "Card", Bottom, new Vector2(0, 490), new Vector2(960, 500), Card, 60);
        card.outlineWidth = 6;
        card.outlineColor = new Vector4(1, 1, 1, 0.25f);
        var name = Label(card.transform, "Name", "", 76, Top, new Vector2(0, -75), new Vector2(900, 110));
        name.wrap = false;
        scroller.nameText = name;

        // Buy: the price with a coin on a green button, greyed out while the wallet cannot pay.
        var unlock = MakeButton(card.transform, "Unlock", "", Top, new Vector2(0, -220), new Vector2(620, 150), Green, scroller.UnlockCharacter);
        var coin = Box(unlock.transform, "Coin", Centre, new Vector2(-200, 0), new Vector2(84, 84), White, 0);
        coin.sprite = GameUiBuilder.CoinSprite();
        coin.raycastTarget = false;
        var price = Label(unlock.transform, "Price", "0", 64, Centre, new Vector2(40, 0), new Vector2(380, 130));
        price.color = Gold;
        price.wrap = false;
        var colors = unlock.gameObject.AddComponent<ButtonColors>();
        colors.disableColor = UnaffordableColor;
        scroller.unlockButton = unlock.gameObject;
        scroller.unlockCoinText = price;

        scroller.selectButon = MakeButton(card.transform, "Select", "SELECT", Top, new Vector2(0, -220), new Vector2(620, 150), Blue, scroller.SelectCharacter).gameObject;
        var selected = MakeButton(card.transform, "Selected", "SELECTED", Top, new Vector2(0, -220), new Vector2(620, 150), Grey, () => { });
        selected.interactable = false;
        selected.tintTarget = false;
        scroller.selectedButon = selected.gameObject;

        // A free trial is not offered on this screen; the button exists so the screen can keep it hidden.
        var freeTry = MakeButton(card.transform, "Try", "TRY", Top, new Vector2(0, -385), new Vector2(520, 120), Orange, scroller.TryCharacter);
        freeTry.gameObject.SetActive(false);
        scroller.tryButon = freeTry.gameObject;

        scroller.tryAdsButon = TryByVideo(card.transform, scroller).gameObject;

        var dummy = new GameObject("BallDummy", active: false);
        dummy.AddComponent<Turntable>();
        // The managers may still be inactive when the screens are built before the scene starts.
        Transform? skins = null;
        foreach (var manager in SceneObject.FindObjectsOfType<CharacterManager>(includeInactive: true))
        {
            skins = manager.charactersTemplate;
        }

        if (skins != null)
        {
            for (int i = 0; i < skins.childCount; i++)
            {
                var copy = SceneObject.Instantiate(skins.GetChild(i).gameObject, dummy.transform);
                copy.Name = skins.GetChild(i).gameObject.Name;
                copy.SetActive(false);
            }
        }

        scroller.ballDummy = dummy.transform;
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The main menu's skins button, with a badge while some skin is affordable and a display spot over it that shows
    /// the selected skin.
    /// </summary>
    public static Button MenuButton(Transform mainMenu, GameManager game, IReadOnlyList<GameObject> covers)
    {
        var button = MakeButton(mainMenu, "SkinsButton", "", Centre, new Vector2(-360, -380), new Vector2(240, 270), Pill, () => game.SetMenuUI(7));
        var label = Label(button.transform, "Text", "SKINS", 46, Bottom, new Vector2(0, 42), new Vector2(230, 60));
        label.color = Gold;
        var spotArea = UiElement.Add<RectTransform>(button.transform, "Spot", Top, new Vector2(0, -100), new Vector2(150, 150));

        var badge = Box(button.transform, "Badge", new Vector2(1f, 1f), new Vector2(-14, -14), new Vector2(64, 64), Red, 32);
        badge.raycastTarget = false;
        badge.outlineWidth = 4;
        badge.outlineColor = White;
        Label(badge.transform, "Mark", "!", 46, Centre, Vector2.Zero, new Vector2(60, 60));
        button.gameObject.AddComponent<CharacterWarningInfo>().warningIcon = badge.gameObject;

        DisplaySpot(spotArea, covers);
        return button;
    }

    /// <summary>A camera that draws only the interface models, over the screens (the main camera is to leave them out).</summary>
    public static Camera InterfaceCamera()
    {
        var go = new GameObject("InterfaceCamera");

        // Far below the world, so nothing of the world is near what it looks at.
        go.transform.position = new Vector3(0f, -2000f, 0f);
        var cam = go.AddComponent<Camera>();
        cam.drawsOverInterface = true;
        cam.cullingMask = 1 << LayerNames.UI;
        cam.clearFlags = CameraClearFlags.Depth;
        cam.fieldOfView = 30f;
        cam.nearClipPlane = 0.5f;
        cam.farClipPlane = 100f;
        return cam;
    }

    // A spot on the interface layer under the interface camera, kept over `area` and shown with it.
    private static void DisplaySpot(RectTransform area, IReadOnlyList<GameObject> covers)
    {
        var cameras = SceneObject.FindObjectsOfType<Camera>(includeInactive: true);
        Camera? view = null;
        foreach (var c in cameras)
        {
            if (c.drawsOverInterface)
            {
                view = c;
            }
        }

        if (view == null)
        {
            view = InterfaceCamera();
        }

        var holder = new GameObject("SkinSpot");
        holder.transform.SetParent(view.transform, false);
        var place = holder.AddComponent<InterfaceSpot>();
        place.area = area;
        place.view = view;
        place.covers.AddRange(covers);

        var spot = new GameObject("Spot", active: false);
        spot.layer = LayerNames.UI;
        spot.transform.SetParent(holder.transform, false);
        spot.transform.localRotation = Quaternion.CreateFromYawPitchRoll(0f, 0.35f, 0f);
        var placeholder = new GameObject("Model") { layer = LayerNames.UI };
        placeholder.transform.SetParent(spot.transform, false);
        spot.AddComponent<Turntable>().degreesPerSecond = 60f;
        spot.AddComponent<BallsUpdater>().gamePlayDisable = true;
        place.spot = spot;
    }

    private static Button TryByVideo(Transform card, CharacterScroller scroller)
    {
        var button = MakeButton(card.transform, "TryAds", "TRY FOR A LEVEL", Top, new Vector2(0, -385), new Vector2(620, 120), Orange, () => { });
        var text = button.GetComponentInChildren<TextLabel>(includeInactive: true)!;
        text.fontSize = 44;
        text.rectTransform.anchoredPosition = new Vector2(40, 0);
        text.rectTransform.sizeDelta = new Vector2(500, 100);
        var mark = Box(button.transform, "Video", Centre, new Vector2(-240, 0), new Vector2(72, 54), new Vector4(0f, 0f, 0f, 0.35f), 12);
        mark.raycastTarget = false;
        var play = Box(mark.transform, "Play", Centre, new Vector2(3, 0), new Vector2(26, 30), White, 0);
        play.sprite = ArrowSprite(pointsRight: true, "Play");
        play.raycastTarget = false;

        // The video's cover keeps the display from changing until it ends; a second press while it shows asks nothing.
        var ad = button.gameObject.AddComponent<RewardCoin>();
        ad.placement = "skin_try";
        ad.rewardEvt.AddListener(scroller.TryCharacterAds);
        button.onClick.AddListener(() =>
        {
            if (!ad.isShowRewardBased)
            {
                ad.ShowRewardBasedVideo();
            }
        });
        return button;
    }

    private static void Arrow(Transform button, string name, bool pointsRight, float size)
    {
        var arrow = Box(button, name, Centre, new Vector2(pointsRight ? 6 : -6, 0), new Vector2(size * 0.8f, size), White, 0);
        arrow.sprite = ArrowSprite(pointsRight, pointsRight ? "ArrowRight" : "ArrowLeft");
        arrow.raycastTarget = false;
    }

    private static Button MakeButton(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, Vector4 color, Action onClick)
    {
        var image = Box(parent, name, anchor, position, size, color, MathF.Min(size.Y / 2f, 60f));
        var button = image.gameObject.AddComponent<Button>();
        button.onClick.AddListener(onClick);
        if (text.Length > 0)
        {
            Label(image.transform, "Text", text, MathF.Min(64f, size.Y * 0.42f), Centre, Vector2.Zero, size - new Vector2(20, 10));
        }

        return button;
    }

    private const int SpriteSize = 64;

    private static Sprite ArrowSprite(bool pointsRight, string name) => Sprite.Generate(name, SpriteSize, SpriteSize, (x, y) =>
    {
        float u = (x + 0.5f) / SpriteSize;
        if (!pointsRight)
        {
            u = 1f - u;
        }

        float v = MathF.Abs(y + 0.5f - SpriteSize / 2f) / (SpriteSize / 2f);
        return v <= 1f - u ? ((byte)255, (byte)255, (byte)255, (byte)255) : ((byte)0, (byte)0, (byte)0, (byte)0);
    });
}
