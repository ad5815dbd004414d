using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.Audio;
using Rollway.Engine.Input;
using Rollway.Engine.UI;

namespace Nimbo;

/// <summary>
/// The desktop channel's ads, drawn on a canvas above everything else: a full-screen interstitial whose close button
/// appears after a countdown, a rewarded video that pays when its countdown ends and fails when closed before, a
/// banner strip and a native ad panel at the bottom. While a full-screen ad is up game time and sound stand still
/// and nothing beneath it takes input; its countdown runs on real time. The pieces are made in DesktopAdLayout.cs.
/// </summary>
public sealed partial class DesktopAdScreen : Behaviour
{
    public const int SortingOrder = 30000;

    // Countdown numbers as texts, made once, so that a running countdown allocates nothing.
    private static readonly string[] Numbers = Enumerable.Range(0, 601).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    private Action<bool>? ended;
    private bool savedAudioPause;
    private float duration;
    private int shownNumber = -1;
    private (DesktopAdKind Kind, float Seconds) preview;

    /// <summary>The ad screen of the game running on this thread, when it is bound to the desktop channel; none otherwise.</summary>
    public static DesktopAdScreen? Current
        => NimboSdk.HasInstance && NimboSdk.Instance.sdk is DesktopSdk desktop && desktop.Screen != null ? desktop.Screen : null;

    /// <summary>True while a full-screen ad is up.</summary>
    public bool isOpen { get; private set; }

    public DesktopAdKind kind { get; private set; }

    /// <summary>Real seconds left on the running countdown.</summary>
    public float remaining { get; private set; }

    /// <summary>Raised when a full-screen ad comes up.</summary>
    public event Action<DesktopAdKind> Opened = delegate { };

    /// <summary>Raised when a full-screen ad has gone, with whether it ran to its end (a paid video, a closed interstitial).</summary>
    public event Action<DesktopAdKind, bool> Closed = delegate { };

    /// <summary>Raised when the player presses the ad's call to action.</summary>
    public event Action<DesktopAdKind> Clicked = delegate { };

    public bool isBannerShown => banner != null && banner.activeSelf;

    public bool isNativeShown => native != null && native.activeSelf;

    /// <summary>Makes the screen on a persistent object of its own in the running game.</summary>
    public static DesktopAdScreen Create()
    {
        var go = new GameObject("DesktopAds");
        DontDestroyOnLoad(go);
        return go.AddComponent<DesktopAdScreen>();
    }

    protected override void Awake()
    {
        Build();
        Engine.Scenes.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy() => Engine.Scenes.SceneLoaded -= OnSceneLoaded;

    // An ad whose screen goes away has ended: its request must not wait for ever, nor time stay held.
    protected override void OnDisable() => End(false);

    /// <summary>
    /// Shows a full-screen ad for <paramref name="seconds"/> of real time; <paramref name="onEnd"/> is told once
    /// whether it ran to its end. While another is up, or the screen is gone, the request is refused: told false at once.
    /// </summary>
    public void Show(DesktopAdKind adKind, float seconds, Action<bool> onEnd)
    {
        if (isOpen || !isActiveAndEnabled || adKind is not (DesktopAdKind.Interstitial or DesktopAdKind.Rewarded))
        {
            Log.Warning(isOpen ? "[DesktopSdk] an ad is already showing; the new request ends unshown" : "[DesktopSdk] the ad screen is gone; the request ends unshown");
            onEnd(false);
            return;
        }

        ended = onEnd;
        kind = adKind;
        duration = MathF.Max(seconds, 0.01f);
        remaining = duration;
        shownNumber = -1;
        isOpen = true;

        Time.Hold();
        var audio = AudioSystem.Of(Engine);
        savedAudioPause = audio.Paused;
        audio.Paused = true;

        Layout(adKind);
        fullscreen!.SetActive(true);
        Refresh();
        Opened(adKind);
    }

    /// <summary>Opens an ad on the first frame, after the scene being built is up, only to look at it.</summary>
    public void ShowOnFirstFrame(DesktopAdKind adKind, float seconds) => preview = (adKind, seconds);

    /// <summary>Ends the full-screen ad, if one is up: as a press of its close button, or as cut short.</summary>
    public void Close()
    {
        if (isOpen)
        {
            End(kind == DesktopAdKind.Interstitial && remaining <= 0f);
        }
    }

    public void ShowBanner(BannerType type)
    {
        var rt = banner!.GetComponent<RectTransform>()!;
        var edge = type == BannerType.Top ? new Vector2(0.5f, 1f) : new Vector2(0.5f, 0f);
        rt.anchorMin = rt.anchorMax = rt.pivot = edge;
        banner.SetActive(true);
    }

    public void HideBanner() => banner!.SetActive(false);

    public void ShowNative() => native!.SetActive(true);

    public void HideNative() => native!.SetActive(false);

    protected override void Update()
    {
        if (preview.Kind == DesktopAdKind.Native)
        {
            ShowNative();
            preview = default;
        }
        else if (preview.Kind != DesktopAdKind.None)
        {
            Show(preview.Kind, preview.Seconds, static _ => { });
            preview = default;
        }

        if (!isOpen)
        {
            return;
        }

        remaining = MathF.Max(0f, remaining - Time.unscaledDeltaTime);
        Refresh();
        if (remaining <= 0f && kind == DesktopAdKind.Rewarded)
        {
            End(true);
        }
    }

    protected override void OnApplicationQuit() => End(false);

    private void OnSceneLoaded(string scene) => End(false);

    private void End(bool completed)
    {
        if (!isOpen)
        {
            return;
        }

        isOpen = false;
        var endedKind = kind;
        kind = DesktopAdKind.None;
        fullscreen!.SetActive(false);

        // The hold leaves the game's own time scale alone, so its pause, or its end, made meanwhile stays.
        Time.Release();
        var audio = AudioSystem.Of(Engine);
        if (audio.Paused)
        {
            audio.Paused = savedAudioPause;
        }

        var callback = ended;
        ended = null;
        Closed(endedKind, completed);
        callback?.Invoke(completed);
    }

    private void OnCallToAction()
    {
        if (isOpen)
        {
            hint!.text = com.qev.game.UiTexts.For("Simulated ad: there is nothing to install");
            Clicked(kind);
        }
    }
}
