using Rollway.Engine;
using Rollway.Engine.UI;

namespace com.qev.game;

/// <summary>
/// The skin showroom: the player pages through display copies of the skins (the children of <see cref="ballDummy"/>,
/// in skin order) where the ball stands, buys the one on display with coins, selects an owned one, or tries a locked
/// one for the current level after a rewarded video. The buttons are recomputed every frame while the screen shows;
/// the camera blends into its showroom framing by <see cref="selectionCharacter"/>.
/// </summary>
public class CharacterScroller : Behaviour
{
    /// <summary>The showroom holder; its children are display copies of the skins in skin order.</summary>
    public Transform? ballDummy;

    public GameObject? backButton;
    public GameObject? unlockButton;
    public GameObject? selectButon;
    public GameObject? selectedButon;
    public GameObject? tryButon;
    public GameObject? tryAdsButon;

    /// <summary>The displayed skin's price.</summary>
    public TextLabel? unlockCoinText;

    /// <summary>The displayed skin's name.</summary>
    public TextLabel? nameText;

    /// <summary>The camera's showroom blend, 0 (play framing) to 1 (showroom framing), handed to the camera every frame.</summary>
    public float selectionCharacter;

    /// <summary>Seconds the blend takes from 0 to 1 after the screen opens; 0 leaves it to whatever animates it.</summary>
    public float blendSeconds = 0.45f;

    /// <summary>The level number in which the current trial began.</summary>
    public int tryCharacterLevel = -1;

    /// <summary>The skin on trial, −1 for none.</summary>
    public int tryCharacterId = -1;

    private int currentCharacterIndex;
    private bool quitting;
    private bool started;
    private int shownPrice = -1;
    private Character? shownName;

    /// <summary>The skin on display.</summary>
    public int displayedIndex => currentCharacterIndex;

    private static CharacterManager? Manager => CharacterManager.Instance;

    private static MovingBall? Ball => GameManager.Instance is { } game && game.movingBall != null ? game.movingBall : null;

    private static int LevelNumber => LevelManager.Instance is { } levels ? levels.levelId : 0;

    private Character? Displayed => Manager is { } m ? m.Skin(currentCharacterIndex) : null;

    protected override void Start()
    {
        started = true;
        ShowSelected();
        ButtonStatus();
    }

    protected override void OnEnable()
    {
        if (tryCharacterLevel != LevelNumber)
        {
            tryCharacterId = -1;
        }

        if (tryCharacterId < 0 && started)
        {
            ShowSelected();
        }

        if (blendSeconds > 0f)
        {
            selectionCharacter = 0f;
        }

        Camera(0f);
        ButtonStatus();
        ShowShowroom(true);
    }

    protected override void Update()
    {
        if (blendSeconds > 0f && selectionCharacter < 1f)
        {
            selectionCharacter = MathF.Min(1f, selectionCharacter + Engine.Time.unscaledDeltaTime / blendSeconds);
        }

        Camera(selectionCharacter);
        ButtonStatus();
    }

    protected override void OnDisable()
    {
        if (quitting)
        {
            return;
        }

        Camera(0f);
        ShowShowroom(false);
    }

    protected override void OnApplicationQuit() => quitting = true;

    /// <summary>Shows display copy <paramref name="id"/> alone, where the ball stands and turned as the ball's model is.</summary>
    public void SelectCharacter(int id)
    {
        if (ballDummy == null || id < 0 || id >= ballDummy.childCount)
        {
            return;
        }

        for (int i = 0; i < ballDummy.childCount; i++)
        {
            var child = ballDummy.GetChild(i).gameObject;
            if (i != id && child.activeSelf)
            {
                child.SetActive(false);
            }
        }

        var ball = Ball;
        var shown = ballDummy.GetChild(id);
        if (ball != null)
        {
            ballDummy.position = ball.transform.position;
            if (ball.ball != null)
            {
                shown.rotation = ball.ball.transform.rotation;
            }
        }

        shown.gameObject.SetActive(true);
    }

    public void NextCharacter() => Step(+1);

    public void PrevCharacter() => Step(-1);

    /// <summary>Buys the skin on display and selects it; nothing happens when it is owned or the wallet cannot pay.</summary>
    public void UnlockCharacter()
    {
        var manager = Manager;
        var skin = Displayed;
        if (manager == null || skin == null || !manager.BuyCharacter(currentCharacterIndex))
        {
            return;
        }

        GameManager.Instance?.CoinsAddManegerOrUI(-skin.price, true, true);
        PlayUnlock();
        AppMetrica.Instance?.LogUnlockAchivement(skin.characterName, "skin", "unlock_currency");
        tryCharacterId = -1;
        ButtonStatus();
    }

    /// <summary>The select button: the skin on display becomes the ball's skin (only an owned one can).</summary>
    public void SelectCharacter()
    {
        var manager = Manager;
        if (manager == null || Displayed is not { IsUnlocked: true })
        {
            return;
        }

        manager.currentCharacterIndex = currentCharacterIndex;
        ButtonStatus();
        tryCharacterId = -1;
    }

