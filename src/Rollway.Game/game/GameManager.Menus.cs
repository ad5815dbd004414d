using System.Globalization;
using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.UI;

namespace com.qev.game;

// The screen half of the controller: the menu switch, the skip-level offer, the level labels, the level-complete
// layout, the rate prompt and the sound toggles.
public partial class GameManager
{
    /// <summary>Plays the menu clips "Menu_01", "Menu_05", "Menu_06", "Menu_11", "Menu_12".</summary>
    public UiAnimator? animationUI;

    public GameObject? mainUI;

    /// <summary>The "tap to play" prompt.</summary>
    public GameObject? tapToPlayUI;

    public GameObject? characterSelectionUI;
    public GameObject? coinsUI;
    public GameObject? gameBarUI;

    /// <summary>The pause button: shown during play, hidden while paused.</summary>
    public GameObject? pauseUI;

    /// <summary>The pause menu, shown only while paused.</summary>
    public GameObject? continueUI;

    public GameObject? completeUI;
    public GameObject? customUI;
    public GameObject? rateUs_UI;
    public GameObject? skipLevelUI;
    public GameObject? skipLevelChallengeUI;
    public List<TextLabel> levelTexts = [];
    public List<TextLabel> levelIdTexts = [];
    public List<GameObject> musicOnBtns = [];
    public List<GameObject> musicOffBtns = [];
    public List<GameObject> soundOnBtns = [];
    public List<GameObject> soundOffBtns = [];
    public List<GameObject> vibrateOnBtns = [];
    public List<GameObject> vibrateOffBtns = [];

    /// <summary>The current menu id.</summary>
    public int uiID;

    private bool skipLevelMenuValue;
    private bool completePositionsSaved;
    private Vector3 savedCompleteCoins;
    private Vector3 savedCompleteBadge;

    /// <summary>
    /// Whether the skip-level offer shows: the normal offer in normal and bonus levels, the challenge offer in the
    /// others. Each change redraws the offer from its clip: played from the start when it appears, at its end pose
    /// when it was already up.
    /// </summary>
    public bool skipLevelMenuActive
    {
        get => skipLevelMenuValue;
        set
        {
            ResetClip(skipLevelUI);
            ResetClip(skipLevelChallengeUI);
            if (level == null)
            {
                skipLevelUI?.SetActive(false);
                skipLevelChallengeUI?.SetActive(false);
                skipLevelMenuValue = false;
                return;
            }

            bool normal = level.levelType is LevelType.NORMAL or LevelType.BONUS;
            var offer = normal ? skipLevelUI : skipLevelChallengeUI;
            (normal ? skipLevelChallengeUI : skipLevelUI)?.SetActive(false);
            if (offer != null)
            {
                bool wasShown = offer.activeSelf;
                offer.SetActive(value);
                if (value && !wasShown)
                {
                    PlayOfferClip(offer);
                }
                else if (wasShown)
                {
                    JumpOfferClip(offer);
                }
            }

            skipLevelMenuValue = value;
        }
    }

