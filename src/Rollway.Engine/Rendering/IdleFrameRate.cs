using System.Numerics;
using System.Runtime.CompilerServices;
using Rollway.Engine.Input;

namespace Rollway.Engine.Rendering;

/// <summary>
/// A lower frame rate for screens on which nothing moves: the game reports each frame its screen is still (a menu
/// waiting for a tap, nothing animating), and once it has been still for <see cref="settleSeconds"/> with no input
/// the window draws at <see cref="framesPerSecond"/> instead of its target. The first frame that is not reported
/// still, or that has any pointer, touch or key input, is back at the full rate. A drawn frame costs the same
/// whatever it shows, so a still menu at full rate only burns the processor.
/// </summary>
public sealed class IdleFrameRate
{
    private static readonly ConditionalWeakTable<GameEngine, IdleFrameRate> Table = new();

    private readonly GameEngine engine;
    private int stillFrame = -1;
    private double stillSince = double.NaN;

    private IdleFrameRate(GameEngine engine)
    {
        this.engine = engine;
    }

    public static IdleFrameRate Of(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Table.GetValue(engine, static e => new IdleFrameRate(e));
    }

    /// <summary>The frame rate of a still screen; 0 or less turns the idle rate off.</summary>
    public int framesPerSecond { get; set; } = 10;

    /// <summary>Seconds (real time) a screen must stay still before the rate drops: a screen that only pauses briefly keeps its pace.</summary>
    public float settleSeconds { get; set; } = 0.5f;

    /// <summary>The screen shows nothing moving in this frame; call it every frame it holds.</summary>
    public void ReportStill()
    {
        int frame = engine.Time.frameCount;
        if ((stillFrame != frame - 1 && stillFrame != frame) || HadInput(InputState.Of(engine)))
        {
            stillSince = engine.Time.unscaledTimeAsDouble;
        }

        stillFrame = frame;
    }

    /// <summary>Whether the frame being finished may be followed at the idle rate.</summary>
    public bool isIdle
    {
        get
        {
            if (framesPerSecond <= 0 || stillFrame != engine.Time.frameCount || HadInput(InputState.Of(engine)))
            {
                return false;
            }

            return engine.Time.unscaledTimeAsDouble - stillSince >= settleSeconds;
        }
    }

    /// <summary>The frame rate to pace the coming frame at, given the window's own target (0 is unlimited).</summary>
    public int FrameRate(int target)
    {
        if (!isIdle)
        {
            return target;
        }

        return target > 0 ? Math.Min(target, framesPerSecond) : framesPerSecond;
    }

    /// <summary>Whether this frame has any pointer movement, button, touch or key press.</summary>
    public static bool HadInput(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (input.mouseDelta != Vector2.Zero || input.touchCount > 0 || input.anyKeyDown)
        {
            return true;
        }

        for (int b = 0; b < InputState.MouseButtons; b++)
        {
            if (input.GetMouseButton(b) || input.GetMouseButtonUp(b))
            {
                return true;
            }
        }

        return false;
    }
}
