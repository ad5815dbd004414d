using Rollway.Engine;
using Rollway.Engine.UI;

namespace com.qev.game;

/// <summary>
/// The level-end multiplier offer: a pointer sweeps back and forth over the bar's sections (the clip "SlotMachine",
/// posed as a ping-pong of its length), the label shows the collected coins times the multiplier under the pointer,
/// and the claim button stops the pointer and asks for a rewarded video; the video's reward applies the multiplier
/// through the game controller. <see cref="rewardMultiply"/> follows the pointer: after each pose it is the
/// multiplier of the <see cref="SlotMachineSection"/> the pointer stands over. One claim per level end: once the
/// reward is applied the offer is stopped for good until the panel opens again.
/// </summary>
public class SlotMachine : Behaviour
{
    public const string ClipName = "SlotMachine";

    /// <summary>Holds the clip "SlotMachine" (the pointer's sweep).</summary>
    public UiAnimator? anim;

    /// <summary>Shows collected × multiplier.</summary>
    public TextLabel? levelComplateCollectedText;

    /// <summary>Coins collected in the level; set by the game controller at the level end.</summary>
    public int coinscollected;

    /// <summary>The rewarded video the claim asks for.</summary>
    public RewardCoin? rewardCoin;

    /// <summary>The multiplier currently under the pointer.</summary>
    public int rewardMultiply = 1;

    /// <summary>The pointer the clip moves; its position over the sections gives <see cref="rewardMultiply"/>.</summary>
    public RectTransform? pointer;

    /// <summary>The claim button: usable while a claim can be made.</summary>
    public Button? claimButton;

    /// <summary>
    /// Flying coins (<see cref="ButtonCoinAnimUI"/>) shown when the reward is applied: they carry the coins the claim
    /// added to the wallet up to the coin counter. Hidden again at every reset.
    /// </summary>
    public GameObject? claimCoins;

    private readonly List<(RectTransform Rect, int Multiply)> sections = [];
    private float animLength = 1f;
    private UiAnimationClip? clip;
    private float time;
    private bool isSpin;
    private bool isForceStop;

    // A claim's video is out: a second press waits for its outcome instead of asking again.
    private bool isClaiming;

    /// <summary>The pointer is sweeping.</summary>
    public bool isSpinning => isSpin;

    /// <summary>Stopped for good: the reward has been applied (or the offer withdrawn) until the next reset.</summary>
    public bool isForceStopped => isForceStop;

    /// <summary>Seconds into the sweep (0 to twice the clip's length); setting it poses the pointer there.</summary>
    public float sweepTime
    {
        get => time;
        set
        {
            time = value;
            Pose();
        }
    }

    /// <summary>The clip's length: one sweep across the bar.</summary>
    public float sweepLength => animLength;

    public void Init()
    {
        clip = anim != null ? anim.GetClip(ClipName) : null;
        if (clip == null)
        {
            Log.Error($"SlotMachine '{Name}': its animation has no clip \"{ClipName}\"; the pointer stays where it is.");
        }

        animLength = clip != null && clip.Length > 0f ? clip.Length : 1f;
        sections.Clear();
        foreach (var section in GetComponentsInChildren<SlotMachineSection>(includeInactive: true))
        {
            if (section.GetComponent<RectTransform>() is { } rect)
            {
                sections.Add((rect, section.multiply));
            }
        }
    }

    public void OnReset()
    {
        isForceStop = false;
        isClaiming = false;
        if (anim != null)
        {
            anim.ResetToStart(ClipName);
        }
        time = 0f;
        Pose();
        if (claimCoins != null)
        {
            claimCoins.SetActive(false);
        }
        if (claimButton != null)
        {
            claimButton.interactable = true;
        }
    }

    /// <summary>Sweeps again, unless the offer is stopped for good.</summary>
    public void OnSpin()
    {
        isClaiming = false;
        if (!isForceStop)
        {
            isSpin = true;
        }
    }

    public void OnStop() => isSpin = false;

    /// <summary>The claim button: the pointer stops and a rewarded video is asked for.</summary>
    public void GetResult()
    {
        if (isForceStop || isClaiming)
        {
            Log.Warning($"SlotMachine: the claim is already {(isForceStop ? "made" : "waiting for its video")}; the press is ignored.");
            return;
        }

        isSpin = false;
        Log.Info("rewardMultiply: " + rewardMultiply);
        if (rewardCoin == null)
        {
            Log.Error($"SlotMachine '{Name}' has no rewarded video to ask for.");
            return;
        }

        isClaiming = true;
        rewardCoin.ShowRewardBasedVideo();
    }

    public void ForceStop()
    {
        isSpin = false;
        isForceStop = true;
    }

    /// <summary>The video was watched: the multiplier under the stopped pointer is applied, once.</summary>
    public void SetReward()
    {
        if (isForceStop)
        {
            Log.Warning("SlotMachine: the reward is already applied; a second one pays nothing.");
            return;
        }

        isSpin = false;
        isForceStop = true;
        isClaiming = false;
        if (claimButton != null)
        {
            claimButton.interactable = false;
        }

        var game = GameManager.Instance;
        if (game == null)
        {
            return;
        }

        int before = game.coinsCollected;
        game.SetCoinClaim(rewardMultiply, true, true);
        if (claimCoins != null)
        {
            // The flight shows what the claim added; the coins of the level itself have flown already.
            ButtonCoinAnimUI.ShareAmong(claimCoins, game.coinsCollected - before);
            claimCoins.SetActive(true);
        }
    }

    protected override void OnEnable()
    {
        Init();
        OnReset();
        isSpin = true;
    }

    protected override void OnDisable() => isSpin = false;

    protected override void Update()
    {
        if (isSpin)
        {
            time = (time + Time.unscaledDeltaTime) % (2f * animLength);
            Pose();
        }

        if (levelComplateCollectedText != null)
        {
            levelComplateCollectedText.text = NumberText.Of(coinscollected * rewardMultiply);
        }
    }

    private void Pose()
    {
        if (clip == null || anim == null)
        {
            return;
        }

        float t = time % (2f * animLength);
        anim.Sample(ClipName, t <= animLength ? t : 2f * animLength - t);
        if (MultiplierUnderPointer() is int m)
        {
            rewardMultiply = m;
        }
    }

    private int? MultiplierUnderPointer()
    {
        if (pointer == null)
        {
            return null;
        }

        float x = pointer.transform.position.X;
        for (int i = 0; i < sections.Count; i++)
        {
            var (rect, multiply) = sections[i];
            float half = rect.sizeDelta.X * rect.transform.lossyScale.X / 2f;
            float centre = rect.transform.position.X;
            if (x >= centre - half && x <= centre + half)
            {
                return multiply;
            }
        }

        return null;
    }
}
