using System.Collections.Concurrent;
using Raylib_cs;

namespace Rollway.Platform.Tests.Input;

/// <summary>
/// One real window for the window tests, owned by a thread of its own: raylib's GL context belongs to the thread
/// that opened it, so every test hands its work to that thread.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 540;
    public const int Height = 960;

    private readonly BlockingCollection<Action> work = [];
    private readonly Thread thread;

    public WindowFixture()
    {
        Display = new XDisplay();
        Title = $"rollway-window-test-{Environment.ProcessId}";
        if (!Display.Available)
        {
            thread = new Thread(() => { });
            return;
        }

        var opened = new TaskCompletionSource();
        thread = new Thread(() =>
        {
            try
            {
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
                Raylib.InitWindow(Width, Height, Title);
                Raylib.SetTargetFPS(60);
                opened.SetResult();
            }
            catch (Exception e)
            {
                opened.SetException(e);
                return;
            }

            foreach (var job in work.GetConsumingEnumerable())
            {
                job();
            }

            Raylib.CloseWindow();
        })
        { IsBackground = true, Name = "window" };
        thread.Start();
        opened.Task.Wait(TimeSpan.FromSeconds(20));
    }

    public XDisplay Display { get; }

    public string Title { get; }

    /// <summary>Runs work on the window's thread and waits for its result.</summary>
    public T Run<T>(Func<T> job)
    {
        var done = new TaskCompletionSource<T>();
        work.Add(() =>
        {
            try
            {
                done.SetResult(job());
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        });
        return done.Task.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        work.CompleteAdding();
        if (thread.IsAlive)
        {
            thread.Join(TimeSpan.FromSeconds(10));
        }

        Display.Dispose();
    }
}
