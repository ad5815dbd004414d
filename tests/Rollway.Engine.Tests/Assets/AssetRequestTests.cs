/*
 * Exercises background loading: a worker reads and builds the asset, but the request changes state
 * only when the main thread calls Update, or when the store is disposed. The constructor registers
 * a loader for .trk files whose behaviour is picked by the file's text, so a test scripts a slow,
 * failing or plain load by what it writes. Tests that need a load in flight close the gate before
 * calling LoadAsync and open it later. UpdateUntil drives the store frame by frame, while WaitFor
 * lets a worker finish without publishing its result.
 */
using System.Text.Json;
using Rollway.Engine.Assets;
using Rollway.Engine.Diagnostics;
using Rollway.Testing;

namespace Rollway.Engine.Tests.Assets;

public sealed class AssetRequestTests : IDisposable
{
    private readonly ContentFolder content = new();
    /// <summary>
    /// Holds each asset the loader built, including duplicates the store later drops. Workers add
    /// to it, so it is locked wherever a worker may still be running.
    /// </summary>
    private readonly List<TrackedAsset> made = [];
    /// <summary>
    /// Starts open, so "slow" files load without delay unless a test calls Reset first.
    /// </summary>
    private readonly ManualResetEventSlim gate = new(initialState: true);
    private int loaderCalls;

    public AssetRequestTests()
    {
        // Relies on the constructor running on the same thread as the test body; that thread is
        // let past the gate, since it is the one that opens it.
        var mainThread = Environment.CurrentManagedThreadId;

        // Background loads of "slow" files wait at the gate, so a test can hold a request in flight.
        content.Store.RegisterLoader([".trk"], source =>
        {
            // Counted before the wait, so a test can tell that a worker has entered the loader
            // while it is still held there.
            Interlocked.Increment(ref loaderCalls);
            var text = source.ReadText();
            if (text.StartsWith("slow", StringComparison.Ordinal) && Environment.CurrentManagedThreadId != mainThread)
            {
                Assert.True(gate.Wait(TimeSpan.FromSeconds(10)), "the test never opened the gate");
            }

            if (text == "fail")
            {
                throw new FormatException("damaged");
            }

            var asset = new TrackedAsset(text);
            lock (made)
            {
                made.Add(asset);
            }

            return asset;
        });
    }

    public void Dispose()
    {
        // Opened first so that a worker still held can leave the loader; the gate itself is
        // disposed last because such a worker may be using it.
        gate.Set();
        content.Dispose();
        gate.Dispose();
    }

    [Fact]
    public void A_big_file_reports_rising_progress_over_several_frames_and_one_only_when_done()
    {
        var bytes = new byte[4 * 1024 * 1024];
        // The fixed seed gives the same bytes on each run, and varied content lets the final
        // comparison catch chunks that are lost or out of order.
        new Random(7).NextBytes(bytes);
        content.Write("Big/Blob.txt", bytes);
        content.Store.ChunkObserver = (_, _) => Thread.Sleep(1); // a slow disk, so frames pass while it reads

        var request = content.Store.LoadAsync<byte[]>("Big/Blob");
        // The first sample is taken before any Update, so it must read 0 however far the worker
        // has got.
        var seen = new List<(float Progress, bool Done)> { (request.Progress, request.IsDone) };
        content.UpdateUntil(() =>
        {
            seen.Add((request.Progress, request.IsDone));
            return request.IsDone;
        });

        Assert.Equal(0f, seen[0].Progress);
        for (var i = 1; i < seen.Count; i++)
        {
            Assert.True(seen[i].Progress >= seen[i - 1].Progress, $"progress fell at frame {i}");
            // Checks both directions: a finished request shows exactly 1, and an unfinished one
            // never shows 1, even when all bytes have been read.
            Assert.Equal(seen[i].Done, seen[i].Progress == 1f);
        }

        // Repeated values count once: samples of 0.25, 0.25 and 0.5 would give 2, which is too
        // few.
        var between = seen.Where(s => s.Progress is > 0f and < 1f).Select(s => s.Progress).Distinct().Count();
        Assert.True(between >= 3, $"only {between} distinct progress values between 0 and 1");
        Assert.Null(request.Error);
        Assert.Equal(bytes, request.Asset);
    }

    [Fact]
    public void State_changes_only_inside_Update_and_Completed_is_raised_once_on_the_main_thread()
    {
        content.Write("Levels/Normal/Level_3.json", "{\"n\": 3}");
        var calls = new List<int>();
        var request = content.Store.LoadAsync<JsonDocument>("Levels/Normal/Level_3");
        request.Completed += r =>
        {
            Assert.Same(request, r);
            Assert.True(r.IsDone);
            calls.Add(Environment.CurrentManagedThreadId);
        };

        // WaitFor does not call Update, so the result is ready here but must still be invisible on
        // the request.
        ContentFolder.WaitFor(() => request.WorkFinished);
        Assert.False(request.IsDone);
        Assert.True(request.KeepWaiting);
        Assert.Null(request.Asset);
        Assert.Equal(0f, request.Progress);
        Assert.Empty(calls);

        content.Store.Update();
        Assert.True(request.IsDone);
        Assert.False(request.KeepWaiting);
        Assert.Equal(1f, request.Progress);
        Assert.Equal(3, request.Asset!.RootElement.GetProperty("n").GetInt32());

        // Further updates would expose a handler that is raised again for a request already done.
        content.Store.Update();
        content.Store.Update();
        // One list entry proves a single call, and its value proves which thread made it.
        Assert.Equal([Environment.CurrentManagedThreadId], calls);
    }

