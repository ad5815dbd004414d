using System.Diagnostics;

namespace Rollway.Engine;

/// <summary>
/// The engine's clock, and the one owner of the fixed physics step. Each frame the frame time is capped at
/// <see cref="maximumDeltaTime"/> (the catch-up limit: the rest is dropped, so an overloaded frame never builds a
/// backlog), scaled by <see cref="timeScale"/> and added to game time; physics steps of <see cref="fixedDeltaTime"/>
/// then run until the physics clock has caught up. Inside a physics step <see cref="time"/> and
/// <see cref="deltaTime"/> read the physics clock and the step length.
/// </summary>
public sealed class GameTime
{
    // Frame times and the step are floats, so a run of frames that should add up to a whole number of steps can
    // fall short by float rounding; a microsecond of slack keeps the step count exact over hours of play.
    private const double StepEpsilon = 1e-6;

    private readonly Stopwatch wallClock = Stopwatch.StartNew();
    private double frameTime;
    private double frameDelta;
    private double fixedClock;
    private float fixedStep = 0.02f;
    private float maxDelta = 0.05f;
    private float scale = 1f;
    private int holds;

    /// <summary>Game time in seconds: the frame's, or the physics clock inside a physics step.</summary>
    public float time => (float)timeAsDouble;

    public double timeAsDouble => inFixedTimeStep ? fixedClock : frameTime;

    /// <summary>Scaled seconds since the last frame, or the step length inside a physics step.</summary>
    public float deltaTime => inFixedTimeStep ? fixedStep : (float)frameDelta;

    /// <summary>Game time of the frame, also inside a physics step.</summary>
    public float frameStartTime => (float)frameTime;

    /// <summary>The physics clock: game time of the last physics step.</summary>
    public float fixedTime => (float)fixedClock;

    public float fixedDeltaTime
    {
        get => fixedStep;
        set
        {
            if (!(value > 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The physics step must be positive.");
            }

            fixedStep = value;
        }
    }

    /// <summary>The catch-up limit: at most this much game time (before scaling) passes in one frame.</summary>
    public float maximumDeltaTime
    {
        get => maxDelta;
        set
        {
            if (!(value > 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The catch-up limit must be positive.");
            }

            maxDelta = value;
        }
    }

    /// <summary>Speed of game time: 0 freezes game time, physics and game-time waits; real-time waits go on.</summary>
    public float timeScale
    {
        get => scale;
        set => scale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>
    /// True while something holds game time still (a full-screen ad): it then stands as at time scale 0, while
    /// <see cref="timeScale"/> keeps whatever the game sets, so the game's own pause is untouched when the hold ends.
    /// </summary>
    public bool isHeld => holds > 0;

    /// <summary>Holds game time still until the matching <see cref="Release"/>; holds nest.</summary>
    public void Hold() => holds++;

    public void Release()
    {
        if (holds == 0)
        {
            throw new InvalidOperationException("Game time is not held.");
        }

        holds--;
    }

    /// <summary>Seconds of frame time since start, unscaled and uncapped (the game's own real-time clock).</summary>
    public float unscaledTime => (float)unscaledTimeAsDouble;

    public double unscaledTimeAsDouble { get; private set; }

    public float unscaledDeltaTime { get; private set; }

    /// <summary>Wall-clock seconds since the engine started; for diagnostics, never for game rules.</summary>
    public float realtimeSinceStartup => (float)wallClock.Elapsed.TotalSeconds;

    public int frameCount { get; private set; }

    public bool inFixedTimeStep { get; internal set; }

    /// <summary>Physics steps run in the current frame.</summary>
    public int stepsThisFrame { get; private set; }

    /// <summary>Physics steps run since start.</summary>
    public long stepCount { get; private set; }

    /// <summary>How far the frame is between the last physics step and the next one (0..1), for drawn-pose blending.</summary>
    public float interpolationFactor
    {
        get
        {
            var f = (frameTime - fixedClock) / fixedStep;
            return f <= 0 ? 0f : f >= 1 ? 1f : (float)f;
        }
    }

    /// <summary>Starts a frame of <paramref name="unscaledSeconds"/>: advances the clocks and returns how many physics steps are due.</summary>
    internal int BeginFrame(float unscaledSeconds)
    {
        if (!(unscaledSeconds >= 0f) || float.IsInfinity(unscaledSeconds))
        {
            unscaledSeconds = 0f;
        }

        frameCount++;
        unscaledDeltaTime = unscaledSeconds;
        unscaledTimeAsDouble += unscaledSeconds;
        frameDelta = holds > 0 ? 0.0 : Math.Min(unscaledSeconds, maxDelta) * (double)scale;
        frameTime += frameDelta;

        int steps = (int)Math.Floor((frameTime - fixedClock + StepEpsilon) / fixedStep);
        stepsThisFrame = Math.Max(0, steps);
        return stepsThisFrame;
    }

    internal void BeginFixedStep()
    {
        fixedClock += fixedStep;
        stepCount++;
        inFixedTimeStep = true;
    }

    internal void EndFixedStep() => inFixedTimeStep = false;
}