    /// <summary>A rewarded video was watched: the skin on display goes on the ball for this level.</summary>
    public void TryCharacterAds() => StartTrial("skin_try_ads");

    /// <summary>A free trial of the skin on display: it is stored as tried first.</summary>
    public void TryCharacter()
    {
        if (Displayed is { } skin && skin.Try())
        {
            StartTrial("skin_try_tree");
        }
    }

    /// <summary>
    /// The back button: without a trial the showroom returns to the selected skin and puts it on the ball; during one
    /// it keeps the skin on trial on display.
    /// </summary>
    public void Exit()
    {
        if (tryCharacterId < 0)
        {
            ShowSelected();
            if (Ball is { } ball && CharacterManager.currentCharacter != null)
            {
                ball.SetBall(CharacterManager.currentCharacter);
            }

            ButtonStatus();
        }
        else
        {
            currentCharacterIndex = tryCharacterId;
        }
    }

    /// <summary>Shows the buttons that fit the skin on display: selected, select, or buy with try-by-video.</summary>
    public void ButtonStatus()
    {
        var manager = Manager;
        if (manager == null)
        {
            return;
        }

        var displayed = Displayed;
        int selected = manager.currentCharacterIndex;
        bool selectedOwned = manager.Skin(selected) is { IsUnlocked: true };
        ShowName(displayed);
        Show(tryButon, false);
        if (currentCharacterIndex == selected && selectedOwned)
        {
            Only(selectedButon);
        }
        else if (displayed is { IsUnlocked: true })
        {
            Only(selectButon);
            Usable(selectButon, true);
        }
        else if (displayed != null)
        {
            Show(selectButon, false);
            Show(selectedButon, false);
            Show(unlockButton, true);
            ShowPrice(displayed.price);
            Usable(unlockButton, CoinManager.Instance is { } wallet && wallet.coins >= displayed.price);
            Show(tryAdsButon, currentCharacterIndex != tryCharacterId);
        }
        else
        {
            Only(null);
        }
    }

    private void StartTrial(string tryType)
    {
        var skin = Displayed;
        if (skin == null || skin.IsUnlocked)
        {
            return;
        }

        PlayUnlock();
        tryCharacterId = currentCharacterIndex;
        tryCharacterLevel = LevelNumber;
        ButtonStatus();
        AppMetrica.Instance?.TryAchivement(skin.characterName, "skin", tryType);
        Ball?.SetBall(skin.gameObject);
    }

    private void Step(int by)
    {
        if (ballDummy == null || ballDummy.childCount == 0)
        {
            return;
        }

        int n = ballDummy.childCount;
        currentCharacterIndex = ((currentCharacterIndex + by) % n + n) % n;
        SelectCharacter(currentCharacterIndex);
        ButtonStatus();
    }

    private void ShowSelected()
    {
        if (Manager is { } manager)
        {
            currentCharacterIndex = manager.currentCharacterIndex;
            SelectCharacter(currentCharacterIndex);
        }
    }

    private void ShowShowroom(bool on)
    {
        if (Ball is { } ball && ball.transform.childCount > 0)
        {
            ball.transform.GetChild(0).gameObject.SetActive(!on);
        }

        if (ballDummy != null)
        {
            if (on)
            {
                SelectCharacter(currentCharacterIndex);
            }

            ballDummy.gameObject.SetActive(on);
        }
    }

    private static void Camera(float blend)
    {
        if (Ball is { smoothFollowCamera: { } camera })
        {
            camera.SelectionCharacter(blend, true, false);
        }
    }

    private static void PlayUnlock()
    {
        if (SoundManager.Instance is { } sound)
        {
            sound.PlaySound(sound.unlock, false, true, 0.5f);
        }
    }

    private void Only(GameObject? shown)
    {
        Show(unlockButton, unlockButton == shown);
        Show(selectButon, selectButon == shown);
        Show(selectedButon, selectedButon == shown);
        Show(tryAdsButon, tryAdsButon == shown);
    }

    private void ShowPrice(int price)
    {
        if (unlockCoinText != null && price != shownPrice)
        {
            shownPrice = price;
            unlockCoinText.text = NumberText.Of(price);
        }
    }

    private void ShowName(Character? skin)
    {
        if (nameText != null && !ReferenceEquals(skin, shownName))
        {
            shownName = skin;
            nameText.text = skin != null ? skin.characterName.ToUpperInvariant() : string.Empty;
        }
    }

    private static void Show(GameObject? button, bool on)
    {
        if (button != null && button.activeSelf != on)
        {
            button.SetActive(on);
        }
    }

    private static void Usable(GameObject? button, bool usable)
    {
        if (button == null)
        {
            return;
        }

        if (button.GetComponent<ButtonColors>() is { } colors)
        {
            if (usable)
            {
                colors.Enable();
            }
            else
            {
                colors.Disable();
            }
        }
        else if (button.GetComponent<Button>() is { } b)
        {
            b.interactable = usable;
        }
    }
}
