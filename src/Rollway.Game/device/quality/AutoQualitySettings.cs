using System.Globalization;
using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.UI;

namespace com.qev.game;

/// <summary>
/// Measures the frame rate while a level is played (not while paused or while an ad is up) and moves the quality
/// tier one step up after more than 2 s above <see cref="maxFps"/> without a dip, and one step down at each decision
/// (once a <see cref="Max_Timer"/>) while the estimate is below <see cref="minFps"/>. After <see cref="qualityMaxCount"/>
/// decisions it runs the version check once, which reports the tier the game settled on.
/// </summary>
public class AutoQualitySettings : Behaviour
{
    public float fps_refreshRate = 4f;
    public float Max_Timer = 1f;
    public float maxFps = 58f;
    public float minFps = 41f;
    public int qualityMaxCount = 60;
    public int qualityMaxCounter;
    public bool drawfps;
    public float fps;
    public float fps_count;
    public float fps_delta;
    public float timer;
    public float q_timer;
    public GuiStyle style = new();

    private string overlayText = string.Empty;
    private float overlayFps = -1f;
    private int overlayTier = -1;

    /// <summary>Shows or hides the frame-rate overlay.</summary>
    public void DrawFps(bool draw) => drawfps = draw;

    protected override void Update()
    {
        if (drawfps)
        {
            DrawOverlay();
        }

        // Frames under a pause menu (time frozen), behind an ad or outside play say nothing of how play runs.
        var game = GameManager.Instance;
        if (game == null || !game.isGamePlay || game.isAdOpen || Time.timeScale == 0f || Time.isHeld)
        {
            return;
        }

        float frame = Time.unscaledDeltaTime;
        timer += frame;
        fps_count += 1f;
        fps_delta += frame;
        if (fps_delta > 1f / fps_refreshRate)
        {
            fps = fps_count / fps_delta;
            fps_count = 0f;
            fps_delta = 0f;
        }

        q_timer = fps > maxFps ? q_timer + frame : 0f;
        if (timer > Max_Timer)
        {
            Decide();
            timer = 0f;
        }
    }

    private void Decide()
    {
        var quality = QualityManager.Instance;
        if (qualityMaxCount >= qualityMaxCounter)
        {
            qualityMaxCounter++;
            if (fps > maxFps && q_timer > 2f)
            {
                quality?.QualityUp();
                q_timer = 0f;
            }

            if (qualityMaxCounter == qualityMaxCount)
            {
                AppVersionManager.Instance?.Init();

                // Never again this run, while up-steps stay possible.
                qualityMaxCount = int.MaxValue;
            }
        }

        if (fps < minFps)
        {
            quality?.QualityDown();
        }
    }

    private void DrawOverlay()
    {
        int tier = QualityManager.Instance is { } q ? q.QUALITY_INDEX : 0;
        style.textColor = fps < 20f ? new Vector4(1f, 0f, 0f, 1f) : fps <= 30f ? new Vector4(1f, 0.92f, 0.016f, 1f) : new Vector4(0f, 1f, 0f, 1f);
        if (tier is >= 1 and <= 3)
        {
            style.fontSize = 28f;
        }
        else if (tier == 0)
        {
            style.fontSize = 18f;
        }

        // The text changes only with a new estimate or tier, so the overlay builds it a few times a second, not every frame.
        if (fps != overlayFps || tier != overlayTier)
        {
            overlayFps = fps;
            overlayTier = tier;
            var inv = CultureInfo.InvariantCulture;
            overlayText = fps >= 999f
                ? "FPS: 999+ - Quality: " + tier.ToString(inv)
                : "FPS: " + fps.ToString("0.##", inv) + " - Quality: " + tier.ToString(inv) + " Res: " + ResolutionText();
        }

        UiSystem.Of(Engine).Label(20f, 20f, 300f, 70f, overlayText, style);
    }

    private string ResolutionText()
    {
        var g = Engine.Graphics;
        var (w, h) = g.Quality.RenderSize(g.ScreenWidth, g.ScreenHeight);
        return w.ToString(CultureInfo.InvariantCulture) + "x" + h.ToString(CultureInfo.InvariantCulture);
    }
}
