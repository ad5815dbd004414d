using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.UI;
using static com.qev.game.UiPalette;
using static com.qev.game.UiParts;

namespace com.qev.game;

/// <summary>
/// Builds the game's screens on one portrait canvas (1080 x 1920) and wires them into the controller: the main menu
/// (level label and number, progress dots, tap prompt), the game bar (lives, bonus counter, pause button, skip-level
/// offers), the coin counter, the pause menu with its toggles, the level-complete panel with its coin burst, the
/// no-balls panel, the rate prompt, a settings panel, the ball selection panel and the hidden debug menu, with the
/// menu clips the menu switch plays. The level-complete panel's hierarchy is data the controller addresses by child
/// index, so its order here is fixed.
/// </summary>
public static class GameUiBuilder
{
    /// <summary>The coin counter's height on every screen but the level-complete one (which moves it to 820).</summary>
    public const float CoinCounterHeight = 850f;

    /// <summary>The tap prompt's height from the screen's centre (its hint sits under it).</summary>
    public const float TapPromptHeight = -170f;

    private const float Fade = 0.3f;

    private static readonly Vector4 Ink = new(0.06f, 0.07f, 0.16f, 1f);
    // Opaque, so the road and the sky never show through the counters.
    private static readonly Vector4 Pill = new(0.09f, 0.11f, 0.25f, 1f);
    private static readonly Vector4 PillRim = new(1f, 1f, 1f, 0.22f);

    /// <summary>The multiplier's sections from left to right: the middle pays most, the ends least.</summary>
    private static readonly (int Multiply, Vector4 Color)[] MultiplierSections =
        [(2, Blue), (3, Green), (4, Orange), (5, Red), (4, Orange), (3, Green), (2, Blue)];

    private const float SectionWidth = 118f;

    /// <summary>Seconds the pointer takes from one end of the bar to the other.</summary>
    private const float SweepSeconds = 1.2f;

    // The level-complete card: as tall as its content, with its origin where the controller's positions start.
    private static readonly Vector2 CardSize = new(960, 1205);
    private static readonly Vector2 CardOrigin = new(0.5f, 285f / 1205f);

    /// <summary>Builds the screens in the controller's engine and hands every panel, label and list to the controller.</summary>
    public static void Build(GameManager game)
    {
        ArgumentNullException.ThrowIfNull(game);
        game.Engine.MakeCurrent();
        var root = new GameObject("GameUI", active: false);
        root.AddComponent<Canvas>();
        var rootRect = root.GetComponent<RectTransform>() ?? root.AddComponent<RectTransform>();
        rootRect.sizeDelta = CanvasScaling.DefaultReference;

        var sprites = new Sprites();
        var main = MainMenu(root.transform, game, sprites, out var dots, out var levelTitle);
        var gameBar = GameBar(root.transform, game, sprites);
        var tap = TapPrompt(root.transform);
        var placement = tap.AddComponent<TapPromptPlacement>();
        placement.game = game;
        placement.prompt = tap.transform.Find("Prompt")!.GetComponent<RectTransform>();
        placement.hint = tap.transform.Find("Hint")!.GetComponent<RectTransform>();
        var coins = CoinCounter(root.transform, game, sprites, out var coinIcon);
        var complete = CompletePanel(root.transform, game, sprites, coinIcon);

        // The counter draws over the level-complete panel: its burst flies into it.
        coins.transform.SetAsLastSibling();
        var noBalls = NoBallsPanel(root.transform, game, sprites);
        var pause = PauseMenu(root.transform, game);
        var settings = SettingsPanel(root.transform, game);
        var rate = RatePrompt.Build(root.transform, game, sprites.Star);
        var balls = BallSelection(root.transform, game);
        var debug = DebugPanel(root.transform, game);

        var menus = root.AddComponent<UiAnimator>();
        menus.useUnscaledTime = true;
        menus.playAutomatically = false;
        AddMenuClips(menus);

        var debugger = new GameObject("DebuggerMenu");
        debugger.transform.SetParent(root.transform, false);
        var hidden = debugger.AddComponent<DebuggerMenu>();
        hidden.debugButton1 = levelTitle;
        hidden.debugButton2 = coins.transform.GetChild(0).GetComponent<Button>();
        hidden.openMenu.AddListener(() =>
        {
            // The debug panel opens over the main menu only, where menu 12 makes room for it.
            if (game.uiID == 0)
            {
                game.SetMenuUI(12);
                debug.SetActive(true);
            }
        });

        var area = tap.AddComponent<TapToPlayArea>();
        area.blockers.AddRange([complete, noBalls, pause, settings, rate, balls, debug]);
        SkinScreenBuilder.MenuButton(main.transform, game, area.blockers);

        // The catalogue may still be inactive when the screens are built before the managers start.
        foreach (var levels in SceneObject.FindObjectsOfType<LevelManager>(includeInactive: true))
        {
            levels.levelInfoParent = dots.transform;
            levels.levelInfoDots.Clear();
        }

        game.animationUI = menus;
        game.mainUI = main;
        game.tapToPlayUI = tap;
        game.characterSelectionUI = balls;
        game.coinsUI = coins;
        game.gameBarUI = gameBar;
        game.completeUI = complete;
        game.continueUI = pause;
        game.customUI = settings;
        game.rateUs_UI = rate;
        game.noBallslUI = noBalls;

        // Titles and numbers stand out in a heavier weight than the running text.
        foreach (var label in root.GetComponentsInChildren<TextLabel>(includeInactive: true))
        {
            label.bold |= label.fontSize >= 70f;
        }

        var still = root.AddComponent<StillScreen>();
        still.game = game;
        still.animators.AddRange(root.GetComponentsInChildren<UiAnimator>(includeInactive: true));

        root.SetActive(true);
        // Screens built into a running game show its state at once; a scene still being made is drawn by its first level.
        if (game.gameObject.activeInHierarchy)
        {
            game.RefreshScreens();
        }
    }