    [Fact]
    public void A_handler_added_after_completion_is_called_at_once()
    {
        content.Write("Data/Note.txt", "x");
        var request = content.Store.LoadAsync<string>("Data/Note");
        content.UpdateUntil(() => request.IsDone);

        var called = 0;
        request.Completed += _ => called++;
        // Gives a handler that was also queued the chance to run a second time; the count must
        // stay at 1.
        content.Store.Update();

        Assert.Equal(1, called);
    }

    /// <summary>
    /// The first path has no file at all. The second has one whose text makes the loader throw a
    /// FormatException, which must reach the request wrapped in an AssetLoadException.
    /// </summary>
    [Theory]
    [InlineData("Levels/Normal/Level_99", typeof(AssetNotFoundException))]
    [InlineData("Broken", typeof(AssetLoadException))]
    public void Failures_are_reported_on_the_request_rather_than_thrown(string path, Type errorType)
    {
        content.Write("Broken.trk", "fail");
        var completed = 0;

        var request = content.Store.LoadAsync<TrackedAsset>(path);
        request.Completed += _ => completed++;
        content.UpdateUntil(() => request.IsDone);

        Assert.IsType(errorType, request.Error);
        Assert.Contains($"'{path}'", request.Error!.Message);
        Assert.Null(request.Asset);
        Assert.Equal(1f, request.Progress);
        Assert.Equal(1, completed);
        Assert.Contains(content.Log.Messages(LogLevel.Error), m => m.Contains(path));
        Assert.Equal(0, content.Store.UnloadUnused()); // a failed load leaves nothing cached
    }

    [Fact]
    public void A_missing_asset_request_names_the_folder_looked_in()
    {
        // The Levels/Ice folder is not created either, yet the error must still name it.
        var request = content.Store.LoadAsync<JsonDocument>("Levels/Ice/Level_4");
        content.UpdateUntil(() => request.IsDone);

        var error = Assert.IsType<AssetNotFoundException>(request.Error);
        Assert.Equal(Path.Combine(content.Root, "Levels", "Ice"), error.Folder);
    }

    [Fact]
    public void Two_requests_for_the_same_asset_share_one_load_and_each_hold_a_reference()
    {
        content.Write("Shared.trk", "slow shared");
        // Keeps the first load in flight, so the second request has to join it rather than find a
        // cached asset.
        gate.Reset();
        var store = content.Store;

        var first = store.LoadAsync<TrackedAsset>("Shared");
        var second = store.LoadAsync<TrackedAsset>("Shared");
        gate.Set();
        content.UpdateUntil(() => first.IsDone && second.IsDone);

        Assert.Equal(1, loaderCalls);
        Assert.Same(first.Asset, second.Asset);
        var asset = first.Asset!;
        // Two requests hold two references: the first release leaves one, so nothing is unloaded,
        // and the second leaves none, so one asset goes.
        Assert.True(store.Release<TrackedAsset>(asset));
        Assert.Equal(0, store.UnloadUnused());
        Assert.True(store.Release<TrackedAsset>(asset));
        Assert.Equal(1, store.UnloadUnused());
        Assert.True(asset.Disposed);
    }

    [Fact]
    public void A_request_for_a_cached_asset_completes_on_the_next_Update_and_survives_an_unload()
    {
        content.Write("Kept.trk", "kept");
        var store = content.Store;
        var loaded = store.Load<TrackedAsset>("Kept");
        // The count drops to zero, but the asset stays cached until UnloadUnused runs.
        store.Release<TrackedAsset>(loaded);

        var request = store.LoadAsync<TrackedAsset>("Kept");
        Assert.False(request.IsDone);
        Assert.Equal(0, store.UnloadUnused()); // the request already holds its reference

        store.Update();
        Assert.True(request.IsDone);
        Assert.Same(loaded, request.Asset);
        Assert.False(loaded.Disposed);
        // The loader ran only for the synchronous load; the request was served from the cache.
        Assert.Equal(1, loaderCalls);
    }

    [Fact]
    public void A_synchronous_load_during_a_background_load_leaves_one_shared_instance()
    {
        content.Write("Race.trk", "slow race");
        gate.Reset();
        var store = content.Store;

        var request = store.LoadAsync<TrackedAsset>("Race");
        // Runs the loader a second time instead of joining the held request, and its asset is
        // cached before the worker delivers one.
        var loaded = store.Load<TrackedAsset>("Race"); // the main thread does not wait at the gate
        gate.Set();
        content.UpdateUntil(() => request.IsDone);

        Assert.Same(loaded, request.Asset);
        Assert.Equal(2, made.Count);
        Assert.True(made.Single(a => !ReferenceEquals(a, loaded)).Disposed); // the duplicate was not leaked
        // Gives back the synchronous load's reference only. The request still holds its own, so
        // nothing may be unloaded.
        store.Release<TrackedAsset>(loaded);
        Assert.Equal(0, store.UnloadUnused());
    }

