using Rollway.Testing;

namespace Rollway.Engine.Tests.Timing;

public class TimeHoldTests
{
    [Fact]
    public void A_hold_stops_game_time_physics_and_game_time_waits_and_leaves_the_time_scale_the_game_sets_meanwhile()
    {
        using var t = new TestEngine(frameTime: 0.1f);
        int steps = 0;
        new GameObject("S").AddComponent<ActionBehaviour>().onFixedUpdate = () => steps++;
        t.Frames(2);
        float time = t.Time.time;
        int before = steps;

        t.Time.Hold();
        t.Time.Hold();
        t.Time.timeScale = 0.5f;
        t.Frames(5);
        Assert.Equal((time, before, 0f), (t.Time.time, steps, t.Time.deltaTime));
        t.Time.Release();
        t.Frames(3);
        Assert.Equal(time, t.Time.time);

        // Released, time runs on at the scale the game set while it was held (half of the capped 0.05 s frame).
        t.Time.Release();
        t.Frame();
        Assert.Equal(time + 0.025f, t.Time.time, 1e-5f);
        Assert.Equal(0.5f, t.Time.timeScale);
        Assert.Throws<InvalidOperationException>(t.Time.Release);
    }
}
