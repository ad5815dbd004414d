using System.Collections;
using Rollway.Engine;
using Rollway.Engine.Physics;
using Rollway.Engine.UI;

namespace com.qev.game;

// Lives, checkpoints, the death and restart of the ball, the level end with its coins, and every way of leaving a level.
public partial class GameManager
{
    private const string HealthKey = "HEALTH_KEY";
    private const float RestartWaitTime = 2f;

    /// <summary>The lives display: one object per life, whose first child shows while that life is present.</summary>
    public List<GameObject> healths = [];

    /// <summary>The panel shown when no life is left.</summary>
    public GameObject? noBallslUI;

    /// <summary>Shows the display coin counter <see cref="coins"/>.</summary>
    public TextLabel? coinText;

    /// <summary>Shows "+" and the coins collected in the level.</summary>
    public TextLabel? coinCollectedText;

    /// <summary>Show the level's coin total on the level-complete panel.</summary>
    public List<TextLabel> levelCompleteCollectedTexts = [];

    /// <summary>Display copy of the wallet, caught up as the coin animations land.</summary>
    public int coins;

    /// <summary>Coins collected in the current level.</summary>
    public int coinsCollected;

    public float restartWaitTimer;

    private int healthValue = -1;
    private Routine? restartWait;
    private Routine? gameCompleteWait;

    // The level's end has been paid and not taken back: what a replay may take back, once.
    private bool levelEndPaid;

    /// <summary>Lives left: never below 0 or above <see cref="healthFirst"/>, and unchanged in a bonus level.</summary>
    public int health
    {
        get
        {
            // Lives are kept in memory; only HealthSave writes them to the store.
            if (healthValue < 0)
            {
                healthValue = Engine.Prefs.GetInt(HealthKey, 1);
            }

            return healthValue;
        }
        set
        {
            if (level != null)
            {
                if (level.levelType == LevelType.BONUS)
                {
                    ShowHealthDisplay(false);
                    return;
                }

                ShowHealthDisplay(true);
            }

            if (healthFirst == 0)
            {
                ShowHealthDisplay(false);
                return;
            }

            value = Math.Clamp(value, 0, healthFirst);
            for (int i = 0; i < healths.Count; i++)
            {
                if (healths[i] != null && healths[i].transform.childCount > 0)
                {
                    healths[i].transform.GetChild(0).gameObject.SetActive(i < value);
                }
            }

            if (value == 0)
            {
                movingBall?.gameObject.SetActive(false);
                noBallslUI?.SetActive(true);
                TKSDKManager.Instance?.ShowNativeAd(0);
                TKSDKManager.Instance?.HideBanner();
            }

            healthValue = value;
        }
    }

    /// <summary>True while the death-explosion wait runs.</summary>
    public bool IsRestartWaiting => restartWait != null;

    public void HealthLoad() => health = healthFirst;

    public void HealthRestart() => health = healthLevelStart;

    public void HealthUp()
    {
        health += 1;
        if (levelDatas != null)
        {
            levelDatas.level_health_up++;
        }
    }

    public void HealthDown() => health -= 1;

    public void HealthSave()
    {
        Engine.Prefs.SetInt(HealthKey, health);
        Engine.Prefs.Save();
    }

    /// <summary>A continue after running out of lives: every life back and the ball shown again.</summary>
    public void HealthRefill()
    {
        health = healthFirst;
        movingBall?.gameObject.SetActive(true);
        HealthSave();
        if (levelDatas != null)
        {
            levelDatas.level_health_up += healthFirst;
            levelDatas.level_continue++;
        }
    }

    /// <summary>Makes <paramref name="go"/> the ball's restart point; an extra-ball checkpoint adds a life.</summary>
    public void CheckPoint(GameObject go, bool ballAdd, bool checkPointFirst)
    {
        movingBall?.CheckPoint(go, true);
        if (ballAdd)
        {
            HealthUp();
        }
    }

    /// <summary>Counts a death in the level record, unless the level is being created or is complete.</summary>
    public void RestartEvent()
    {
        if (state != GameState.Create && state != GameState.Complete && levelDatas != null)
        {
            levelDatas.level_health_down++;
        }
    }