    /// <summary>Moves the screens to menu <paramref name="id"/>; requesting the current menu changes nothing.</summary>
    public void SetMenuUI(int id)
    {
        int cur = uiID;
        if (id == cur)
        {
            return;
        }

        switch (id)
        {
            case 23:
                JumpToEnd("Menu_01");
                LevelStart(levelDatas?.level_replay ?? false);
                uiID = 2;
                customUI?.SetActive(false);
                return;
            case 22:
                JumpToEnd("Menu_01");
                LevelStart(levelDatas != null);
                uiID = 2;
                customUI?.SetActive(false);
                return;
            case 21:
                PlayClip("Menu_11");
                LevelStart(false);
                uiID = 2;
                customUI?.SetActive(false);
                return;
        }

        if (id is 1 or 2 && cur == 0)
        {
            PlayClip("Menu_01");
            ShowWalletCoins();
            LevelStart(false);
        }
        else if (id == 5 && cur is 1 or 2)
        {
            ShowCompleteView();
        }
        else if (id == 0 && cur is 5 or 10)
        {
            ShowWalletCoins();
            JumpToEnd("Menu_06");
            customUI?.SetActive(false);
            uiID = 0;
            RateusMenuForce();
            return;
        }
        else if (id == 7 && cur == 0)
        {
            PlayClip("Menu_05");
        }
        else if (id == 0 && cur == 7)
        {
            PlayClip("Menu_06");
        }
        else if (id == 12 && cur == 0)
        {
            PlayClip("Menu_12");
        }
        else if (id == 3 && cur is 1 or 2)
        {
            ShowView(tap: null, main: false, paused: true);
        }
        else if (id == 2 && cur == 3)
        {
            ShowView(tap: null, main: false, paused: false);
        }
        else if (id == 1 && cur is 2 or 3)
        {
            ShowView(tap: true, main: false, paused: false);
        }
        else if (id == 0)
        {
            ShowMainView();
        }

        customUI?.SetActive(false);
        uiID = id;
    }

    /// <summary>In a bonus level the collected-coins counter shows during play.</summary>
    public void CheckUIButtons(bool start)
    {
        if (start && coinCollectedText?.transform.parent is { } counter)
        {
            counter.gameObject.SetActive(levelType == LevelType.BONUS);
        }
    }

    /// <summary>
    /// Shows or hides the rate prompt. After the player has rated, or after more than three showings, asking again
    /// opens the store page instead of the prompt.
    /// </summary>
    public void RateUsMenu(bool show)
    {
        if (!show)
        {
            rateUs_UI?.SetActive(false);
            return;
        }

        var rate = RateUsManager.Instance;
        if (rate == null)
        {
            return;
        }

        if (rate.rateUs != 0 || rate.rateUsShow > 3)
        {
            if (AppInfo.Instance is { } app)
            {
                app.RateApp();
            }

            Log.Info("RateApp");
            return;
        }

        rate.RateUsShow();
        rateUs_UI?.SetActive(true);
        Log.Info("rateUs: " + rate.rateUs.ToString(CultureInfo.InvariantCulture));
        Log.Info("rateUsShow: " + rate.rateUsShow.ToString(CultureInfo.InvariantCulture));
    }

    public void RateusMenuForce()
    {
        if (RateUsManager.Instance?.rateUsShowReady == true)
        {
            RateUsMenu(true);
        }
    }

    public void CardsMenuShow()
    {
        if (level != null && level.levelType == LevelType.NORMAL && !rateUsFirstOpenApk && RateUsManager.Instance?.rateUsShowReady == true)
        {
            RateUsMenu(true);
        }
    }

    public void InAppUpdateMenu()
    {
    }

