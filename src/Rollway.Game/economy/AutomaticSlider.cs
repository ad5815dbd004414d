using Rollway.Engine;
using Rollway.Engine.Content;

namespace com.qev.game;

/// <summary>
/// Sweeps a value from 0 to 1 over <see cref="duration"/> seconds of physics steps and reports it through
/// <see cref="onValueChanged"/>, eased when <see cref="smoothstep"/> is set. It pauses before it starts (half a pause,
/// as <see cref="waitTimer"/> starts at 0.5) and at each end; with <see cref="autoReverse"/> it sweeps back and forth,
/// otherwise it disables itself at the end.
/// </summary>
public class AutomaticSlider : Behaviour
{
    /// <summary><see cref="Restart"/> without force resets it too.</summary>
    public bool restartReset;

    /// <summary>Seconds for one sweep from 0 to 1.</summary>
    [ContentRange(0, 100000, MinimumExcluded = true)]
    public float duration = 1f;

    public bool autoReverse;

    /// <summary>Report 3v² − 2v³ instead of v.</summary>
    public bool smoothstep;

    /// <summary>Gets the value every physics step while sweeping.</summary>
    public SceneEvent<float> onValueChanged = new();

    /// <summary>The current value v, 0 to 1.</summary>
    public float value;

    /// <summary>Pausing, at the start and at each end.</summary>
    public bool wait = true;

    public float waitTime = 1f;

    public float waitTimer = 0.5f;

    private bool reversed;

    /// <summary>Sweeping from 1 down to 0.</summary>
    public bool Reversed
    {
        get => reversed;
        set => reversed = value;
    }

    public bool AutoReverse
    {
        get => autoReverse;
        set => autoReverse = value;
    }

    /// <summary>3v² − 2v³ of the current value.</summary>
    public float SmoothedValue => Smooth(value);

    /// <summary>
    /// Back to 0 with the first half pause ahead, reports 0 and disables itself; does nothing unless
    /// <paramref name="force"/> or <see cref="restartReset"/>.
    /// </summary>
    public void Restart(bool force)
    {
        if (!restartReset && !force)
        {
            return;
        }

        value = 0f;
        wait = true;
        waitTime = 1f;
        waitTimer = 0.5f;
        onValueChanged.Invoke(0f);
        enabled = false;
    }

    protected override void FixedUpdate()
    {
        float step = Time.fixedDeltaTime;
        if (wait)
        {
            if (waitTimer > waitTime)
            {
                waitTimer = 0f;
                wait = false;
            }
            else
            {
                waitTimer += step;
            }

            return;
        }

        if (!reversed)
        {
            value += step / duration;
            if (value >= 1f)
            {
                if (autoReverse)
                {
                    value = MathF.Max(0f, 2f - value);
                    reversed = true;
                    wait = true;
                }
                else
                {
                    value = 1f;
                    enabled = false;
                }
            }
        }
        else
        {
            value -= step / duration;
            if (value <= 0f)
            {
                if (autoReverse)
                {
                    value = MathF.Min(1f, -value);
                    reversed = false;
                    wait = true;
                }
                else
                {
                    value = 0f;
                    enabled = false;
                }
            }
        }

        onValueChanged.Invoke(smoothstep ? Smooth(value) : value);
    }

    private static float Smooth(float v) => v * v * (3f - 2f * v);
}