    /// <summary>The death of the ball: an explosion or slice first waits 2 s, any other death restarts at once.</summary>
    public void Restart(RewardCoin? rewardCoin, bool explodeFx, bool explodeSlice)
    {
        if (state != GameState.Create && state != GameState.Complete && ((explodeFx && movingBall?.explodeFx != null) || explodeSlice))
        {
            restartWait ??= StartRoutine(RestartWait(rewardCoin));
            return;
        }

        if (restartWait == null)
        {
            RestartNow(rewardCoin);
        }
    }

    /// <summary>The death-explosion wait: the ball bursts, and 2 s later it restarts at its checkpoint.</summary>
    public IEnumerator RestartWait(RewardCoin? rewardCoin)
    {
        var before = state;
        gameState = GameState.Create;
        var ball = movingBall;
        var model = ball != null && ball.transform.childCount > 0 ? ball.transform.GetChild(0).gameObject : null;
        model?.SetActive(false);
        ball?.ExplodeSliceBall(true, true);
        float f = ball != null ? SoundManager.distanceFactor(ball.gameObject) : 0f;
        SoundManager.Instance?.PlaySound(SoundManager.Instance.collide_Box, false, true, f * 0.5f);
        if (f > 0.01f)
        {
            VibrationManager.Instance?.Vibrate();
        }

        while (restartWaitTimer < RestartWaitTime)
        {
            restartWaitTimer += Time.deltaTime;
            yield return null;
        }

        restartWaitTimer = 0f;
        model?.SetActive(true);
        gameState = before;
        if (ball != null)
        {
            ball.smoothFollowCamera?.ChaangeCameraTarget(ball.transform, false);
        }

        restartWait = null;
        RestartNow(rewardCoin);
    }

    /// <summary>Puts the ball back at its checkpoint with one life fewer and the tap prompt over the game bar.</summary>
    public void RestartNow(RewardCoin? rewardCoin)
    {
        if (restartWait != null)
        {
            Log.Warning("restartExit");
            restartWaitTimer = 500f;
            return;
        }

        if (state == GameState.Create)
        {
            return;
        }

        if (state == GameState.Complete)
        {
            // A fall after the finish neither restarts nor costs a life.
            movingBall?.gameObject.SetActive(false);
            return;
        }

        StopGameCompleteWait();
        movingBall?.Restart(false);
        BallFakeColliderCheckPoint(true);
        gamePause = true;
        state = GameState.Create;
        SetMenuUI(1);
        skipLevelMenuActive = true;

        int before = health;
        health = before - 1;
        if (health != before && health == 3 && rewardCoin != null)
        {
            rewardCoin.ShowInterstitial();
        }
    }

    /// <summary>The finish: the ball rolls on without input, and after <paramref name="time"/> s the level-complete screen shows.</summary>
    public void GameComplete(float time)
    {
        gameCompleteWait = StartRoutine(GameCompleteMenu(time));
        gamePause = false;
        gameState = GameState.Complete;
    }

    public IEnumerator GameCompleteMenu(float time)
    {
        yield return new WaitForSeconds(time);
        skipLevelMenuActive = false;
        SetMenuUI(5);
        SaveGameCompleteData();
    }

