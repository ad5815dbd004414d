using System.Collections;
using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.Rendering;
using Rollway.Engine.UI;

namespace com.qev.game;

/// <summary>
/// One coin image of a flying-coin burst on the level-end screens. The coins of a burst are siblings under one parent,
/// which is where they start: each time a coin is enabled it pops up at a scatter point around the parent, waits its
/// turn in the sibling order, flies to the coin counter while shrinking and spinning, and on arrival fires
/// <see cref="evt1"/> (normally <see cref="CoinAdd"/>, which counts the on-screen counter up). The flight runs on the
/// unscaled clock, so a burst also plays while the game is paused.
/// </summary>
public class ButtonCoinAnimUI : Behaviour
{
    /// <summary>Spin frames the flight cycles through; the spin needs frames 0 to 9.</summary>
    public const int SpinFrames = 10;

    private const float StartScale = 1.5f;
    private const float FlightTime = 0.6f;
    private const float HoldTime = 0.15f;
    private const float ScatterRadius = 30f;

    /// <summary>When set, the counter's position is taken from the screen into the world through this camera.</summary>
    public Camera? cam;

    /// <summary>The coin is flying.</summary>
    public bool active;

    /// <summary>This coin's start delay.</summary>
    public float startTime;

    /// <summary>Flight time; every enabling sets 0.6 s.</summary>
    public float time = 1f;

    /// <summary>Flight clock; negative while the coin waits its start delay.</summary>
    public float timer;

    /// <summary>The coin counter the coin flies to.</summary>
    public RectTransform? coinTransform;

    public List<Sprite> coinSptite = [];

    /// <summary>The arrival step has run.</summary>
    public bool firstStep;

    public Vector3 scaleOrjinal;
    public Vector3 positionOrjinal;
    public Vector3 positionRandom;

    /// <summary>Coins this image stands for.</summary>
    public int coin = 10;

    /// <summary>Multiplier applied to <see cref="coin"/>.</summary>
    public int multiply = 1;

    /// <summary>Fired when the coin arrives.</summary>
    public SceneEvent evt1 = new();

    /// <summary>Game seconds between the end of the burst's last coin and <see cref="evt2"/>.</summary>
    public float evt2Time;

    /// <summary>Fired once per burst, by its last coin.</summary>
    public SceneEvent evt2 = new();

    /// <summary>Flying coins under the same parent, inactive ones included.</summary>
    public int coinCount;

    /// <summary>On arrival, take this coin's amount off the level's collected figure.</summary>
    public bool removeCoinUi;

    /// <summary>On arrival, take <see cref="coin"/> off the multiplier's collected figure.</summary>
    public bool removeCoinClaimUi;

    private bool initialized;
    private bool spriteErrorReported;

    /// <summary>
    /// Shares <paramref name="total"/> among every burst on a screen (inactive coins included): in each group of n
    /// siblings every coin stands for ⌊total / n⌋ and the last takes the rest, so each burst shows exactly the total.
    /// </summary>
    public static void ShareAmong(GameObject screen, int total)
    {
        ArgumentNullException.ThrowIfNull(screen);
        foreach (var group in screen.GetComponentsInChildren<ButtonCoinAnimUI>(includeInactive: true).GroupBy(c => c.transform.parent))
        {
            var coins = group.ToList();
            int each = total / coins.Count;
            for (int i = 0; i < coins.Count; i++)
            {
                coins[i].coin = i == coins.Count - 1 ? total - each * (coins.Count - 1) : each;
                coins[i].multiply = 1;
            }
        }
    }

    /// <summary>Captures the coin's own size and counts the burst it belongs to.</summary>
    public void Init()
    {
        initialized = true;
        scaleOrjinal = transform.localScale;
        positionOrjinal = StartPoint();
        positionRandom = ScatterPoint();
        coinCount = transform.parent != null ? transform.parent.gameObject.GetComponentsInChildren<ButtonCoinAnimUI>(includeInactive: true).Count(c => c.transform.parent == transform.parent) : 1;
        if (coinSptite.Count is > 0 and < SpinFrames && !spriteErrorReported)
        {
            spriteErrorReported = true;
            Log.Error($"Flying coin '{Name}' has {coinSptite.Count} spin frames; it needs {SpinFrames}. It flies without spinning.");
        }
    }

