namespace Rollway.Testing;

/// <summary>
/// Measures what a piece of work allocates on the calling thread once it runs steadily. The runtime itself now and
/// then allocates on a thread that calls warmed-up code (tiering a method up, loading a type late), more often on a
/// busy machine; such a one-off lands in one window, while work that allocates every time shows in every window. So the
/// work runs in a few windows and the least any of them allocated is the figure.
/// </summary>
public static class SteadyAllocation
{
    public static long Bytes(Action window, int windows = 5)
    {
        long least = long.MaxValue;
        for (int i = 0; i < windows && least > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            window();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        return least;
    }
}