    private static GameObject MainMenu(Transform canvas, GameManager game, Sprites sprites, out GameObject dots, out Button levelTitle)
    {
        var main = Panel(canvas, "MainUI");
        main.AddComponent<CanvasGroup>();

        var title = Box(main.transform, "LevelTitle", Top, new Vector2(0, -330), new Vector2(780, 150), Pill, 75);
        levelTitle = title.gameObject.AddComponent<Button>();
        levelTitle.tintTarget = false;
        levelTitle.playClickSound = false;

        // The word and the number stand centred together, in any language; each has room for the longest.
        var word = Label(title.transform, "LevelText", "Level", 62, Centre, new Vector2(-235, 0), new Vector2(500, 130));
        word.alignment = TextAnchor.MiddleRight;
        word.wrap = false;
        word.bold = true;
        var number = Label(title.transform, "LevelNumber", "1", 84, Centre, new Vector2(150, 0), new Vector2(240, 130));
        number.alignment = TextAnchor.MiddleLeft;
        number.wrap = false;
        number.color = Gold;
        game.levelTexts = [word];
        game.levelIdTexts = [number];
        var titleRow = title.gameObject.AddComponent<CentredRow>();
        titleRow.word = word;
        titleRow.amount = number;
        titleRow.gap = 24f;

        var line = Box(main.transform, "DotsLine", Top, new Vector2(0, -490), new Vector2(640, 12), new Vector4(1, 1, 1, 0.35f), 6);
        line.raycastTarget = false;
        dots = Panel(main.transform, "LevelDots", Top, new Vector2(0, -490), new Vector2(800, 120));
        for (int i = 0; i < 5; i++)
        {
            var dot = Panel(dots.transform, "Dot_" + i, Centre, new Vector2((i - 2) * 160, 0), new Vector2(110, 110));
            DotSign(dot.transform, "Next", 72, new Vector4(1f, 1f, 1f, 0.85f), Ink);
            DotSign(dot.transform, "Current", 104, Orange, White);
            var passed = Box(dot.transform, "Passed", Centre, Vector2.Zero, new Vector2(72, 72), Green, 36);
            passed.raycastTarget = false;
            var tick = Box(passed.transform, "Tick", Centre, Vector2.Zero, new Vector2(26, 26), White, 13);
            tick.raycastTarget = false;
        }

        // Why no level could be built, when none could: shown in place of a track to play.
        var error = Label(main.transform, "LevelError", "", 50, Top, new Vector2(0, -640), new Vector2(940, 140));
        error.color = Red;
        error.gameObject.SetActive(false);
        game.levelErrorText = error;

        var gear = MakeButton(main.transform, "SettingsButton", "", TopLeft, new Vector2(110, -110), new Vector2(140, 140), Pill, () => game.customUI?.SetActive(true));
        Rim(gear.GetComponent<Image>()!);
        Icon(gear.transform, UiIcons.SettingsIcon, Vector2.Zero, 84);

        return main;
    }

    // A progress dot's sign: a disc with a ring (child 0) and the level number (child 1).
    private static void DotSign(Transform dot, string name, float size, Vector4 color, Vector4 textColor)
    {
        var sign = Box(dot, name, Centre, Vector2.Zero, new Vector2(size, size), color, size / 2);
        sign.raycastTarget = false;
        sign.outlineWidth = 5;
        sign.outlineColor = new Vector4(1, 1, 1, 0.9f);
        var ring = Box(sign.transform, "Ring", Centre, Vector2.Zero, new Vector2(size + 16, size + 16), new Vector4(1, 1, 1, 0f), (size + 16) / 2);
        ring.raycastTarget = false;
        ring.outlineWidth = name == "Current" ? 4 : 0;
        ring.outlineColor = Gold;
        var number = Label(sign.transform, "Number", "1", size * 0.5f, Centre, Vector2.Zero, new Vector2(size, size));
        number.color = textColor;
    }

    private static GameObject GameBar(Transform canvas, GameManager game, Sprites sprites)
    {
        var bar = Panel(canvas, "GameBarUI");

        // display / frame / row / life i / indicator: the controller finds the display three parents above a life.
        var display = Box(bar.transform, "Lives", Top, new Vector2(-55, -110), new Vector2(420, 110), Pill, 55);
        display.raycastTarget = false;
        Rim(display);
        var frame = Panel(display.transform, "Frame", Centre, Vector2.Zero, new Vector2(400, 100));
        var row = Panel(frame.transform, "Row", Centre, Vector2.Zero, new Vector2(400, 100));
        game.healths = [];
        for (int i = 0; i < 5; i++)
        {
            var slot = Box(row.transform, "Life_" + i, Centre, new Vector2((i - 2) * 76, 0), new Vector2(60, 60), new Vector4(1, 1, 1, 0.18f), 30);
            slot.raycastTarget = false;
            var ball = Box(slot.transform, "Ball", Centre, Vector2.Zero, new Vector2(52, 52), Orange, 26);
            ball.raycastTarget = false;
            ball.outlineWidth = 4;
            ball.outlineColor = new Vector4(1f, 0.85f, 0.45f, 1f);
            game.healths.Add(slot.gameObject);
        }

        var collected = Box(bar.transform, "CollectedCounter", Top, new Vector2(-55, -235), new Vector2(260, 90), Pill, 45);
        collected.raycastTarget = false;
        Rim(collected);
        var collectedIcon = Box(collected.transform, "Icon", Centre, new Vector2(-80, 0), new Vector2(56, 56), White, 0);
        collectedIcon.sprite = sprites.Coins[0];
        collectedIcon.raycastTarget = false;
        var collectedText = Label(collected.transform, "CollectedText", "+0", 52, Centre, new Vector2(30, 0), new Vector2(160, 80));
        collectedText.color = Gold;
        collected.gameObject.SetActive(false);
        game.coinCollectedText = collectedText;

        var pause = MakeButton(bar.transform, "PauseButton", "", TopLeft, new Vector2(110, -110), new Vector2(140, 140), Pill, () => game.SetMenuUI(3));
        Rim(pause.GetComponent<Image>()!);
        for (int i = 0; i < 2; i++)
        {
            var stripe = Box(pause.transform, "Bar_" + i, Centre, new Vector2(i == 0 ? -18 : 18, 0), new Vector2(22, 64), White, 8);
            stripe.raycastTarget = false;
        }

        game.pauseUI = pause.gameObject;
        game.skipLevelUI = SkipOffer(bar.transform, "SkipLevel", "SKIP LEVEL", Orange, game, sprites);
        game.skipLevelChallengeUI = SkipOffer(bar.transform, "SkipChallenge", "SKIP CHALLENGE", Red, game, sprites);
        bar.SetActive(false);
        return bar;
    }

    private static GameObject SkipOffer(Transform bar, string name, string text, Vector4 color, GameManager game, Sprites sprites)
    {
        // The level is skipped only after a rewarded video, watched behind a cover over the frozen level.
        var offer = MakeButton(bar, name, text, TopRight, new Vector2(-200, -280), new Vector2(340, 100), color, () => { });
        var ad = offer.gameObject.AddComponent<RewardCoin>();
        ad.placement = "skip_level";
        ad.rewardEvt.AddListener(game.SkipLevel);
        ad.closeEvt.AddListener(game.SkipLevelAdsClose);
        offer.onClick.AddListener(() =>
        {
            if (ad.isShowRewardBased || game.IsBuildingLevel)
            {
                return;
            }

            game.SkipLevelAdsOpen();
            ad.ShowRewardBasedVideo();
        });
        var label = offer.GetComponentInChildren<TextLabel>(includeInactive: true)!;
        label.fontSize = 40;
        label.rectTransform.anchoredPosition = new Vector2(28, 0);
        label.rectTransform.sizeDelta = new Vector2(260, 90);
        VideoMark(offer.transform, new Vector2(-128, 0), sprites);
        var player = offer.gameObject.AddComponent<UiAnimator>();
        player.useUnscaledTime = true;
        player.playAutomatically = false;
        player.AddClip(new UiAnimationClip("Pop")
            .Add("", UiAnimatedProperty.ScaleX, KeyframeCurve.EaseInOut(0f, 0f, 0.35f, 1f))
            .Add("", UiAnimatedProperty.ScaleY, KeyframeCurve.EaseInOut(0f, 0f, 0.35f, 1f))
            .Add("", UiAnimatedProperty.PositionX, KeyframeCurve.EaseInOut(0f, 40f, 0.35f, -200f)));
        offer.gameObject.SetActive(false);
        return offer.gameObject;
    }