    /// <summary>Counts the arrived coin on the screen counter; a claim burst also takes it off its own figure.</summary>
    public void CoinAdd()
    {
        var game = GameManager.Instance;
        game?.CoinsAddManegerOrUI(coin * multiply, true, false);
        if (SoundManager.Instance is { } sound)
        {
            sound.PlaySound(sound.coin, false, true, 0.5f);
        }

        if (removeCoinUi)
        {
            RemoveCoinUI();
        }
        else if (removeCoinClaimUi)
        {
            RemoveCoinClaimUI();
        }
    }

    public void RemoveCoinUI() => GameManager.Instance?.CoinsRemoveOnlyUI(coin * multiply);

    public void RemoveCoinClaimUI() => GameManager.Instance?.CoinsRemoveClaimOnlyUI(coin);

    /// <summary>Shows spin frame <paramref name="id"/> (taken mod 10).</summary>
    public void SetSptite(int id)
    {
        int frame = ((id % SpinFrames) + SpinFrames) % SpinFrames;
        if (coinSptite.Count < SpinFrames)
        {
            return;
        }

        if (GetComponent<Image>() is { } image)
        {
            image.sprite = coinSptite[frame];
        }
    }

    /// <summary>Waits <paramref name="time"/> seconds of game time, then fires <see cref="evt2"/>.</summary>
    public IEnumerator Evt2Trigger(float time)
    {
        if (time > 0f)
        {
            yield return new WaitForSeconds(time);
        }

        evt2.Invoke();
    }

    protected override void OnEnable()
    {
        if (!initialized)
        {
            Init();
        }

        positionOrjinal = StartPoint();
        positionRandom = ScatterPoint();
        time = FlightTime;
        float d = 0.08f + (float)Engine.Random.NextDouble() * 0.02f;
        startTime = d * transform.GetSiblingIndex();
        timer = -startTime;
        firstStep = false;
        active = true;
    }

    protected override void Update()
    {
        if (!active)
        {
            return;
        }

        if (!firstStep && timer > time)
        {
            // The arrival step; the clock does not advance in this frame.
            firstStep = true;
            transform.localScale = Vector3.Zero;
            transform.position = positionOrjinal;
            evt1.Invoke();
            return;
        }

        if (timer > time + HoldTime)
        {
            timer = 0f;
            firstStep = false;
            active = false;
            if (transform.GetSiblingIndex() == coinCount - 1)
            {
                StartRoutine(Evt2Trigger(evt2Time));
            }

            return;
        }

        float f = Math.Clamp(timer / time, 0f, 1f);
        var big = new Vector3(StartScale);
        transform.localScale = big + (scaleOrjinal - big) * f;
        var target = Target();
        transform.position = positionRandom + (target - positionRandom) * f;
        float spin = 20f * Math.Clamp(timer / time, 0f, 1f);
        SetSptite((int)Math.Round(spin, MidpointRounding.ToEven));
        timer += Time.unscaledDeltaTime;
    }

    private Vector3 StartPoint() => transform.parent?.position ?? transform.position;

    private Vector3 ScatterPoint()
    {
        // A random point on the unit sphere, flattened onto the screen.
        float z = 2f * (float)Engine.Random.NextDouble() - 1f;
        float angle = 2f * MathF.PI * (float)Engine.Random.NextDouble();
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        var onSphere = new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), 0f);
        return positionOrjinal + onSphere * ScatterRadius * transform.lossyScale.X;
    }

    private Vector3 Target()
    {
        if (coinTransform == null)
        {
            return positionOrjinal;
        }

        var p = coinTransform.transform.position;
        return cam != null ? cam.ScreenToWorldPoint(p) : p;
    }
}