    /// <summary>Pays the level: the coin floor, the wallet, the share among the coin animations, the saved level and lives.</summary>
    public void SaveGameCompleteData()
    {
        int completedLevel = levelId;
        skipLevelMenuActive = false;
        LayOutCompletePanel(completedLevel);
        if (levelType is LevelType.NORMAL or LevelType.BONUS)
        {
            levelId += 1;
        }

        gamePause = false;
        gameState = GameState.Complete;

        if (coinsCollected < 0)
        {
            coinsCollected = 0;
            Log.Info(coins.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Log.Info((CoinManager.Instance?.coins ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture));
            Log.Error("anaaa");
        }
        else
        {
            int floor = CountCoinZones() == 0 ? 100 : 50;
            coinsCollected = Math.Max(coinsCollected, floor);
        }

        foreach (var label in levelCompleteCollectedTexts)
        {
            SetText(label, NumberText.Of(coinsCollected));
        }

        if (slotMachine != null)
        {
            slotMachine.coinscollected = coinsCollected;
        }

        CoinManager.Instance?.AddCoins(coinsCollected);
        SoundManager.Instance?.PlaySound(SoundManager.Instance.rewarded, false, true, 1.5f);
        if (completeUI != null)
        {
            ButtonCoinAnimUI.ShareAmong(completeUI, coinsCollected);
        }
        HealthSave();
        levelEndPaid = true;
        EndLevelRecord("win");
        Log.Info("level " + levelId + " Time: " + (int)levelTime);
        levelTimeStart = false;
    }

    public void CoinsAddManegerOrUI(int coin, bool ui, bool skins)
    {
        if (skins)
        {
            ShowWalletCoins();
        }
        else if (ui)
        {
            coins += coin;
            SetText(coinText, NumberText.Of(coins));
            SoundManager.Instance?.PlaySound(SoundManager.Instance.score, false, true, 0.5f);
        }
        else
        {
            coinsCollected += coin;
            SetText(coinCollectedText, NumberText.Plus(coinsCollected));
        }
    }

    public void CoinsAddManegerAndUI(int coin)
    {
        coins += coin;
        SetText(coinText, NumberText.Of(coins));
        CoinManager.Instance?.AddCoins(coin);
        SoundManager.Instance?.PlaySound(SoundManager.Instance.score, false, true, 0.5f);
    }

    public void CoinsRemoveOnlyUI(int coin)
    {
        coinsCollected -= coin;
        foreach (var label in levelCompleteCollectedTexts)
        {
            SetText(label, NumberText.Of(coinsCollected));
        }
    }

    public void CoinsRemoveClaimOnlyUI(int coin)
    {
        if (slotMachine != null)
        {
            slotMachine.coinscollected -= coin;
        }
    }

    /// <summary>Multiplies the level's coins; the base amount is already in the wallet.</summary>
    public void SetCoinClaim(int multiply, bool showLevelCompleteCollectedTexts, bool addCoinManager)
    {
        int total = multiply * coinsCollected;
        if (completeUI != null)
        {
            foreach (var anim in completeUI.GetComponentsInChildren<ButtonCoinAnimUI>(includeInactive: true))
            {
                anim.multiply = multiply;
            }
        }

        if (addCoinManager)
        {
            CoinManager.Instance?.AddCoins(total - coinsCollected);
        }

        if (showLevelCompleteCollectedTexts)
        {
            foreach (var label in levelCompleteCollectedTexts)
            {
                SetText(label, NumberText.Of(total));
            }
        }

        coinsCollected = total;
    }

    public void NextLevel()
    {
        if (RefusedWhileBuilding("NextLevel"))
        {
            return;
        }

        CloseNativeAdShowBanner();
        Log.Info("NextLevel");
        StopGameCompleteWait();
        StartRoutine(CreateLevelAsync(NextLevelComplete, LevelType.NORMAL, 0, true));
    }

    public void NextLevelComplete()
    {
        Log.Info("NextLevelComplete");
        movingBall?.Restart(true);
        rateUsFirstOpenApk = false;
        uiID = 5;
        SetMenuUI(0);
        gamePause = true;
        gameState = GameState.Create;
    }

    public void SkipLevel()
    {
        if (RefusedWhileBuilding("SkipLevel"))
        {
            return;
        }

        EndLevelRecord("leave");
        levelTimeStart = false;
        levelId += 1;
        uiID = 5;
        NextLevel();
    }

    /// <summary>The skip video opens: the level stays covered and frozen behind it.</summary>
    public void SkipLevelAdsOpen()
    {
        CoverScreen();
        timePause = true;
    }

    public void SkipLevelAdsClose()
    {
        StartRoutine(ResumeRender(true));
        Log.Info("Close");
    }

    /// <summary>Replay from the level-complete panel: the level's pay and its advance are taken back.</summary>
    public void ReplayLevel()
    {
        if (RefusedWhileBuilding("ReplayLevel"))
        {
            return;
        }

        if (!levelEndPaid)
        {
            Log.Warning("ReplayLevel: the level's end is not paid or already taken back; nothing to take back.");
            return;
        }

        levelEndPaid = false;
        CloseNativeAdShowBanner();
        CoinManager.Instance?.AddCoins(-coinsCollected);
        if (levelType == LevelType.NORMAL)
        {
            levelId -= 1;
        }

        health = healthLevelStart;
        HealthSave();
    }

    public void ReplayLevelCloseAds()
    {
        if (levelType == LevelType.NORMAL)
        {
            RestartLevel(LevelType.NORMAL, 0, true, false);
        }
    }

    /// <summary>The restart after running out of lives.</summary>
    public void RestartLevelCloseAds()
    {
        if (RefusedWhileBuilding("RestartLevelCloseAds"))
        {
            return;
        }

        EndLevelRecord("lose");
        levelTimeStart = false;
        if (levelType == LevelType.NORMAL)
        {
            RestartLevel(LevelType.NORMAL, 0, false, true);
        }
    }

    public void RestartLevel() => RestartLevel(false, false);

    public void RestartLevel(bool replay, bool restart)
    {
        if (level == null || level.levelType == LevelType.NORMAL)
        {
            RestartLevel(LevelType.NORMAL, 0, replay, restart);
        }
    }

    public void RestartLevelExtra(LevelType levelType, int extraLevelId, bool replay) => RestartLevel(levelType, extraLevelId, replay, false);

    public void RestartLevel(LevelType levelType, int extraLevelId, bool replay, bool restart)
    {
        if (RefusedWhileBuilding("RestartLevel"))
        {
            return;
        }

        CloseNativeAdShowBanner();
        StopGameCompleteWait();
        rrReplay = replay;
        rrRestart = restart;
        StartRoutine(CreateLevelAsync(RestartLevelComplete, levelType, extraLevelId, replay || restart));
    }

    public void RestartLevelComplete()
    {
        gamePause = true;
        gameState = GameState.Create;
        movingBall?.Restart(true);
        RateUsMenu(false);
        noBallslUI?.SetActive(false);
        CloseNativeAdShowBanner();
        if (rrReplay)
        {
            ShowRaceStart(true);
        }

        if (rrRestart)
        {
            SetMenuUI(23);
        }

        SetMenuUI(rrReplay ? 22 : 21);
    }

    public void LevelSelect(int levelId)
    {
        if (RefusedWhileBuilding("LevelSelect"))
        {
            return;
        }

        StopGameCompleteWait();
        this.levelId = levelId;
        RateUsMenu(false);
        noBallslUI?.SetActive(false);
        CloseNativeAdShowBanner();
        uiID = 5;
        NextLevel();
    }

    /// <summary>The level chooser's text field: a level number; anything that is not a whole number is ignored.</summary>
    public void LevelSelect(TextLabel? input)
    {
        var text = input?.text.Trim();
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        if (int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int number))
        {
            LevelSelect(number - 1);
        }
        else
        {
            Log.Warning("Not a level number: " + text);
        }
    }

