using Rollway.Engine.Assets;

namespace Rollway.Engine.Tests.Assets;

/// <summary>Runs that must repeat: a background load lands on the same frame however fast the worker is.</summary>
public sealed class FixedLoadFramesTests : IDisposable
{
    private readonly ContentFolder content = new();
    private readonly ManualResetEventSlim gate = new(initialState: false);

    public FixedLoadFramesTests()
    {
        content.Write("Levels/Level_1.lvl", "one");
        content.Store.RegisterLoader([".lvl"], source =>
        {
            Assert.True(gate.Wait(TimeSpan.FromSeconds(10)), "the test never let the worker go");
            return source.ReadText();
        });
    }

    public void Dispose()
    {
        gate.Set();
        content.Dispose();
        gate.Dispose();
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(true, 3)]
    [InlineData(false, 1)]
    [InlineData(false, 3)]
    public void A_load_completes_at_exactly_its_frame_whether_the_worker_is_done_long_before_or_still_reading(bool workerDoneEarly, int frames)
    {
        content.Store.FixedLoadFrames = frames;
        var request = content.Store.LoadAsync<string>("Levels/Level_1");
        Task? late = null;
        if (workerDoneEarly)
        {
            gate.Set();
            ContentFolder.WaitFor(() => request.WorkFinished);
        }
        else
        {
            // The worker is let go only once the main thread is blocked, which it is only in the frame that must wait
            // for the worker (the bound merely keeps a broken store from hanging the test).
            var main = Thread.CurrentThread;
            late = Task.Run(() =>
            {
                SpinWait.SpinUntil(() => (main.ThreadState & ThreadState.WaitSleepJoin) != 0, TimeSpan.FromSeconds(30));
                gate.Set();
            });
        }

        for (int update = 1; update < frames; update++)
        {
            content.Store.Update();
            Assert.False(request.IsDone, $"done early, at update {update}");
        }

        content.Store.Update();
        Assert.True(request.IsDone);
        Assert.Null(request.Error);
        Assert.Equal("one", request.Asset);
        late?.Wait();
    }

    [Fact]
    public void Without_a_fixed_frame_a_load_lands_as_soon_as_its_worker_is_done()
    {
        var request = content.Store.LoadAsync<string>("Levels/Level_1");
        for (int update = 0; update < 5; update++)
        {
            content.Store.Update();
        }

        Assert.False(request.IsDone, "a worker still reading holds its request back");
        gate.Set();
        ContentFolder.WaitFor(() => request.WorkFinished);
        content.Store.Update();
        Assert.True(request.IsDone);
    }
}
