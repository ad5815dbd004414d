using System.Collections;
using Rollway.Engine;
using Rollway.Engine.Rendering;
using Rollway.Engine.UI;

namespace com.qev.game;

/// <summary>
/// The start-up screen. In the game scene it fills its bar quickly, waits until the mediation controller reports ad
/// consent, fires <see cref="complateEvents"/> and dissolves into the game by fading a captured frame, then destroys
/// its root; with <see cref="useLoadScene"/> it loads scene <see cref="sceneId"/> in the background behind the bar.
/// The fill and the fade run on real frame time: game time stands still while the first level is built, and
/// stays still when that build fails, which must not hold the screen up.
/// </summary>
public class LoadingScreenBarSystem : Behaviour
{
    /// <summary>A consent gate still closed after this many seconds is logged (once).</summary>
    public const float ConsentWarningSeconds = 5f;

    /// <summary>Logged once the screen has faded into the game.</summary>
    public const string ClosedMessage = "The start-up screen has faded into the game.";

    private const float FillSeconds = 0.25f;
    private const float FadeSeconds = 0.75f;

    public bool useLoadScene;
    public int sceneId;
    public float waitTime = 2f;
    public GameObject? root;
    public GameObject? bar;
    public GameObject? screenShot;
    public SceneEvent firstLoadLevelEvents = new();
    public SceneEvent complateEvents = new();

    private readonly Random random = new();
    private RenderTexture? capture;

    /// <summary>The bar's fill, 0 to 1 (0 without a bar).</summary>
    public float fill => BarImage() is { } image ? image.fillAmount : 0f;

    /// <summary>The closing fade is running.</summary>
    public bool fading { get; private set; }

    protected override void Start()
    {
        if (useLoadScene)
        {
            loadingScene(sceneId);
        }
        else
        {
            loadingLevel();
        }
    }

    public void loadingScene(int id) => StartRoutine(LoadingSceneAsync(id));

    public void loadingLevel() => StartRoutine(LoadingLevelAsync());

    public void loadingFake(float seconds) => StartRoutine(Loading(seconds));

    public void FadeOut() => StartRoutine(FadeOutRoutine());

    public IEnumerator LoadingLevelAsync()
    {
        firstLoadLevelEvents.Invoke();
        float s = fill;
        float t = 0f;
        while (t < FillSeconds + 0.1f)
        {
            t += Time.unscaledDeltaTime;
            if (t / FillSeconds > s || t / FillSeconds > 1f)
            {
                s = Math.Min(t / FillSeconds, 1f);
            }

            Show(s);
            yield return null;
        }

        Show(1f);
        yield return null;
        yield return WaitForEndOfFrame.Instance;

        bool waited = false;
        float gateOpened = Time.unscaledTime;
        bool warned = false;
        while (!HasConsent())
        {
            waited = true;
            if (!warned && Time.unscaledTime - gateOpened >= ConsentWarningSeconds)
            {
                warned = true;
                Log.Warning($"The loading screen has waited {ConsentWarningSeconds:0} s for ad consent; the game stays covered until it is recorded.");
            }

            yield return null;
        }

        if (waited)
        {
            yield return new WaitForSecondsRealtime(0.2f);
        }

        yield return null;
        yield return WaitForEndOfFrame.Instance;
        complateEvents.Invoke();
        FadeOut();
    }

    public IEnumerator LoadingSceneAsync(int id)
    {
        yield return null;
        var load = Engine.Scenes.LoadSceneAsync(id);
        load.allowSceneActivation = false;
        load.priority = 100;
        float s = fill;
        while (!load.isDone)
        {
            float p = load.progress;
            if (p >= 0.9f)
            {
                // The bar stops at half until the scene replaces this one.
                Show(Math.Max(s, 0.5f));
                load.allowSceneActivation = true;
            }
            else
            {
                s = Math.Max(Math.Max(s, p * 0.5f), 0.1f);
                Show(s);
            }

            yield return null;
        }

        if (load.error != null)
        {
            Log.Error($"The loading screen could not load scene {id}: {load.error}");
        }

        yield return null;
        yield return WaitForEndOfFrame.Instance;
    }

    public IEnumerator Loading(float seconds)
    {
        yield return new WaitForSeconds(0.5f);
        float t = 0f;
        bool completed = false;
        while (t < seconds)
        {
            t += (1f + random.NextSingle()) * Time.deltaTime;
            float f = t / seconds;
            if (f < 0.1f)
            {
                Show(0.1f);
            }
            else if (f >= 0.95f)
            {
                if (!completed)
                {
                    completed = true;
                    complateEvents.Invoke();
                }

                Show(1f);
            }
            else
            {
                Show(f);
            }

            yield return null;
        }

        yield return null;
        yield return WaitForEndOfFrame.Instance;
        FadeOut();
    }

    private IEnumerator FadeOutRoutine()
    {
        Show(1f);
        var image = ShotImage();
        if (image?.texture is RenderTexture old)
        {
            old.Release();
        }

        // The capture is of the frame as drawn, so the screen stays up until the frame holding it has been drawn.
        capture?.Release();
        capture = new RenderTexture(Engine.Graphics.ScreenWidth, Engine.Graphics.ScreenHeight, 0, "LoadingScreen");
        ScreenCapture.CaptureScreenshotIntoRenderTexture(capture);
        while (!capture.IsCreated && !capture.IsReleased)
        {
            yield return null;
        }

        fading = true;
        if (image != null)
        {
            image.texture = capture;
            image.scaleY = 1f; // the backend hands captures over upright
            image.color = new System.Numerics.Vector4(1f, 1f, 1f, 1f);
        }

        screenShot?.SetActive(true);
        if (root != null && root.transform.childCount > 0)
        {
            var content = root.transform.GetChild(0);
            for (int i = 0; i < Math.Min(2, content.childCount); i++)
            {
                content.GetChild(i).gameObject.SetActive(false);
            }
        }

        float timer = 0f;
        while (timer < FadeSeconds)
        {
            timer += Time.unscaledDeltaTime;
            if (image != null)
            {
                image.color = new System.Numerics.Vector4(1f, 1f, 1f, Math.Max(0f, 1f - timer / FadeSeconds));
            }

            yield return null;
        }

        if (image != null)
        {
            image.texture = null;
        }

        capture.Release();
        capture = null;
        screenShot?.SetActive(false);
        fading = false;
        yield return null;
        Log.Info(ClosedMessage);
        if (root != null)
        {
            DestroyImmediate(root);
        }
    }

    protected override void OnDestroy() => capture?.Release();

    // The mediation controller records consent when it starts; a scene without one has no gate to wait on.
    private static bool HasConsent() => ApplovinController.Instance is not { } ads || ads.hasUserConsent;

    private void Show(float value)
    {
        if (BarImage() is { } image)
        {
            image.fillAmount = value;
        }
    }

    private Image? BarImage() => bar != null ? bar.GetComponent<Image>() : null;

    private ScreenImage? ShotImage() => screenShot != null ? screenShot.GetComponent<ScreenImage>() : null;
}
