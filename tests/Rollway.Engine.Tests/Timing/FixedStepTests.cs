/*
 * Drives a TestEngine by hand-picked frame lengths and checks how many fixed steps each frame runs
 * and what the clocks read. The expected counts rest on a step of 0.02 s and a cap of 0.05 s on
 * the game time one frame may add. Time left over after whole steps carries into the next frame,
 * so counts are exact over a run but only bounded for a single frame.
 */
using Rollway.Engine.Tests.Support;
using Rollway.Testing;

namespace Rollway.Engine.Tests.Timing;

public class FixedStepTests
{
    public static TheoryData<string> FrameRates => ["1/30", "1/60", "1/144", "jitter"];

    [Theory]
    [MemberData(nameof(FrameRates))]
    public void The_same_simulated_seconds_give_the_same_number_of_steps_at_any_frame_rate(string rate)
    {
        using var t = new TestEngine();
        int steps = 0;
        new GameObject("S").AddComponent<ActionBehaviour>().onFixedUpdate = () => steps++;

        const double seconds = 10.0;
        double elapsed = 0;
        // The fixed seed makes the jittered frames, 4 to 34 ms long, the same on every run.
        var rng = new Random(7);
        while (elapsed < seconds - 1e-9)
        {
            float dt = rate switch
            {
                "1/30" => 1f / 30f,
                "1/60" => 1f / 60f,
                "1/144" => 1f / 144f,
                _ => (float)(0.004 + rng.NextDouble() * 0.03),
            };
            // Trims the last frame so every rate simulates exactly 10 s; an overshoot of up to 34
            // ms could add a 501st step.
            if (elapsed + dt > seconds)
            {
                dt = (float)(seconds - elapsed);
            }

            elapsed += dt;
            t.Engine.Tick(dt);
            Assert.InRange(t.Time.stepsThisFrame, 0, 3);
        }

        Assert.Equal(500, steps);
        Assert.Equal(500, t.Time.stepCount);
    }

    [Fact]
    public void An_overloaded_frame_runs_no_more_steps_than_the_catch_up_limit_allows_and_builds_no_backlog()
    {
        using var t = new TestEngine();
        t.Engine.Tick(1f / 60f);
        long before = t.Time.stepCount;

        // Only 0.05 s of the hitch counts: with the 1/60 s already waiting that is about 0.067 s,
        // or three steps.
        t.Engine.Tick(2.5f); // a frame that took 2.5 s (a hitch)
        Assert.InRange(t.Time.stepsThisFrame, 2, 3);
        Assert.Equal(0.05f + 1f / 60f, t.Time.time, 5);

        // The next ordinary frames run ordinary step counts: nothing was carried over.
        for (int i = 0; i < 10; i++)
        {
            t.Engine.Tick(1f / 60f);
            Assert.InRange(t.Time.stepsThisFrame, 0, 1);
        }

        // Three steps from the hitch plus eight from ten frames and the remainder make 11; the
        // range leaves one either way for rounding.
        Assert.InRange(t.Time.stepCount - before, 10, 12);
    }

    [Fact]
    public void Time_scale_slows_and_freezes_the_physics_clock_with_game_time()
    {
        using var t = new TestEngine(frameTime: 0.02f);
        t.Engine.Time.timeScale = 0.5f;
        t.Frames(100);
        // 100 frames x 0.02 s x 0.5 is 1 s of game time, or 50 steps.
        Assert.Equal(50, t.Time.stepCount);
        Assert.Equal(1f, t.Time.time, 4);

        t.Engine.Time.timeScale = 0f;
        t.Frames(100);
        Assert.Equal(50, t.Time.stepCount);
        Assert.Equal(4f, t.Time.unscaledTime, 3);
    }

    [Fact]
    public void Inside_a_step_time_reads_the_physics_clock_and_delta_time_the_step_length()
    {
        using var t = new TestEngine(frameTime: 0.05f);
        var seen = new List<(float Time, float Dt)>();
        var b = new GameObject("S").AddComponent<ActionBehaviour>();
        b.onFixedUpdate = () => seen.Add((t.Time.time, t.Time.deltaTime));
        float frameDt = 0;
        b.onUpdate = () => frameDt = t.Time.deltaTime;
        t.Frame();

        // A 0.05 s frame holds two steps, at 0.02 and 0.04; the 0.01 s left is half a step, hence
        // the factor of 0.5 below.
        Assert.Equal([(0.02f, 0.02f), (0.04f, 0.02f)], seen.Select(s => (MathF.Round(s.Time, 5), s.Dt)));
        Assert.Equal(0.05f, frameDt, 6);
        Assert.Equal(0.5f, t.Time.interpolationFactor, 3);
    }
}
