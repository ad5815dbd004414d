using Rollway.Platform.Input;

namespace Rollway.Platform.Window;

/// <summary>
/// The wait of an idle frame that ends at once on input. While on, raylib waits for the next window event at the end
/// of each frame instead of polling, and a timer posts an empty event at the idle rate, so a still screen is drawn at
/// that rate and the first pointer or key event wakes the loop without waiting out the idle frame. Off where GLFW's
/// entry points cannot be reached; the window then drops its frame rate instead.
/// </summary>
internal sealed unsafe class IdleWake : IDisposable
{
    private static readonly Lazy<nint> PostEmptyEvent = new(() => NativeSymbols.Find("glfwPostEmptyEvent", out _));

    private readonly Timer timer;
    private int period;

    public IdleWake()
    {
        timer = new Timer(static _ => Post(), null, Timeout.Infinite, Timeout.Infinite);
    }

    public static bool Available => PostEmptyEvent.Value != 0;

    /// <summary>Wakes the loop every 1/<paramref name="framesPerSecond"/> s; 0 stops the timer.</summary>
    public void Every(int framesPerSecond)
    {
        int ms = framesPerSecond > 0 ? Math.Max(1, 1000 / framesPerSecond) : 0;
        if (ms == period)
        {
            return;
        }

        period = ms;
        timer.Change(ms > 0 ? ms : Timeout.Infinite, ms > 0 ? ms : Timeout.Infinite);
    }

    public void Dispose() => timer.Dispose();

    // GLFW allows this one call from any thread.
    private static void Post() => ((delegate* unmanaged<void>)PostEmptyEvent.Value)();
}
