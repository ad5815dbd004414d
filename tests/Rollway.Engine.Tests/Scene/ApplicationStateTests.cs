using Rollway.Testing;

namespace Rollway.Engine.Tests.Scene;

/// <summary>The window's pause and focus, which the desktop backend reports every frame, reach behaviours only when they change.</summary>
public class ApplicationStateTests
{
    private sealed class Listener : Behaviour
    {
        public readonly List<string> heard = [];

        protected override void OnApplicationPause(bool paused) => heard.Add("pause " + paused);

        protected override void OnApplicationFocus(bool focused) => heard.Add("focus " + focused);
    }

    [Fact]
    public void Behaviours_hear_each_change_once_and_an_unchanged_report_costs_nothing()
    {
        using var t = new TestEngine();
        var listener = new GameObject("L").AddComponent<Listener>();
        t.Frame();

        // Reported as a window does: every frame, the same state most of the time.
        void Report(bool focused, bool paused)
        {
            t.Engine.SetFocused(focused);
            t.Engine.SetPaused(paused);
        }

        Report(true, false);
        Report(false, true);
        Report(false, true);
        Report(true, false);
        Assert.Equal(["focus False", "pause True", "focus True", "pause False"], listener.heard);

        Assert.Equal(0, SteadyAllocation.Bytes(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                Report(true, false);
            }
        }));
        Assert.Equal(4, listener.heard.Count);
    }
}