    private static GameObject CoinCounter(Transform canvas, GameManager game, Sprites sprites, out RectTransform icon)
    {
        // The counter's heights (850, and 820 on the level-complete view) are local to a portrait screen's centre. A
        // box of the portrait size hung in the top-right corner keeps those numbers and puts the counter in that corner
        // whatever the window's shape: stretched over a wider or taller canvas, the counter drifted inwards.
        var coins = Panel(canvas, "CoinsUI", TopRight, -CanvasScaling.DefaultReference / 2f, CanvasScaling.DefaultReference);
        var counter = Box(coins.transform, "CoinCounter", Centre, new Vector2(350, CoinCounterHeight), new Vector2(300, 110), Pill, 55);
        Rim(counter);
        var button = counter.gameObject.AddComponent<Button>();
        button.tintTarget = false;
        button.playClickSound = false;
        var coinIcon = Box(counter.transform, "CoinIcon", Centre, new Vector2(-100, 0), new Vector2(80, 80), White, 0);
        coinIcon.sprite = sprites.Coins[0];
        coinIcon.raycastTarget = false;
        icon = coinIcon.rectTransform;
        var text = Label(counter.transform, "CoinText", "0", 56, Centre, new Vector2(40, 0), new Vector2(200, 100));
        text.color = Gold;
        game.coinText = text;
        return coins;
    }

    private static GameObject TapPrompt(Transform canvas)
    {
        var tap = Panel(canvas, "TapToPlayUI");
        tap.AddComponent<CanvasGroup>().blocksRaycasts = false;
        // Above the ball (raised further when the camera shows the ball higher), and clear of the banner under it.
        var prompt = Label(tap.transform, "Prompt", "TAP TO PLAY", 96, Centre, new Vector2(0, TapPromptHeight), new Vector2(1000, 140));
        prompt.effect = TextEffect.Outline;
        prompt.effectColor = new Vector4(Ink.X, Ink.Y, Ink.Z, 0.9f);
        prompt.effectDistance = new Vector2(4, 4);
        var hint = Label(tap.transform, "Hint", "Drag to roll the ball", 48, Centre, new Vector2(0, TapPromptHeight - 115), new Vector2(1000, 80));
        hint.color = new Vector4(1, 1, 1, 0.85f);
        // A few beats each time the prompt comes up, then it rests: a menu left alone holds still and costs little to draw.
        var pulse = prompt.gameObject.AddComponent<UiAnimator>();
        pulse.useUnscaledTime = true;
        var beats = new CurveKey[9];
        for (int i = 0; i < beats.Length; i++)
        {
            beats[i] = new CurveKey(i * 0.7f, i % 2 == 0 ? 1f : 1.08f);
        }

        pulse.AddClip(new UiAnimationClip("Pulse")
            .Add("", UiAnimatedProperty.ScaleX, new KeyframeCurve(beats))
            .Add("", UiAnimatedProperty.ScaleY, new KeyframeCurve(beats)));
        pulse.defaultClip = "Pulse";
        return tap;
    }