    /// <summary>Steps the vibration's tap length (a debug control) and shows the new type number in <paramref name="text"/>.</summary>
    public void VibrateTypeNext(TextLabel? text)
    {
        if (VibrationManager.Instance is not { } vibration)
        {
            return;
        }

        int type = vibration.VibrateTypeNext();
        if (text != null)
        {
            text.text = type.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The music toggle: flips the saved switch, mutes or unmutes the music and redraws the toggles.</summary>
    public void ToggleMusic()
    {
        if (SoundManager.Instance is { } sound)
        {
            sound.ToggleMusic();
            Engine.Prefs.Save();
            ShowToggle(musicOnBtns, musicOffBtns, sound.isMusicOff);
        }
    }

    /// <summary>The sound toggle: flips the saved switch, mutes or unmutes the effects and redraws the toggles.</summary>
    public void ToggleSound()
    {
        if (SoundManager.Instance is { } sound)
        {
            sound.ToggleSound();
            Engine.Prefs.Save();
            ShowToggle(soundOnBtns, soundOffBtns, sound.isSoundOff);
        }
    }

    /// <summary>The vibration toggle: flips the saved switch and redraws the toggles.</summary>
    public void ToggleVibration()
    {
        if (VibrationManager.Instance is { } vibration)
        {
            vibration.ToggleVibration();
            Engine.Prefs.Save();
            ShowToggle(vibrateOnBtns, vibrateOffBtns, vibration.isVibrationOff);
        }
    }

    /// <summary>
    /// Redraws what a level creation draws: the toggles, the level labels and dots, the bonus counter, the lives and
    /// the coin counter. For screens built after the controller has already made its first level.
    /// </summary>
    public void RefreshScreens()
    {
        SetToggleButtons();
        if (level == null)
        {
            return;
        }

        SetLevelLabels();
        CheckUIButtons(true);
        health = health;
        coins = CoinManager.Instance?.coins ?? coins;
        if (coinText != null)
        {
            coinText.text = NumberText.Of(coins);
        }
    }

    /// <summary>The level labels of a new level.</summary>
    private void SetLevelLabels()
    {
        foreach (var label in levelIdTexts)
        {
            if (label == null)
            {
                continue;
            }

            bool numbered = levelType is LevelType.NORMAL or LevelType.BONUS;
            label.gameObject.SetActive(numbered);
            if (numbered)
            {
                label.text = levelNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }

            LevelManager.Instance?.UpdateLevelInfoDots();
        }

        if (levelType is not (LevelType.NORMAL or LevelType.BONUS))
        {
            return;
        }

        var language = LocalizationManager.systemLanguage;
        string word = LevelWord(language, levelType == LevelType.BONUS);
        foreach (var label in levelTexts)
        {
            if (label != null)
            {
                label.text = word;
                label.font = LocalizationManager.FontOf(language);
                label.color = Vector4.One;
            }
        }
    }

    /// <summary>The word for "level" or "bonus level" in <paramref name="language"/>.</summary>
    public static string LevelWord(SystemLanguage language, bool bonus) => UiTexts.For(bonus ? "Bonus Level" : "Level", language);

    /// <summary>The word for the coins collected in a level, in <paramref name="language"/>.</summary>
    public static string CollectedWord(SystemLanguage language) => UiTexts.For("Collected", language);

    /// <summary>Shows the on or off state of the music, sound and vibration toggles from the saved switches.</summary>
    private void SetToggleButtons()
    {
        ShowToggle(musicOnBtns, musicOffBtns, SoundManager.Instance?.isMusicOff == true);
        ShowToggle(soundOnBtns, soundOffBtns, SoundManager.Instance?.isSoundOff == true);
        ShowToggle(vibrateOnBtns, vibrateOffBtns, VibrationManager.Instance?.isVibrationOff == true);
    }

    /// <summary>
    /// Lays out the level-complete panel for the level just finished (<paramref name="completedLevel"/> is the level id
    /// before it advances). Every fifth level (4, 9, 14, ...) gets the alternate layout; the others show the native ad
    /// in place of the banner. The very first level offers only the big continue button.
    /// </summary>
    private void LayOutCompletePanel(int completedLevel)
    {
        skipLevelMenuActive = false;
        if (completeUI == null)
        {
            return;
        }

        Show(true, 0, 1, 1, 0);
        Show(false, 0, 1, 1, 1);
        Show(false, 0, 1, 1, 2);
        Show(false, 0, 1, 1, 3);
        Show(false, 0, 1, 2);
        SetLocalHeight(CompletePart(1), -625f);

        var coinsArea = CompletePart(0, 2);
        var badge = CompletePart(4);
        if (!completePositionsSaved)
        {
            completePositionsSaved = true;
            savedCompleteCoins = coinsArea?.transform.localPosition ?? Vector3.Zero;
            savedCompleteBadge = badge?.transform.localPosition ?? Vector3.Zero;
        }

        var collectedLabel = CompletePart(0, 2, 1, 0)?.GetComponentInChildren<TextLabel>(includeInactive: true);
        bool alternate = (completedLevel + 1) % 5 == 4;
        if (alternate)
        {
            Show(true, 0, 0, 0);
            Show(true, 0, 0, 0, 1);
            Show(false, 0, 0, 1);
            Show(true, 0, 1, 0);
            Show(false, 0, 1, 1);
            Show(false, 0, 2, 0);
            Show(false, 0, 2, 1);
            SetLocalPosition(badge, savedCompleteBadge with { Y = 90f });
            SetLocalPosition(CompletePart(5), new Vector3(175f, -470f, savedCompleteBadge.Z));
            SetLocalPosition(CompletePart(0, 1), Vector3.Zero);
            SetLocalPosition(coinsArea, savedCompleteCoins);
            SetLocalHeight(CompletePart(1), -120f);
            collectedLabel?.gameObject.SetActive(false);
        }
        else
        {
            Show(false, 0, 0, 0);
            Show(true, 0, 0, 1);
            Show(false, 0, 0, 1, 0);
            Show(false, 0, 1, 0);
            Show(true, 0, 1, 1);
            Show(true, 0, 2, 0);
            Show(false, 0, 2, 1);
            SetLocalPosition(badge, savedCompleteBadge);
            SetLocalPosition(CompletePart(5), savedCompleteBadge);
            SetLocalPosition(CompletePart(0, 1), savedCompleteCoins with { Y = 300f });
            SetLocalPosition(coinsArea, savedCompleteCoins with { Y = 500f });
            SetLocalHeight(CompletePart(1), 200f);
            TKSDKManager.Instance?.ShowNativeAd(0);
            TKSDKManager.Instance?.HideBanner();
        }

        if (levelType == LevelType.BONUS || (levelType == LevelType.NORMAL && completedLevel >= 1))
        {
            Show(false, 0, 1, 1, 0);
            Show(false, 0, 1, 1, 2);
            Show(true, 0, 1, 1, 1);
            Show(false, 0, 1, 1, 3);
            Show(false, 0, 1, 2);
            Show(true, 1, 0);
        }
        else if (levelType == LevelType.NORMAL)
        {
            Show(false, 0, 1, 1, 0);
            Show(true, 0, 1, 1, 2);
            Show(false, 0, 1, 1, 1);
            Show(false, 0, 1, 1, 3);
            Show(false, 0, 1, 2);
            Show(false, 1, 0);
        }

        if (levelType == LevelType.NORMAL)
        {
            Log.Info("levelType:" + LevelType.NORMAL);
        }

        Show(false, 0, 2, 1, 3);
        Show(false, 0, 2, 1, 4);

        if (collectedLabel != null && levelType is LevelType.NORMAL or LevelType.BONUS)
        {
            var language = LocalizationManager.systemLanguage;
            collectedLabel.gameObject.SetActive(true);
            collectedLabel.text = CollectedWord(language);
            collectedLabel.font = LocalizationManager.FontOf(language);
            collectedLabel.color = Vector4.One;
        }
    }

    /// <summary>An element of the level-complete panel by its child indices, or none when the panel lacks it.</summary>
    internal GameObject? CompletePart(params int[] path)
    {
        var t = completeUI?.transform;
        foreach (int index in path)
        {
            if (t == null || index >= t.childCount)
            {
                Log.Warning("The level-complete panel has no element " + string.Join('/', path) + ".");
                return null;
            }

            t = t.GetChild(index);
        }

        return t?.gameObject;
    }

    private void Show(bool show, params int[] path) => CompletePart(path)?.SetActive(show);

    private static void SetLocalPosition(GameObject? go, Vector3 position)
    {
        if (go != null)
        {
            go.transform.localPosition = position;
        }
    }

    private static void SetLocalHeight(GameObject? go, float y)
    {
        if (go != null)
        {
            go.transform.localPosition = go.transform.localPosition with { Y = y };
        }
    }

    private void ShowCompleteView()
    {
        animationUI?.Stop();
        completeUI?.SetActive(true);
        characterSelectionUI?.SetActive(false);
        coinsUI?.SetActive(true);
        if (coinsUI != null && coinsUI.transform.childCount > 0)
        {
            var counter = coinsUI.transform.GetChild(0);
            var p = counter.localPosition;
            counter.localPosition = p with { Y = 820f };
        }

        if (completeUI != null && completeUI.transform.childCount > 0)
        {
            var panel = completeUI.transform.GetChild(0);
            panel.gameObject.SetActive(true);
            for (int i = 0; i < 2 && i < panel.childCount; i++)
            {
                panel.GetChild(i).gameObject.SetActive(true);
            }
        }

        continueUI?.SetActive(false);
        gameBarUI?.SetActive(false);
        mainUI?.SetActive(false);
        pauseUI?.SetActive(true);
    }

    private void ShowMainView()
    {
        FinishTransition();
        characterSelectionUI?.SetActive(false);
        tapToPlayUI?.SetActive(true);
        mainUI?.SetActive(true);
        coinsUI?.SetActive(true);
        gameBarUI?.SetActive(false);
        pauseUI?.SetActive(false);
        continueUI?.SetActive(false);
        completeUI?.SetActive(false);
        Log.Error("FirstOpen");
    }

    /// <summary>The tap, play and pause views; <paramref name="tap"/> null leaves the tap prompt as it is.</summary>
    private void ShowView(bool? tap, bool main, bool paused)
    {
        FinishTransition();
        characterSelectionUI?.SetActive(false);
        if (tap is { } showTap)
        {
            tapToPlayUI?.SetActive(showTap);
        }

        mainUI?.SetActive(main);
        coinsUI?.SetActive(true);
        gameBarUI?.SetActive(true);
        pauseUI?.SetActive(!paused);
        continueUI?.SetActive(paused);
        completeUI?.SetActive(false);
        if (SoundManager.Instance is { } sound)
        {
            sound.pause = paused;
        }

        levelTimeStart = !paused;
        timePause = paused;
    }

    // A menu clip still playing would pose its panels over the new view every frame: it ends at once instead.
    private void FinishTransition()
    {
        if (animationUI is { isPlaying: true, currentClip: { } clip })
        {
            animationUI.JumpToEnd(clip.Name);
        }
    }

    private void PlayClip(string clip)
    {
        if (animationUI != null)
        {
            animationUI.Stop();
            animationUI.Play(clip);
        }
    }

    private void JumpToEnd(string clip) => animationUI?.JumpToEnd(clip);

    // The skip offers each carry one clip: their player's default clip, or else its first.
    private static string? OfferClip(GameObject? offer, out UiAnimator? player)
    {
        player = offer?.GetComponent<UiAnimator>();
        if (player == null)
        {
            return null;
        }

        return !string.IsNullOrEmpty(player.defaultClip) ? player.defaultClip : player.clips.Count > 0 ? player.clips[0].Name : null;
    }

    private static void ResetClip(GameObject? offer)
    {
        if (OfferClip(offer, out var player) is { } clip)
        {
            player!.ResetToStart(clip);
        }
    }

    private static void PlayOfferClip(GameObject offer)
    {
        if (OfferClip(offer, out var player) is { } clip)
        {
            player!.Stop();
            player.Play(clip);
        }
    }

    private static void JumpOfferClip(GameObject offer)
    {
        if (OfferClip(offer, out var player) is { } clip)
        {
            player!.JumpToEnd(clip);
        }
    }

    private static void ShowToggle(List<GameObject> on, List<GameObject> off, bool isOff)
    {
        foreach (var go in on)
        {
            go?.SetActive(!isOff);
        }

        foreach (var go in off)
        {
            go?.SetActive(isOff);
        }
    }
}
