/*
 * Sums per-frame rates in Update while a countdown armed by Start runs out, then shows their mean
 * and begins the next window.
 */
using System.Globalization;
using Rollway.Engine;
using Rollway.Engine.UI;

namespace com.qev.game;

/// <summary>A frame-rate label: the average over each <see cref="updateInterval"/>, with the frame-rate target and vertical sync.</summary>
public class FPSCounter : Behaviour
{
    public float updateInterval = 0.5f;
    public float deltaFps;
    public int frames;
    public float timeleft;
    public TextLabel? theText;
    public float FPS;

    protected override void Start() => timeleft = updateInterval;

    protected override void Update()
    {
        float frame = Time.deltaTime;
        timeleft -= frame;
        if (frame > 0f)
        {
            // Time scale over scaled frame time cancels slow motion: 0.5 / 0.00833 is still about
            // 60.
            deltaFps += Time.timeScale / frame;
        }

        frames++;
        if (timeleft > 0f)
        {
            return;
        }

        // A mean of rates, not frames over time: 10 ms and 30 ms frames give 66.7, not 50.
        FPS = frames > 0 ? deltaFps / frames : 0f;
        if (theText != null)
        {
            var q = Engine.Graphics.Quality;
            var inv = CultureInfo.InvariantCulture;
            theText.text = FPS < 1f ? string.Empty
                : "TFps: " + q.targetFrameRate.ToString(inv) + " - VC: " + q.vSyncCount.ToString(inv) + "\nFps: " + FPS.ToString("0.##", inv);
        }

        deltaFps = 0f;
        frames = 0;
        // Overshoot past zero is dropped, not carried over.
        timeleft = updateInterval;
    }
}
