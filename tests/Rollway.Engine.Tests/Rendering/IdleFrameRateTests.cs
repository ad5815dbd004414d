using System.Numerics;
using Rollway.Engine.Input;
using Rollway.Engine.Rendering;
using Rollway.Testing;

namespace Rollway.Engine.Tests.Rendering;

/// <summary>A screen reported still drops to the idle rate after it settles, and is back at the full rate the first frame it moves or gets input.</summary>
public class IdleFrameRateTests
{
    private const int Target = 60;

    // 60 frames a second; the screen is still in the frames `still` says, and the pacing asked for is recorded per frame.
    private static List<int> Run(int frames, Func<int, bool> still, Action<InputState, int>? input = null)
    {
        using var t = new TestEngine();
        var idle = IdleFrameRate.Of(t.Engine);
        var rates = new List<int>();
        int frame = 0;
        var go = new GameObject("Reporter").AddComponent<ActionBehaviour>();
        go.onUpdate = () => input?.Invoke(InputState.Of(t.Engine), frame);
        go.onLateUpdate = () =>
        {
            if (still(frame))
            {
                idle.ReportStill();
            }

            rates.Add(idle.FrameRate(Target));
            frame++;
        };
        t.Frames(frames);
        return rates;
    }

    [Fact]
    public void A_still_screen_drops_to_the_idle_rate_once_settled_and_rises_the_first_frame_it_moves()
    {
        // Still from the start, a moving frame at 60, still again after it.
        var rates = Run(150, f => f != 60);
        Assert.All(rates[..29], r => Assert.Equal(Target, r));
        Assert.All(rates[32..60], r => Assert.Equal(10, r));
        Assert.Equal(Target, rates[60]);
        Assert.All(rates[61..89], r => Assert.Equal(Target, r));
        Assert.Equal(10, rates[^1]);
    }

    [Theory]
    [InlineData("pointer moved")]
    [InlineData("button pressed")]
    [InlineData("key pressed")]
    public void Input_on_a_still_screen_brings_the_full_rate_back_at_once_and_settles_again(string kind)
    {
        var rates = Run(150, _ => true, (input, f) =>
        {
            // Queued during frame 79, as the platform queues what arrives between frames: frame 80 sees it.
            if (f == 80 && kind == "button pressed")
            {
                input.QueueMouseButton(0, false, Vector2.Zero);
            }

            if (f != 79)
            {
                return;
            }

            switch (kind)
            {
                case "pointer moved": input.SetMousePosition(new Vector2(100f, 100f)); break;
                case "button pressed": input.QueueMouseButton(0, true, Vector2.Zero); break;
                case "key pressed": input.QueueKeyTap(KeyCode.Space); break;
            }
        });
        Assert.Equal(10, rates[79]);
        Assert.Equal(Target, rates[80]);
        Assert.Equal(Target, rates[100]);
        Assert.Equal(10, rates[^1]);
    }

    [Fact]
    public void A_screen_never_reported_still_and_a_rate_of_zero_keep_the_target()
    {
        Assert.All(Run(90, _ => false), r => Assert.Equal(Target, r));
        using var t = new TestEngine();
        var idle = IdleFrameRate.Of(t.Engine);
        idle.framesPerSecond = 0;
        var go = new GameObject("Reporter").AddComponent<ActionBehaviour>();
        go.onLateUpdate = idle.ReportStill;
        t.Frames(90);
        Assert.Equal(Target, idle.FrameRate(Target));
        Assert.Equal(0, idle.FrameRate(0));
    }
}
