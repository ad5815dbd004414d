using Rollway.Engine.Diagnostics;

namespace Rollway.Engine.Assets;

/// <summary>
/// A background load started by <see cref="AssetStore.LoadAsync{T}"/>. Its state changes only inside the store's
/// Update, on the main thread, so it reads the same all through a frame. A routine can yield it to wait until it is
/// done. Once done it holds one reference to the asset for its caller; release it like a synchronous load.
/// </summary>
public sealed class AssetRequest<T> : IWaitInstruction, IPendingRequest
    where T : class
{
    // Reading the file fills this share of the progress; parsing and completing the rest, so 1 means done.
    private const float ReadShare = 0.95f;

    private readonly LoadJob? job;
    private CacheEntry? cachedEntry;
    private Action<AssetRequest<T>>? completed;
    private bool completedRaised;
    private bool cancelled;
    private int updates;

    internal AssetRequest(string path, LoadJob job)
    {
        Path = path;
        this.job = job;
    }

    /// <summary>A request for an asset that is already cached; it completes on the next Update.</summary>
    internal AssetRequest(string path, CacheEntry cachedEntry)
    {
        Path = path;
        this.cachedEntry = cachedEntry;
    }

    public string Path { get; }

    /// <summary>0..1, never decreasing, 1 only once <see cref="IsDone"/>.</summary>
    public float Progress { get; private set; }

    public bool IsDone { get; private set; }

    /// <summary>The asset once done, or null while loading or when the load failed.</summary>
    public T? Asset { get; private set; }

    /// <summary>
    /// Why the load failed once done: <see cref="AssetNotFoundException"/>, <see cref="AssetLoadException"/>, or
    /// <see cref="ObjectDisposedException"/> when the store was disposed first.
    /// </summary>
    public Exception? Error { get; private set; }

    public bool KeepWaiting => !IsDone;

    bool IPendingRequest.CompletedRaised => completedRaised;

    /// <summary>
    /// Raised once, on the main thread inside the store's Update. A handler added after that is called at once, so a
    /// late subscriber never misses the completion. Not raised for a request cut short by disposing the store.
    /// </summary>
    public event Action<AssetRequest<T>>? Completed
    {
        add
        {
            if (completedRaised)
            {
                value?.Invoke(this);
            }
            else if (!cancelled)
            {
                completed += value;
            }
        }

        remove => completed -= value;
    }

    /// <summary>True once the worker has finished, before Update has published it. For tests that must not race.</summary>
    internal bool WorkFinished => cachedEntry != null || job == null || job.IsFinished;

    bool IPendingRequest.Step(AssetStore store)
    {
        if (IsDone)
        {
            return false;
        }

        if (cachedEntry != null)
        {
            var entry = cachedEntry;
            cachedEntry = null;
            Finish((T)entry.Asset, null);
            return true;
        }

        var work = job!;
        updates++;
        int fixedFrames = store.FixedLoadFrames;
        if (fixedFrames > 0 && updates >= fixedFrames)
        {
            work.WaitUntilFinished();
        }

        if (!work.IsFinished || (fixedFrames > 0 && updates < fixedFrames))
        {
            var progress = work.ReadFraction * ReadShare;
            if (progress > Progress)
            {
                Progress = progress;
            }

            return false;
        }

        store.Publish(work);
        Finish((T?)work.Entry?.Asset, work.PublishedError);
        return true;
    }

    void IPendingRequest.RaiseCompleted(Logger log)
    {
        completedRaised = true;
        var handlers = completed;
        completed = null;
        if (handlers == null)
        {
            return;
        }

        // One failing handler must not keep the others from hearing about the load.
        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                handler(this);
            }
            catch (Exception e)
            {
                log.Error($"A Completed handler for asset '{Path}' failed: {e}");
            }
        }
    }

    void IPendingRequest.Cancel()
    {
        if (IsDone)
        {
            return;
        }

        cancelled = true;
        completed = null;
        cachedEntry = null;
        Error = new ObjectDisposedException(
            nameof(AssetStore), $"The asset store was disposed before asset '{Path}' finished loading.");
        Progress = 1f;
        IsDone = true;
    }

    private void Finish(T? asset, Exception? error)
    {
        Asset = asset;
        Error = error;
        Progress = 1f;
        IsDone = true;
    }
}