    private void StopGameCompleteWait()
    {
        if (gameCompleteWait != null)
        {
            StopRoutine(gameCompleteWait);
            gameCompleteWait = null;
        }
    }

    private void CloseNativeAdShowBanner()
    {
        TKSDKManager.Instance?.CloseNativeAd();
        TKSDKManager.Instance?.ShowBanner();
    }

    private void EndLevelRecord(string result)
    {
        if (levelDatas == null)
        {
            return;
        }

        levelDatas.level_coin_up = coinsCollected;
        levelDatas.level_time = (int)levelTime;
        levelDatas.level_health_total = health;
        levelDatas.level_result = result;
        AppMetrica.Instance?.LogLevelEnd(levelDatas);
    }

    /// <summary>The active coin zones of the live level.</summary>
    private int CountCoinZones()
    {
        if (level == null)
        {
            return 0;
        }

        int count = 0;
        foreach (var zone in level.GetComponentsInChildren<DetectionZone>())
        {
            if (zone.coinAdd && zone.isActiveAndEnabled)
            {
                count++;
            }
        }

        return count;
    }

    private void ShowHealthDisplay(bool show)
    {
        if (healths.Count > 0 && healths[0] != null)
        {
            var display = healths[0].transform.parent?.parent?.parent;
            display?.gameObject.SetActive(show);
        }
    }

    private void ShowWalletCoins()
    {
        coins = CoinManager.Instance?.coins ?? 0;
        SetText(coinText, NumberText.Of(coins));
    }

    private static void SetText(TextLabel? label, string text)
    {
        if (label != null)
        {
            label.text = text;
        }
    }
}
