/*
 * Checks the count of played minutes, a wait in real seconds and a component that keeps its object
 * across scene loads. Time passes through the test engine's frames, at a length each test chooses,
 * so a threshold can be approached frame by frame. TimeManager keeps its total in Prefs under
 * PLAY_TIME_TOTAL and announces it through a static event.
 */
using System.Collections;
using com.qev.game;
using Rollway.Engine;
using Rollway.Testing;

namespace Rollway.Game.Tests.core;

public class TimeManagerTests
{
    [Fact]
    public void Each_new_minute_of_game_time_adds_one_and_a_frozen_stretch_adds_nothing()
    {
        // Half seconds are exact in floating point, so 120 frames add up to exactly 60 s.
        using var t = new TestEngine(frameTime: 0.5f, maximumDeltaTime: 1f);
        var manager = new GameObject("Time").AddComponent<TimeManager>();
        var totals = new List<int>();
        void OnTotal(int v) => totals.Add(v);
        // The event is static and outlives this engine, so the handler is removed in the finally
        // block even when an assertion fails.
        TimeManager.playTimeTotalUpdated += OnTotal;
        try
        {
            Assert.Equal(0, manager.playTimeTotal);

            t.Frames(119); // 59.5 s
            Assert.Equal(0, manager.playTimeTotal);
            t.Frame(); // 60 s: the first minute
            Assert.Equal(1, manager.playTimeTotal);

            t.Engine.Time.timeScale = 0f;
            // At normal speed these frames would be 300 s, or five more minutes.
            t.Frames(600);
            Assert.Equal(1, manager.playTimeTotal);

            t.Engine.Time.timeScale = 1f;
            t.Frames(120);
            Assert.Equal(2, manager.playTimeTotal);
            Assert.Equal(2, t.Engine.Prefs.GetInt("PLAY_TIME_TOTAL"));
            Assert.Contains(2, totals);

            manager.Restart();
            Assert.Equal(0, t.Engine.Prefs.GetInt("PLAY_TIME_TOTAL", -1));
        }
        finally
        {
            TimeManager.playTimeTotalUpdated -= OnTotal;
        }
    }

    [Fact]
    public void The_total_continues_from_the_stored_value()
    {
        using var t = new TestEngine();
        // Stored before the component exists, because the total is checked right after creation
        // with no frame in between.
        t.Engine.Prefs.SetInt("PLAY_TIME_TOTAL", 41);
        var manager = new GameObject("Time").AddComponent<TimeManager>();
        Assert.Equal(41, manager.playTimeTotal);
    }

    [Fact]
    public void The_real_seconds_wait_runs_while_game_time_is_frozen()
    {
        using var t = new TestEngine(frameTime: 0.1f);
        bool done = false;
        var host = new GameObject("Host").AddComponent<ActionBehaviour>();
        host.StartRoutine(Wait());
        t.Engine.Time.timeScale = 0f;
        // At 0.1 s a frame, 9 frames make 0.9 s and 11 make 1.1 s. The checks avoid the tenth
        // frame, where rounding could decide.
        t.Frames(9);
        Assert.False(done);
        t.Frames(2);
        Assert.True(done);

        IEnumerator Wait()
        {
            yield return Utilities.CRWaitForRealSeconds(1f);
            done = true;
        }
    }

    [Fact]
    public void An_object_with_the_keep_alive_component_survives_a_scene_change()
    {
        using var t = new TestEngine();
        // The object is created while A loads, so it belongs to that scene and would go with it if
        // the component did not keep it.
        t.Engine.Scenes.Register("A", _ => new GameObject("Keeper").AddComponent<DontDestroyComponent>());
        t.Engine.Scenes.Register("B", _ => { });
        t.Engine.Scenes.LoadScene("A");
        var keeper = GameObject.Find("Keeper")!;

        Utilities.GoToScene("B");
        Assert.False(keeper.IsDestroyed);
        Assert.True(keeper.IsPersistent);
    }
}
