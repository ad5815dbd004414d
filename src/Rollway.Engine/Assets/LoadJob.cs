namespace Rollway.Engine.Assets;

/// <summary>
/// The background work behind one or more requests for the same (path, type). The worker writes only the progress
/// counters and, once, the outcome; the main thread reads them in the store's Update.
/// </summary>
internal sealed class LoadJob
{
    private readonly object gate = new();
    private readonly AssetLocation location;
    private readonly Func<AssetSource, object> loader;
    private readonly AssetFileReader.ReadProgress? chunkObserver;
    private readonly CancellationToken cancel;
    private long bytesRead;
    private long length = -1;
    private volatile bool finished;
    private bool abandoned;
    private object? result;
    private Exception? error;

    public LoadJob(
        (string Path, Type Type) key,
        AssetLocation location,
        Func<AssetSource, object> loader,
        AssetFileReader.ReadProgress? chunkObserver,
        CancellationToken cancel)
    {
        Key = key;
        this.location = location;
        this.loader = loader;
        this.chunkObserver = chunkObserver;
        this.cancel = cancel;
    }

    public (string Path, Type Type) Key { get; }

    /// <summary>Requests waiting on this job; each gets one reference when the job is published.</summary>
    public int Waiters { get; set; }

    /// <summary>Set by the main thread once the outcome has been moved into the cache (or reported).</summary>
    public bool Published { get; set; }

    public CacheEntry? Entry { get; set; }

    public Exception? PublishedError { get; set; }

    public bool IsFinished => finished;

    /// <summary>How much of the file has been read, 0..1.</summary>
    public float ReadFraction
    {
        get
        {
            var total = Interlocked.Read(ref length);
            if (total < 0)
            {
                return 0f;
            }

            return total == 0 ? 1f : (float)((double)Interlocked.Read(ref bytesRead) / total);
        }
    }

    public void Start() => ThreadPool.UnsafeQueueUserWorkItem(static job => job.Run(), this, preferLocal: false);

    /// <summary>Blocks the calling thread until the worker has finished.</summary>
    public void WaitUntilFinished()
    {
        lock (gate)
        {
            while (!finished)
            {
                Monitor.Wait(gate);
            }
        }
    }

    /// <summary>Takes the outcome of a finished job. Call once, on the main thread.</summary>
    public (object? Asset, Exception? Error) TakeOutcome()
    {
        lock (gate)
        {
            var outcome = (result, error);
            result = null;
            return outcome;
        }
    }

    /// <summary>The store is going away: drop the outcome, now or when the worker gets there.</summary>
    public void Abandon()
    {
        object? orphan;
        lock (gate)
        {
            abandoned = true;
            orphan = result;
            result = null;
        }

        (orphan as IDisposable)?.Dispose();
    }

    private void Run()
    {
        object? asset = null;
        Exception? failure = null;
        try
        {
            asset = AssetFileReader.Load(location, loader, OnRead, cancel);
        }
        catch (Exception e)
        {
            failure = e;
        }

        bool drop;
        lock (gate)
        {
            drop = abandoned;
            if (!drop)
            {
                result = asset;
                error = failure;
            }

            finished = true;
            Monitor.PulseAll(gate);
        }

        if (drop)
        {
            (asset as IDisposable)?.Dispose();
        }
    }

    private void OnRead(long read, long total)
    {
        Interlocked.Exchange(ref bytesRead, read);
        Interlocked.Exchange(ref length, total);
        chunkObserver?.Invoke(read, total);
    }
}