    [Fact]
    public void Finished_requests_complete_in_the_order_they_were_started()
    {
        // Only A waits at the gate. B uses the same loader without the "slow" prefix, and C goes
        // through the text loader.
        content.Write("A.trk", "slow a");
        content.Write("B.trk", "b");
        content.Write("C.txt", "c");
        gate.Reset();
        var store = content.Store;
        var order = new List<string>();

        var a = store.LoadAsync<TrackedAsset>("A");
        var b = store.LoadAsync<TrackedAsset>("B");
        var c = store.LoadAsync<string>("C");
        a.Completed += r => order.Add(r.Path);
        b.Completed += r =>
        {
            order.Add(r.Path);
            Assert.True(c.IsDone); // every request of the frame is settled before any handler runs
        };
        c.Completed += r => order.Add(r.Path);

        // B and C are finished but unpublished, as no Update runs before all three are ready; one
        // Update then has to settle them together.
        ContentFolder.WaitFor(() => b.WorkFinished && c.WorkFinished);
        gate.Set(); // A finishes last but was started first
        ContentFolder.WaitFor(() => a.WorkFinished);
        store.Update();

        Assert.Equal(["A", "B", "C"], order);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_does_not_stop_the_others()
    {
        content.Write("Data/Note.txt", "x");
        var request = content.Store.LoadAsync<string>("Data/Note");
        var later = 0;
        // Added before the counting handler, so the count reaches 1 only if the store carries on
        // after the exception.
        request.Completed += _ => throw new InvalidOperationException("handler bug");
        request.Completed += _ => later++;

        content.UpdateUntil(() => request.IsDone);

        Assert.Equal(1, later);
        Assert.Contains(content.Log.Messages(LogLevel.Error), m => m.Contains("handler bug"));
    }

    [Fact]
    public void A_handler_can_start_another_load_which_completes_on_a_later_frame()
    {
        content.Write("Data/Note.txt", "x");
        var store = content.Store;
        AssetRequest<string>? next = null;
        var request = store.LoadAsync<string>("Data/Note");
        // Asks for the path just loaded, which is cached by now, so the new request needs no
        // worker and one later Update is enough.
        request.Completed += r => next = store.LoadAsync<string>(r.Path);

        content.UpdateUntil(() => request.IsDone);
        Assert.NotNull(next);
        // UpdateUntil stops after the Update that ran the handler, so a request started inside
        // that Update must not finish in it.
        Assert.False(next.IsDone);

        store.Update();
        Assert.True(next.IsDone);
        Assert.Same(request.Asset, next.Asset);
    }

    [Fact]
    public void Update_is_allocation_free_when_idle_and_while_a_load_is_in_flight()
    {
        var store = content.Store;
        // Warms up first, so that one-time allocations are over before the measurement starts.
        for (var i = 0; i < 100; i++)
        {
            store.Update();
        }

        Assert.Equal(0, SteadyAllocation.Bytes(() =>
        {
            for (var i = 0; i < 1000; i++)
            {
                store.Update();
            }
        }));

        content.Write("Held.trk", "slow held");
        gate.Reset();
        var request = store.LoadAsync<TrackedAsset>("Held");
        // Warms up again, because updating with a pending request may take a different path from
        // the idle one.
        for (var i = 0; i < 100; i++)
        {
            store.Update();
        }

        Assert.Equal(0, SteadyAllocation.Bytes(() =>
        {
            for (var i = 0; i < 1000; i++)
            {
                store.Update();
            }
        }));
        // Confirms that the load was still pending throughout the second measurement.
        Assert.False(request.IsDone);
    }

    [Fact]
    public void Dispose_ends_pending_requests_and_drops_their_late_results()
    {
        content.Write("Held.trk", "slow held");
        gate.Reset();
        var store = content.Store;
        var completed = 0;
        var request = store.LoadAsync<TrackedAsset>("Held");
        request.Completed += _ => completed++;
        // The loader raises its count before it waits, so the store is disposed while the worker
        // is inside the loader.
        ContentFolder.WaitFor(() => Volatile.Read(ref loaderCalls) == 1);

        store.Dispose();
        Assert.True(request.IsDone);
        Assert.IsType<ObjectDisposedException>(request.Error);
        Assert.Null(request.Asset);

        gate.Set(); // the worker finishes after the store is gone: its result must be disposed, not leaked
        // The worker builds its asset only after the gate opens, so the test polls until that
        // asset exists and has been disposed.
        ContentFolder.WaitFor(() =>
        {
            lock (made)
            {
                return made.Count == 1 && made[0].Disposed;
            }
        });
        store.Update();
        // Dispose marks the request done without raising Completed, and a later Update must not
        // raise it either.
        Assert.Equal(0, completed);
    }
}