    // The level-complete panel. The controller lays it out by child index (P[a/b/...] below), so the order is data.
    private static GameObject CompletePanel(Transform canvas, GameManager game, Sprites sprites, RectTransform coinIcon)
    {
        var complete = Panel(canvas, "CompleteUI");
        var backdrop = complete.AddComponent<Image>();
        backdrop.color = Dim;
        complete.AddComponent<CanvasGroup>();

        // P[0]: the card with its header, result buttons and coins.
        // The card's origin sits low in it, and its children hang at that origin, so the positions the controller writes
        // into them (local positions) are the ones placed here. The card reaches from under the replay link to over the
        // header: from the top, the header, the collected row and amount, the multiplier, the way on, the link.
        var card = Box(complete.transform, "Panel", Centre, new Vector2(0, -250), CardSize, Card, 60);
        card.rectTransform.pivot = CardOrigin;
        card.outlineWidth = 6;
        card.outlineColor = new Vector4(1, 1, 1, 0.25f);

        // P[0/0]: the headers; P[0/0/0] the alternate one (its child 1 a glow), P[0/0/1] the usual one (child 0 a badge).
        var header = Panel(card.transform, "Header", CardOrigin, new Vector2(0, 780), new Vector2(900, 200));
        var bonusHeader = Box(header.transform, "HeaderAwesome", Centre, Vector2.Zero, new Vector2(820, 170), Gold, 40);
        Label(bonusHeader.transform, "Title", "AWESOME!", 92, Centre, Vector2.Zero, new Vector2(800, 150)).color = Ink;
        var glow = Box(bonusHeader.transform, "Glow", Centre, Vector2.Zero, new Vector2(860, 210), new Vector4(1f, 1f, 1f, 0f), 60);
        glow.outlineWidth = 8;
        glow.outlineColor = new Vector4(1f, 0.95f, 0.7f, 0.9f);
        glow.raycastTarget = false;
        var usualHeader = Box(header.transform, "HeaderComplete", Centre, Vector2.Zero, new Vector2(820, 170), Green, 40);
        var badge = Box(usualHeader.transform, "Badge", TopRight, new Vector2(-20, -10), new Vector2(130, 60), Red, 30);
        Label(badge.transform, "Text", "NEW", 36, Centre, Vector2.Zero, new Vector2(120, 56));
        Label(usualHeader.transform, "Title", "LEVEL COMPLETE", 80, Centre, Vector2.Zero, new Vector2(800, 150));

        // P[0/1]: the way on. P[0/1/0] the alternate layout's button; P[0/1/1] the usual set; P[0/1/2] a skip link.
        var buttons = Panel(card.transform, "Buttons", CardOrigin, new Vector2(0, 300), new Vector2(900, 300));
        // The way on sits under the multiplier's claim button in both layouts (the buttons' own height differs by 300;
        // the alternate layout's multiplier stands lower, under the stars).
        var nextAwesome = MakeButton(buttons.transform, "NextAwesome", "NEXT", Centre, new Vector2(0, -190), new Vector2(560, 140), Gold, game.NextLevel, UiIcons.NextIcon);
        nextAwesome.GetComponentInChildren<TextLabel>(includeInactive: true)!.color = Ink;
        nextAwesome.transform.Find("Icon")!.GetComponent<Image>()!.color = Ink;
        var results = Panel(buttons.transform, "Results", Centre, new Vector2(0, -340), new Vector2(900, 200));
        MakeButton(results.transform, "Collect", "COLLECT", Centre, Vector2.Zero, new Vector2(560, 140), Green, game.NextLevel, UiIcons.NextIcon);
        MakeButton(results.transform, "Next", "NEXT", Centre, Vector2.Zero, new Vector2(560, 140), Green, game.NextLevel, UiIcons.NextIcon);
        MakeButton(results.transform, "Continue", "CONTINUE", Centre, Vector2.Zero, new Vector2(600, 150), Blue, game.NextLevel, UiIcons.NextIcon);
        MakeButton(results.transform, "Replay", "REPLAY", Centre, Vector2.Zero, new Vector2(560, 140), Orange, () => Replay(game), UiIcons.RetryIcon);
        MakeButton(buttons.transform, "Skip", "SKIP", Centre, new Vector2(0, -600), new Vector2(300, 90), Grey, game.NextLevel);

        // P[0/2]: the coins. P[0/2/0] the amount; P[0/2/1] the summary row (0 "Collected", 1 amount, 2 icon, 3 and 4 extras).
        var coinsArea = Panel(card.transform, "Coins", CardOrigin, new Vector2(0, 500), new Vector2(900, 300));
        var amount = Box(coinsArea.transform, "Amount", Centre, Vector2.Zero, new Vector2(460, 130), Pill, 65);
        var amountIcon = Box(amount.transform, "Icon", Centre, new Vector2(-150, 0), new Vector2(96, 96), White, 0);
        amountIcon.sprite = sprites.Coins[0];
        amountIcon.raycastTarget = false;
        var amountText = Label(amount.transform, "Value", "0", 80, Centre, new Vector2(50, 0), new Vector2(280, 120));
        amountText.color = Gold;
        // The summary row sits above the amount: in the alternate layout the stars come down to just below it.
        var summary = Panel(coinsArea.transform, "Summary", Centre, new Vector2(0, 115), new Vector2(900, 70));
        var collectedWord = Label(summary.transform, "CollectedText", "Collected", 52, Centre, new Vector2(-230, 0), new Vector2(360, 70));
        collectedWord.alignment = TextAnchor.MiddleRight;
        var summaryAmount = Label(summary.transform, "CollectedAmount", "0", 52, Centre, new Vector2(145, 0), new Vector2(200, 70));
        summaryAmount.alignment = TextAnchor.MiddleLeft;
        summaryAmount.color = Gold;
        var summaryIcon = Box(summary.transform, "Icon", Centre, new Vector2(0, 0), new Vector2(56, 56), White, 0);
        summaryIcon.sprite = sprites.Coins[0];
        summaryIcon.raycastTarget = false;
        var row = summary.AddComponent<CentredRow>();
        row.word = collectedWord;
        row.sign = summaryIcon.rectTransform;
        row.amount = summaryAmount;
        Label(summary.transform, "Bonus", "", 44, Centre, new Vector2(330, 0), new Vector2(120, 80)).color = Orange;
        Label(summary.transform, "Best", "BEST", 40, Centre, new Vector2(-380, 0), new Vector2(140, 80)).color = Gold;
        summary.SetActive(false);
        game.levelCompleteCollectedTexts = [amountText, summaryAmount];

        // P[0/3]: the coin burst, flying from the amount to the coin counter; its end brings up the summary row.
        var burst = Panel(card.transform, "CoinBurst", CardOrigin, new Vector2(0, 500), new Vector2(10, 10));
        foreach (var coin in FlyingCoins(burst.transform, sprites, coinIcon))
        {
            coin.evt2Time = 0.2f;
            coin.evt2.AddListener(() => summary.SetActive(true));
        }

        // P[0/4]: the level-end multiplier with its claim button, up under the amount, or lower when the amount is
        // hidden and the stars come down into its place.
        var multiplier = Multiplier(card.transform, game, sprites, coinIcon);
        var place = multiplier.AddComponent<PlaceByVisibility>();
        place.target = multiplier.GetComponent<RectTransform>();
        place.watched = amount.gameObject;
        place.shownHeight = 290;
        place.hiddenHeight = 150;

        // P[1]: the footer with its replay link P[1/0].
        var footer = Panel(complete.transform, "Footer", Centre, new Vector2(0, -625), new Vector2(900, 120));
        var link = MakeButton(footer.transform, "ReplayLink", "Replay level", Centre, new Vector2(0, -640), new Vector2(480, 90), new Vector4(1, 1, 1, 0.12f), () => Replay(game), UiIcons.RetryIcon);
        link.GetComponentInChildren<TextLabel>(includeInactive: true)!.fontSize = 42;
        var fit = card.gameObject.AddComponent<CardFit>();
        fit.card = card.rectTransform;
        foreach (var shown in new[] { nextAwesome.transform, results.transform, link.transform })
        {
            fit.content.Add(shown.GetComponent<RectTransform>()!);
        }

        // P[2], P[3]: corner ribbons; P[4]: the stars; P[5]: the sparkles (placed at the stars except in the alternate layout).
        Ribbon(complete.transform, "RibbonLeft", new Vector2(-400, 490), Orange);
        Ribbon(complete.transform, "RibbonRight", new Vector2(400, 490), Blue);
        var stars = Panel(complete.transform, "Stars", Centre, new Vector2(0, 690), new Vector2(520, 140));
        for (int i = 0; i < 3; i++)
        {
            var star = Box(stars.transform, "Star_" + i, Centre, new Vector2((i - 1) * 150, i == 1 ? 20 : 0), new Vector2(i == 1 ? 120 : 96, i == 1 ? 120 : 96), Gold, 0);
            star.sprite = sprites.Star;
            star.raycastTarget = false;
        }

        var sparkles = Panel(complete.transform, "Sparkles", Centre, new Vector2(0, 690), new Vector2(600, 200));
        for (int i = 0; i < 6; i++)
        {
            float angle = i * MathF.PI / 3f;
            var sparkle = Box(sparkles.transform, "Sparkle_" + i, Centre, new Vector2(MathF.Cos(angle) * 270, MathF.Sin(angle) * 70), new Vector2(24, 24), new Vector4(1f, 0.95f, 0.6f, 0.9f), 12);
            sparkle.raycastTarget = false;
        }

        var pop = complete.AddComponent<UiAnimator>();
        pop.useUnscaledTime = true;
        pop.AddClip(new UiAnimationClip("Pop")
            .Add("", UiAnimatedProperty.Alpha, KeyframeCurve.Linear(0f, 0f, 0.25f, 1f))
            .Add("#0", UiAnimatedProperty.ScaleX, KeyframeCurve.EaseInOut(0f, 0.85f, 0.3f, 1f))
            .Add("#0", UiAnimatedProperty.ScaleY, KeyframeCurve.EaseInOut(0f, 0.85f, 0.3f, 1f)));
        pop.defaultClip = "Pop";
        complete.SetActive(false);
        return complete;
    }

