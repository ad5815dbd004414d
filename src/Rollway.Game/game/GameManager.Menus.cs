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

    /// <summary>Whether the skip-level offer shows.</summary>
    public bool skipLevelMenuActive
    {
        get => skipLevelMenuValue;
        set => skipLevelMenuValue = value;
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

    public void RateUsMenu(bool show)
    {
        if (!show)
        {
            rateUs_UI?.SetActive(false);
        }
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
        if (level?.levelType == LevelType.NORMAL && !rateUsFirstOpenApk && RateUsManager.Instance?.rateUsShowReady == true)
        {
            RateUsMenu(true);
        }
    }

    public void InAppUpdateMenu()
    {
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
                label.text = (levelId + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            }

            LevelManager.Instance?.UpdateLevelInfoDots();
        }
    }

    /// <summary>Shows the on or off state of the music, sound and vibration toggles from the saved switches.</summary>
    private void SetToggleButtons()
    {
        ShowToggle(musicOnBtns, musicOffBtns, SoundManager.Instance?.isMusicOff == true);
        ShowToggle(soundOnBtns, soundOffBtns, SoundManager.Instance?.isSoundOff == true);
        ShowToggle(vibrateOnBtns, vibrateOffBtns, VibrationManager.Instance?.isVibrationOff == true);
    }

    /// <summary>Lays out the level-complete panel for the level just finished.</summary>
    private void LayOutCompletePanel(int completedLevel)
    {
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

    private void PlayClip(string clip)
    {
        if (animationUI != null)
        {
            animationUI.Stop();
            animationUI.Play(clip);
        }
    }

    private void JumpToEnd(string clip) => animationUI?.JumpToEnd(clip);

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
