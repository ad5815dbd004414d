/*
 * AutomaticSlider runs on simulated time and is judged mainly by the values it sends to
 * onValueChanged. The first test stamps each report with its step time, cuts the list into sweeps
 * wherever reports stop, and measures pauses, sweep lengths and easing from that. The others cover
 * the stop at the top, Restart with and without restartReset, and steady sweeping without
 * allocation.
 */
using com.qev.game;
using Rollway.Engine;
using Rollway.Testing;

namespace Rollway.Game.Tests.economy;

public class AutomaticSliderTests
{
    /// <summary>
    /// The smoothstep curve, flat at both ends: 0.25 gives 0.15625 and 0.75 gives 0.84375.
    /// </summary>
    private static float Smooth(float v) => v * v * (3f - 2f * v);

    [Fact]
    public void A_two_second_reversing_eased_slider_pauses_rises_pauses_at_the_top_and_falls()
    {
        using var t = new TestEngine(frameTime: 0.02f, fixedDeltaTime: 0.02f);
        var slider = new GameObject("Pointer").AddComponent<AutomaticSlider>();
        slider.duration = 2f;
        slider.autoReverse = true;
        slider.smoothstep = true;
        var reports = new List<(float Time, float Value)>();
        long firstStep = -1;
        // The listener reads firstStep when it is called, so the value assigned after the first
        // frame applies to the reports of every later step.
        slider.onValueChanged.AddListener(v => reports.Add(((t.Time.stepCount - firstStep) * 0.02f, v)));
        t.Frame();
        // Going back one makes the step just taken count as 0.02 s instead of 0.
        firstStep = t.Time.stepCount - 1;
        // Pauses and sweeps add up to 0.5 + 2 + 1 + 2 + 1 = 6.5 s, which leaves about a second of
        // a third sweep.
        t.Runner.Seconds(7.5f);

        // Reports come every step while sweeping and stop while pausing: split them at the pauses.
        var sweeps = new List<List<(float Time, float Value)>>();
        foreach (var r in reports)
        {
            // The limit of 0.03 s lies between one step (0.02) and two (0.04), so a single missing
            // report already starts a new sweep.
            if (sweeps.Count == 0 || r.Time - sweeps[^1][^1].Time > 0.03f)
            {
                sweeps.Add([]);
            }

            sweeps[^1].Add(r);
        }

        Assert.Equal(3, sweeps.Count);
        var (rise, fall) = (sweeps[0], sweeps[1]);

        // The first pause is half as long; a pause ends on a step, so each runs a step or two long.
        Assert.InRange(rise[0].Time, 0.5f, 0.6f);
        Assert.InRange(rise[^1].Time - rise[0].Time, 1.96f, 2.04f);
        Assert.InRange(fall[0].Time - rise[^1].Time, 1f, 1.08f);
        Assert.InRange(fall[^1].Time - fall[0].Time, 1.96f, 2.04f);
        Assert.InRange(sweeps[2][0].Time - fall[^1].Time, 1f, 1.08f);

        // The step that passes an end reports the value reflected back inside, as the sweep turns.
        Assert.All(rise.SkipLast(1).Zip(rise.Skip(1).SkipLast(1)), p => Assert.True(p.Second.Value > p.First.Value, $"rising at {p.Second.Time}"));
        Assert.All(fall.SkipLast(1).Zip(fall.Skip(1).SkipLast(1)), p => Assert.True(p.Second.Value < p.First.Value, $"falling at {p.Second.Time}"));
        Assert.InRange(rise.Max(r => r.Value), 0.999f, 1f);
        Assert.InRange(fall.Min(r => r.Value), 0f, 0.001f);

        // Eased: a quarter of the way in time is well under a quarter of the way (the fall's first report already
        // lies a step past the turn).
        Assert.Equal(Smooth(0.25f), rise[24].Value, 0.01f);
        Assert.Equal(Smooth(0.75f), fall[23].Value, 0.01f);
        Assert.False(slider.Reversed);
        Assert.True(slider.enabled);
    }

    [Fact]
    public void Without_reversing_it_stops_at_the_top_and_disables_itself()
    {
        using var t = new TestEngine(frameTime: 0.02f, fixedDeltaTime: 0.02f);
        var slider = new GameObject("Pointer").AddComponent<AutomaticSlider>();
        // Starting at -1, outside the slider's range, keeps a missing report from passing as a
        // value.
        float last = -1f;
        slider.onValueChanged.AddListener(v => last = v);
        Assert.True(t.Runner.Until(() => !slider.enabled, 3f));
        Assert.Equal(1f, last);
        Assert.Equal(1f, slider.value);
    }

    [Fact]
    public void Restart_without_force_does_nothing_unless_the_slider_resets_on_restart()
    {
        using var t = new TestEngine(frameTime: 0.02f, fixedDeltaTime: 0.02f);
        var slider = new GameObject("Pointer").AddComponent<AutomaticSlider>();
        var reports = new List<float>();
        slider.onValueChanged.AddListener(reports.Add);
        Assert.True(t.Runner.Until(() => slider.value > 0.3f, 2f));
        float midway = slider.value;
        // Emptied here, so that whatever is in the list afterwards was sent by Restart.
        reports.Clear();

        slider.Restart(false);
        Assert.Equal(midway, slider.value);
        Assert.Empty(reports);
        Assert.True(slider.enabled);

        slider.restartReset = true;
        slider.Restart(false);
        Assert.Equal(0f, slider.value);
        Assert.Equal([0f], reports);
        Assert.False(slider.enabled);
        // The reset slider is back before its half-second first pause, but stays disabled.
        Assert.Equal((true, 0.5f), (slider.wait, slider.waitTimer));
    }

    [Fact]
    public void Sweeping_allocates_nothing_per_frame()
    {
        using var t = new TestEngine();
        var slider = new GameObject("Pointer").AddComponent<AutomaticSlider>();
        slider.autoReverse = true;
        float last = 0f;
        slider.onValueChanged.AddListener(v => last = v);
        // One second gets past the first pause, so that sweeping is what gets measured.
        t.Runner.Seconds(1f);

        Assert.Equal(0, SteadyAllocation.Bytes(() => t.Frames(120)));
        Assert.InRange(last, 0f, 1f);
    }
}