    // The bar of sections with the pointer sweeping over it, and under it the claim button that asks for the video.
    private static GameObject Multiplier(Transform card, GameManager game, Sprites sprites, RectTransform coinIcon)
    {
        var root = Panel(card, "Multiplier", CardOrigin, new Vector2(0, 290), new Vector2(900, 300));
        float barWidth = SectionWidth * MultiplierSections.Length;
        var bar = Box(root.transform, "Bar", Centre, Vector2.Zero, new Vector2(barWidth + 24, 120), Ink, 60);
        bar.outlineWidth = 5;
        bar.outlineColor = Gold;
        bar.raycastTarget = false;
        for (int i = 0; i < MultiplierSections.Length; i++)
        {
            var (multiply, color) = MultiplierSections[i];
            float x = (i - (MultiplierSections.Length - 1) / 2f) * SectionWidth;
            bool end = i == 0 || i == MultiplierSections.Length - 1;
            var section = Box(bar.transform, "Section_" + i, Centre, new Vector2(x, 0), new Vector2(SectionWidth - 6, 96), color, end ? 48 : 14);
            section.raycastTarget = false;
            section.gameObject.AddComponent<SlotMachineSection>().multiply = multiply;
            var shine = Box(section.transform, "Shine", Top, new Vector2(0, -16), new Vector2(SectionWidth - 22, 22), new Vector4(1, 1, 1, 0.22f), 11);
            shine.raycastTarget = false;
            var text = Label(section.transform, "Text", "×" + multiply, multiply == 5 ? 54 : 46, Centre, new Vector2(0, -4), new Vector2(SectionWidth, 90));
            text.effect = TextEffect.Outline;
            text.effectColor = new Vector4(0f, 0f, 0f, 0.55f);
            text.effectDistance = new Vector2(3, 3);
        }

        // The pointer: a gold arrow over the bar with a needle down through it. The clip moves it from end to end.
        var pointer = Panel(root.transform, "Pointer", Centre, Vector2.Zero, new Vector2(60, 200));
        var needle = Box(pointer.transform, "Needle", Centre, new Vector2(0, 0), new Vector2(10, 134), White, 5);
        needle.raycastTarget = false;
        needle.outlineWidth = 3;
        needle.outlineColor = Ink;
        var arrow = Box(pointer.transform, "Arrow", Centre, new Vector2(0, 84), new Vector2(64, 48), White, 0);
        arrow.sprite = sprites.Arrow;
        arrow.raycastTarget = false;
        var sweep = pointer.AddComponent<UiAnimator>();
        sweep.playAutomatically = false;
        sweep.useUnscaledTime = true;
        float reach = barWidth / 2f - 20f;
        sweep.AddClip(new UiAnimationClip(SlotMachine.ClipName).Add("", UiAnimatedProperty.PositionX, KeyframeCurve.Linear(0f, -reach, SweepSeconds, reach)));

        var claim = MakeButton(root.transform, "Claim", "", Centre, new Vector2(0, -160), new Vector2(640, 150), Gold, () => { });
        claim.interactable = false;
        var claimImage = claim.GetComponent<Image>()!;
        claimImage.outlineWidth = 6;
        claimImage.outlineColor = new Vector4(1f, 0.95f, 0.75f, 1f);
        var video = Box(claim.transform, "Video", Centre, new Vector2(-230, 0), new Vector2(96, 72), Red, 18);
        video.raycastTarget = false;
        var play = Box(video.transform, "Play", Centre, new Vector2(4, 0), new Vector2(36, 40), White, 0);
        play.sprite = sprites.Play;
        play.raycastTarget = false;
        var word = Label(claim.transform, "Text", "CLAIM", 60, Centre, new Vector2(-75, 0), new Vector2(220, 120));
        word.color = Ink;
        word.effect = TextEffect.None;
        var coin = Box(claim.transform, "Coin", Centre, new Vector2(75, 0), new Vector2(70, 70), White, 0);
        coin.sprite = sprites.Coins[0];
        coin.raycastTarget = false;
        var amount = Label(claim.transform, "Amount", "0", 64, Centre, new Vector2(220, 0), new Vector2(170, 120));
        amount.alignment = TextAnchor.MiddleLeft;
        amount.color = Ink;
        amount.effect = TextEffect.None;
        var pulse = claim.gameObject.AddComponent<UiAnimator>();
        pulse.useUnscaledTime = true;
        pulse.AddClip(new UiAnimationClip("Pulse", UiWrapMode.PingPong)
            .Add("", UiAnimatedProperty.ScaleX, KeyframeCurve.EaseInOut(0f, 1f, 0.6f, 1.06f))
            .Add("", UiAnimatedProperty.ScaleY, KeyframeCurve.EaseInOut(0f, 1f, 0.6f, 1.06f)));
        pulse.defaultClip = "Pulse";

        // The claim's coins fly from the button to the counter; the last one's end puts the counter on the wallet.
        var claimCoins = Panel(root.transform, "ClaimCoins", Centre, new Vector2(0, -160), new Vector2(10, 10));
        foreach (var flying in FlyingCoins(claimCoins.transform, sprites, coinIcon))
        {
            flying.evt2.AddListener(() =>
            {
                game.CoinsAddManegerOrUI(0, false, true);
                claimCoins.SetActive(false);
            });
        }

        claimCoins.SetActive(false);
        var slot = root.AddComponent<SlotMachine>();
        slot.claimCoins = claimCoins;
        slot.anim = sweep;
        slot.pointer = pointer.GetComponent<RectTransform>();
        slot.levelComplateCollectedText = amount;
        slot.claimButton = claim;
        var ad = root.AddComponent<RewardCoin>();
        ad.placement = "level_end_multiplier";
        ad.rewardEvt.AddListener(slot.SetReward);
        ad.closeEvt.AddListener(slot.OnSpin);
        ad.enableButtonEvt.AddListener(() => claim.interactable = !slot.isForceStopped);
        slot.rewardCoin = ad;
        claim.onClick.AddListener(slot.GetResult);
        game.slotMachine = slot;
        return root;
    }

    private static void Replay(GameManager game)
    {
        game.ReplayLevel();
        game.ReplayLevelCloseAds();
    }

    private static void Ribbon(Transform parent, string name, Vector2 position, Vector4 color)
    {
        var ribbon = Box(parent, name, Centre, position, new Vector2(90, 30), color, 15);
        ribbon.raycastTarget = false;
        ribbon.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, position.X < 0 ? 0.5f : -0.5f);
    }

    private static GameObject NoBallsPanel(Transform canvas, GameManager game, Sprites sprites)
    {
        var panel = Overlay(canvas, "NoBallsUI", new Vector2(860, 900), out var card);
        Label(card.transform, "Title", "OUT OF BALLS", 84, Top, new Vector2(0, -70), new Vector2(800, 120)).color = Gold;
        Label(card.transform, "Text", "Keep your progress or start the level again.", 46, Top, new Vector2(0, -210), new Vector2(760, 140));
        var ball = Box(card.transform, "Ball", Centre, new Vector2(0, 40), new Vector2(170, 170), White, 0);
        ball.sprite = UiIcons.NoBallIcon;
        ball.raycastTarget = false;
        // Continue refills the balls only after a rewarded video; without one the panel stays as it was.
        var ad = panel.AddComponent<RewardCoin>();
        ad.placement = "no_balls_continue";
        ad.rewardEvt.AddListener(() =>
        {
            game.HealthRefill();
            panel.SetActive(false);
            TKSDKManager.Instance?.CloseNativeAd();
            TKSDKManager.Instance?.ShowBanner();
        });
        var resume = MakeButton(card.transform, "Continue", "CONTINUE", Centre, new Vector2(0, -170), new Vector2(620, 150), Green, ad.ShowRewardBasedVideo);
        VideoMark(resume.transform, new Vector2(-250, 0), sprites);
        MakeButton(card.transform, "Restart", "RESTART", Centre, new Vector2(0, -340), new Vector2(620, 130), Orange, game.RestartLevelCloseAds, UiIcons.RetryIcon);
        return panel;
    }

    private static GameObject PauseMenu(Transform canvas, GameManager game)
    {
        var panel = Overlay(canvas, "PauseMenu", new Vector2(860, 860), out var card);
        Label(card.transform, "Title", "PAUSED", 92, Top, new Vector2(0, -70), new Vector2(800, 130)).color = Gold;
        Toggles(card.transform, game, 140);
        MakeButton(card.transform, "Continue", "CONTINUE", Centre, new Vector2(0, -120), new Vector2(620, 150), Green, () => game.SetMenuUI(2), UiIcons.PlayIcon);
        MakeButton(card.transform, "Restart", "RESTART", Centre, new Vector2(0, -290), new Vector2(620, 130), Orange, () =>
        {
            // Back to play first, so the sound and the clock run again under the rebuilt level.
            game.SetMenuUI(2);
            game.RestartLevel();
        }, UiIcons.RetryIcon);
        return panel;
    }

    private static GameObject SettingsPanel(Transform canvas, GameManager game)
    {
        var panel = Overlay(canvas, "SettingsUI", new Vector2(860, 760), out var card);
        Label(card.transform, "Title", "SETTINGS", 84, Top, new Vector2(0, -70), new Vector2(800, 120)).color = Gold;
        Toggles(card.transform, game, 40);
        LanguagePicker.Build(card.transform, new Vector2(0, -125), new Vector2(420, 90), -165);
        MakeButton(card.transform, "Close", "CLOSE", Centre, new Vector2(0, -255), new Vector2(520, 120), Blue, () => panel.SetActive(false));
        return panel;
    }

    // The music, sound and vibration toggles: each button shows its "On" or its "Off" child.
    private static void Toggles(Transform card, GameManager game, float y)
    {
        (string Name, Action Flip, List<GameObject> On, List<GameObject> Off, Sprite Icon)[] toggles =
        [
            ("Music", game.ToggleMusic, game.musicOnBtns, game.musicOffBtns, UiIcons.MusicIcon),
            ("Sound", game.ToggleSound, game.soundOnBtns, game.soundOffBtns, UiIcons.SoundIcon),
            ("Vibration", game.ToggleVibration, game.vibrateOnBtns, game.vibrateOffBtns, UiIcons.VibrationIcon),
        ];
        for (int i = 0; i < toggles.Length; i++)
        {
            var (name, flip, on, off, icon) = toggles[i];
            var button = MakeButton(card, name + "Toggle", "", Centre, new Vector2((i - 1) * 240, y), new Vector2(210, 190), Pill, flip);
            var onState = Box(button.transform, "On", Centre, new Vector2(0, 20), new Vector2(170, 100), Green, 50);
            onState.raycastTarget = false;
            Icon(onState.transform, icon, new Vector2(-46, 0), 56);
            Label(onState.transform, "Text", "ON", 38, Centre, new Vector2(24, 0), new Vector2(120, 90)).wrap = false;
            var offState = Box(button.transform, "Off", Centre, new Vector2(0, 20), new Vector2(170, 100), Grey, 50);
            offState.raycastTarget = false;
            Icon(offState.transform, icon, new Vector2(-46, 0), 56).color = new Vector4(1f, 1f, 1f, 0.6f);
            Label(offState.transform, "Text", "OFF", 38, Centre, new Vector2(24, 0), new Vector2(120, 90)).wrap = false;
            var caption = Label(button.transform, "Caption", name.ToUpperInvariant(), 34, Centre, new Vector2(0, -60), new Vector2(210, 60));
            caption.raycastTarget = false;
            offState.gameObject.SetActive(false);
            on.Add(onState.gameObject);
            off.Add(offState.gameObject);
        }
    }

    private static GameObject BallSelection(Transform canvas, GameManager game) => SkinScreenBuilder.Showroom(canvas, game);

    private static GameObject DebugPanel(Transform canvas, GameManager game)
    {
        var panel = Overlay(canvas, "DebugUI", new Vector2(860, 900), out var card);
        Label(card.transform, "Title", "DEBUG", 84, Top, new Vector2(0, -70), new Vector2(800, 120)).color = Gold;
        var typeLabel = Label(card.transform, "VibrationType", (SceneObject.FindObjectsOfType<VibrationManager>(includeInactive: true).FirstOrDefault()?.vibrateType ?? 9).ToString(System.Globalization.CultureInfo.InvariantCulture), 60, Centre, new Vector2(260, 150), new Vector2(160, 120));
        MakeButton(card.transform, "VibrationNext", "VIBRATION", Centre, new Vector2(-90, 150), new Vector2(460, 130), Blue, () => game.VibrateTypeNext(typeLabel));
        MakeButton(card.transform, "FpsOverlay", "FPS", Centre, new Vector2(0, -140), new Vector2(360, 100), Grey, () =>
        {
            if (SceneObject.FindObjectsOfType<AutoQualitySettings>().FirstOrDefault() is { } auto)
            {
                auto.DrawFps(!auto.drawfps);
            }
        });
        MakeButton(card.transform, "SkipLevel", "SKIP LEVEL", Centre, new Vector2(0, -20), new Vector2(560, 130), Orange, () =>
        {
            panel.SetActive(false);
            game.SkipLevel();
        });
        DeleteSavesConfirm.Build(canvas, card.transform, new Vector2(0, -165), new Vector2(560, 110));
        MakeButton(card.transform, "Close", "CLOSE", Centre, new Vector2(0, -320), new Vector2(520, 120), Grey, () =>
        {
            panel.SetActive(false);
            game.SetMenuUI(0);
        });
        return panel;
    }

    private static void AddMenuClips(UiAnimator menus)
    {
        // Main menu out, game bar down: play begins.
        menus.AddClip(new UiAnimationClip("Menu_01")
            .Add("MainUI", UiAnimatedProperty.Alpha, new KeyframeCurve(new CurveKey(0f, 1f), new CurveKey(Fade, 0f), new CurveKey(Fade + 0.05f, 1f)))
            .Add("MainUI", UiAnimatedProperty.Active, KeyframeCurve.Steps((0f, 1f), (Fade, 0f)))
            .Add("TapToPlayUI", UiAnimatedProperty.Active, KeyframeCurve.Steps((0f, 0f)))
            .Add("GameBarUI", UiAnimatedProperty.Active, KeyframeCurve.Steps((0f, 1f)))
            .Add("GameBarUI", UiAnimatedProperty.PositionY, KeyframeCurve.EaseInOut(0f, 260f, Fade + 0.05f, 0f))
            .Add("CoinsUI", UiAnimatedProperty.Active, KeyframeCurve.Steps((0f, 1f)))
            .Add("CompleteUI", UiAnimatedProperty.Active, KeyframeCurve.Steps((0f, 0f)))
            .Add("PauseMenu", UiAnimatedProperty.Active, KeyframeCurve.Steps((0f, 0f))));

        // Main menu to the ball selection.
        menus.AddClip(new UiAnimationClip("Menu_05")
            .Add("MainUI", UiAnimatedProperty.Alpha, new KeyframeCurve(new CurveKey(0f, 1f), new CurveKey(Fade, 0f), new CurveKey(Fade + 0.05f, 1f)))
            .Add("MainUI", UiAnimatedProperty.Active, KeyframeCurve.Steps((0f, 1f), (Fade, 0f)))
            .Add("TapToPlayUI", UiAnimatedProperty.Active, KeyframeCurve.Steps((0f, 0f)))
            .Add("CharacterSelectionUI", UiAnimatedProperty.Active, KeyframeCurve.Steps((0f, 1f)))
            .Add("CharacterSelectionUI", UiAnimatedProperty.PositionX, KeyframeCurve.EaseInOut(0f, 1080f, Fade + 0.05f, 0f)));

        // Back to the main menu with the tap prompt.
        menus.AddClip(new UiAnimationClip("Menu_06")
            .Add("MainUI", UiAnimatedProperty.Active, KeyframeCurve.Steps((0f, 1f)))
            .Add("MainUI", UiAnimatedProperty.Alpha, KeyframeCurve.Linear(0f, 0f, Fade, 1f))
            .Add("TapToPlayUI", UiAnimatedProperty.Active, KeyframeCurve.Steps((0f, 1f)))
            .Add("TapToPlayUI", UiAnimatedProperty.Alpha, KeyframeCurve.Linear(0f, 0f, Fade, 1f))
            .Add("GameBarUI", UiAnimatedProperty.Active, KeyframeCurve.Steps((0f, 0f)))
            .Add("GameBarUI", UiAnimatedProperty.PositionY, KeyframeCurve.Constant(0f))
            .Add("CoinsUI", UiAnimatedProperty.Active, KeyframeCurve.Steps((0f, 1f)))
            .Add("CoinsUI/CoinCounter", UiAnimatedProperty.PositionY, KeyframeCurve.Constant(CoinCounterHeight))
            .Add("CompleteUI", UiAnimatedProperty.Active, KeyframeCurve.Steps((0f, 0f)))
            .Add("PauseMenu", UiAnimatedProperty.Active, KeyframeCurve.Steps((0f, 0f)))
            .Add("CharacterSelectionUI", UiAnimatedProperty.PositionX, KeyframeCurve.EaseInOut(0f, 0f, Fade, 1080f))
            .Add("CharacterSelectionUI", UiAnimatedProperty.Active, KeyframeCurve.Steps((0f, 1f), (Fade, 0f))));

        // After a restart: the tap prompt over the game bar.
        menus.AddClip(new UiAnimationClip("Menu_11")
            .Add("MainUI", UiAnimatedProperty.Active, KeyframeCurve.Steps((0f, 0f)))
            .Add("MainUI", UiAnimatedProperty.Alpha, KeyframeCurve.Constant(1f))
            .Add("GameBarUI", UiAnimatedProperty.Active, KeyframeCurve.Steps((0f, 1f)))
            .Add("GameBarUI", UiAnimatedProperty.PositionY, KeyframeCurve.EaseInOut(0f, 260f, Fade, 0f))
            .Add("GameBarUI/PauseButton", UiAnimatedProperty.Active, KeyframeCurve.Steps((0f, 1f)))
            .Add("TapToPlayUI", UiAnimatedProperty.Active, KeyframeCurve.Steps((0f, 1f)))
            .Add("TapToPlayUI", UiAnimatedProperty.Alpha, KeyframeCurve.Linear(0f, 0f, Fade + 0.1f, 1f))
            .Add("CoinsUI", UiAnimatedProperty.Active, KeyframeCurve.Steps((0f, 1f)))
            .Add("CoinsUI/CoinCounter", UiAnimatedProperty.PositionY, KeyframeCurve.Constant(CoinCounterHeight))
            .Add("CompleteUI", UiAnimatedProperty.Active, KeyframeCurve.Steps((0f, 0f)))
            .Add("PauseMenu", UiAnimatedProperty.Active, KeyframeCurve.Steps((0f, 0f))));

        // The main menu makes room for an overlay (the debug panel).
        menus.AddClip(new UiAnimationClip("Menu_12")
            .Add("MainUI", UiAnimatedProperty.Alpha, new KeyframeCurve(new CurveKey(0f, 1f), new CurveKey(Fade, 0f), new CurveKey(Fade + 0.05f, 1f)))
            .Add("MainUI", UiAnimatedProperty.Active, KeyframeCurve.Steps((0f, 1f), (Fade, 0f)))
            .Add("TapToPlayUI", UiAnimatedProperty.Active, KeyframeCurve.Steps((0f, 0f))));
    }

    // The small sign on a button that plays a video: a white play triangle in a dark rounded box.
    private static void VideoMark(Transform button, Vector2 position, Sprites sprites)
    {
        var mark = Box(button, "Video", Centre, position, new Vector2(64, 48), new Vector4(0f, 0f, 0f, 0.35f), 12);
        mark.raycastTarget = false;
        var play = Box(mark.transform, "Play", Centre, new Vector2(3, 0), new Vector2(24, 28), White, 0);
        play.sprite = sprites.Play;
        play.raycastTarget = false;
    }

    private static GameObject Overlay(Transform canvas, string name, Vector2 size, out Image card)
    {
        var panel = Panel(canvas, name);
        var backdrop = panel.AddComponent<Image>();
        backdrop.color = Dim;
        card = Box(panel.transform, "Card", Centre, Vector2.Zero, size, Card, 60);
        card.outlineWidth = 6;
        card.outlineColor = new Vector4(1, 1, 1, 0.25f);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>A container stretched over its parent.</summary>
    private static GameObject Panel(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.AddComponent<RectTransform>().Stretch();
        return go;
    }

    /// <summary>A container of a fixed size hung at an anchor.</summary>
    private static GameObject Panel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
        => UiElement.Add<RectTransform>(parent, name, anchor, position, size).gameObject;

    private static Button MakeButton(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, Vector4 color, Action onClick, Sprite? icon = null)
    {
        var image = Box(parent, name, anchor, position, size, color, MathF.Min(size.Y / 2f, 60f));
        var button = image.gameObject.AddComponent<Button>();
        button.onClick.AddListener(onClick);
        if (text.Length > 0)
        {
            // An icon stands at the left end; the word is centred in the room right of it.
            float room = icon != null ? size.Y * 0.8f : 0f;
            var label = Label(image.transform, "Text", text, MathF.Min(64f, size.Y * 0.42f), Centre, new Vector2(room / 2f, 0), size - new Vector2(20 + room, 10));
            label.bold = true;
            if (icon != null)
            {
                Icon(image.transform, icon, new Vector2(-size.X / 2f + size.Y * 0.62f, 0), size.Y * 0.46f);
            }
        }

        return button;
    }

    private static Image Icon(Transform parent, Sprite sprite, Vector2 position, float size)
    {
        var icon = Box(parent, "Icon", Centre, position, new Vector2(size, size), White, 0);
        icon.sprite = sprite;
        icon.raycastTarget = false;
        return icon;
    }

    // A fine light edge that lifts a counter or button off whatever is behind it.
    private static void Rim(Image image)
    {
        image.outlineWidth = 4;
        image.outlineColor = PillRim;
    }

    /// <summary>The pictures the screens draw: the ten spin frames of a coin and a star.</summary>
    /// <summary>Five coin icons under <paramref name="group"/> that fly to the coin counter and add to it on arrival.</summary>
    private static ButtonCoinAnimUI[] FlyingCoins(Transform group, Sprites sprites, RectTransform coinIcon)
    {
        var coins = new ButtonCoinAnimUI[5];
        for (int i = 0; i < coins.Length; i++)
        {
            var coinImage = Box(group, "Coin_" + i, Centre, Vector2.Zero, new Vector2(64, 64), White, 0);
            coinImage.sprite = sprites.Coins[0];
            coinImage.raycastTarget = false;
            var coin = coinImage.gameObject.AddComponent<ButtonCoinAnimUI>();
            coin.coinTransform = coinIcon;
            coin.coinSptite = [.. sprites.Coins];
            coin.evt1.AddListener(coin.CoinAdd);
            coins[i] = coin;
        }

        return coins;
    }

    /// <summary>A gold coin seen face on, as the counters show it.</summary>
    internal static Sprite CoinSprite() => Sprite.Generate("Coin", 64, 64, (x, y) => Sprites.CoinPixel(x, y, 1f));

    private sealed class Sprites
    {
        private const int Size = 64;

        public Sprites()
        {
            var coins = new List<Sprite>();
            for (int i = 0; i < ButtonCoinAnimUI.SpinFrames; i++)
            {
                // Half a turn over the ten frames: the coin narrows to its edge and widens again.
                float width = MathF.Max(0.12f, MathF.Abs(MathF.Cos(i * MathF.PI / ButtonCoinAnimUI.SpinFrames)));
                coins.Add(Sprite.Generate("Coin_" + i, Size, Size, (x, y) => CoinPixel(x, y, width)));
            }

            Coins = coins;
            Star = Sprite.Generate("Star", Size, Size, StarPixel);
            Arrow = Sprite.Generate("Arrow", Size, Size, ArrowPixel);
            Play = Sprite.Generate("Play", Size, Size, PlayPixel);
        }

        public IReadOnlyList<Sprite> Coins { get; }

        public Sprite Star { get; }

        /// <summary>A gold arrow pointing down, with a dark rim.</summary>
        public Sprite Arrow { get; }

        /// <summary>A white triangle pointing right.</summary>
        public Sprite Play { get; }

        private static (byte, byte, byte, byte) ArrowPixel(int x, int y)
        {
            // Rows run from the top; the arrow is full width at the top and comes to a point at the bottom.
            float u = MathF.Abs(x + 0.5f - Size / 2f) / (Size / 2f);
            float v = (y + 0.5f) / Size;
            float edge = 1f - v;
            if (u > edge)
            {
                return (0, 0, 0, 0);
            }

            bool rim = u > edge - 0.16f || v < 0.1f;
            return rim ? ((byte)40, (byte)28, (byte)10, (byte)255) : ((byte)255, (byte)214, (byte)64, (byte)255);
        }

        private static (byte, byte, byte, byte) PlayPixel(int x, int y)
        {
            float u = (x + 0.5f) / Size;
            float v = MathF.Abs(y + 0.5f - Size / 2f) / (Size / 2f);
            return v <= 1f - u ? ((byte)255, (byte)255, (byte)255, (byte)255) : ((byte)0, (byte)0, (byte)0, (byte)0);
        }

        internal static (byte, byte, byte, byte) CoinPixel(int x, int y, float width)
        {
            float u = (x + 0.5f - Size / 2f) / (Size / 2f) / width;
            float v = (y + 0.5f - Size / 2f) / (Size / 2f);
            float r = MathF.Sqrt(u * u + v * v);
            if (r > 1f)
            {
                return (0, 0, 0, 0);
            }

            // A rim, a face lit from the top left and a raised inner ring.
            float light = 0.85f + 0.15f * (-u - v) / 2f;
            bool rim = r > 0.82f || (r > 0.55f && r < 0.63f);
            var (cr, cg, cb) = rim ? (0.85f, 0.55f, 0.08f) : (1f * light, 0.82f * light, 0.22f * light);
            return (ToByte(cr), ToByte(cg), ToByte(cb), 255);
        }

        private static (byte, byte, byte, byte) StarPixel(int x, int y)
        {
            float px = (x + 0.5f - Size / 2f) / (Size / 2f);
            float py = -(y + 0.5f - Size / 2f) / (Size / 2f);
            Span<Vector2> points = stackalloc Vector2[10];
            for (int i = 0; i < 10; i++)
            {
                float a = MathF.PI / 2f + i * MathF.PI / 5f;
                float radius = i % 2 == 0 ? 0.98f : 0.42f;
                points[i] = new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius - 0.05f);
            }

            bool inside = false;
            for (int i = 0, j = 9; i < 10; j = i++)
            {
                if ((points[i].Y > py) != (points[j].Y > py)
                    && px < (points[j].X - points[i].X) * (py - points[i].Y) / (points[j].Y - points[i].Y) + points[i].X)
                {
                    inside = !inside;
                }
            }

            return inside ? ((byte)255, (byte)255, (byte)255, (byte)255) : ((byte)0, (byte)0, (byte)0, (byte)0);
        }

        private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f), 0, 255);
    }
}
