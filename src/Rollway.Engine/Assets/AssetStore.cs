using System.Text.Json;
using Rollway.Engine.Diagnostics;

namespace Rollway.Engine.Assets;

/// <summary>
/// The game's packaged data, loaded by path without extension ("Levels/Normal/Level_12") from the content folder,
/// synchronously or in the background, cached per (path, type) and counted by reference. Loaders are registered per
/// asset type; the store itself knows nothing of what the files mean.
/// </summary>
/// <remarks>
/// Everything except the loaders runs on the main thread. Background work lives in <see cref="LoadJob"/>s, whose
/// outcome reaches requests and the cache only inside <see cref="Update"/>.
/// </remarks>
public sealed class AssetStore : IDisposable
{
    private static readonly StringComparison PathComparison =
        OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    private readonly Logger log;
    private readonly string rootPrefix;
    private readonly Dictionary<Type, Registration> loaders = [];
    private readonly List<Type> registrationOrder = [];
    private readonly Dictionary<(string Path, Type Type), CacheEntry> cache = [];
    private readonly Dictionary<(string Path, Type Type), LoadJob> jobs = [];
    private readonly List<IPendingRequest> running = [];
    private readonly List<CacheEntry> unloadScratch = [];
    private readonly CancellationTokenSource cancel = new();
    private string[] knownExtensions = [];
    private int fixedLoadFrames;
    private bool updating;
    private bool disposed;

    public AssetStore(string rootFolder, Logger log)
    {
        ArgumentException.ThrowIfNullOrEmpty(rootFolder);
        ArgumentNullException.ThrowIfNull(log);
        this.log = log;
        RootFolder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(rootFolder));
        rootPrefix = Path.EndsInDirectorySeparator(RootFolder) ? RootFolder : RootFolder + Path.DirectorySeparatorChar;
        if (!Directory.Exists(RootFolder))
        {
            log.Warning($"Content folder '{RootFolder}' does not exist; no asset can be loaded from it.");
        }

        RegisterLoader([".json", ".txt"], static source => source.ReadText());
        RegisterLoader([".json"], static source => ParseJson(source));
        Register<byte[]>([], matchAnyExtension: true, static source => source.Bytes);
    }

    /// <summary>The full path of the content folder, without a trailing separator.</summary>
    public string RootFolder { get; }

    /// <summary>
    /// When above 0, a background load that reads its file completes at exactly this many store updates after it
    /// was asked for, waiting for its worker then if it is still reading, so a run that must repeat never sees the
    /// wall clock in the frame its loads land on. 0 (the default) completes each load at the first update after its
    /// worker is done.
    /// </summary>
    public int FixedLoadFrames
    {
        get => fixedLoadFrames;
        set => fixedLoadFrames = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A load cannot take fewer than 0 frames.");
    }

    /// <summary>Called on the worker after each chunk of a background read. Lets tests slow a read down.</summary>
    internal AssetFileReader.ReadProgress? ChunkObserver { get; set; }

    /// <summary>The content folder copied beside the executable.</summary>
    public static string DefaultRoot() => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Loads assets of type <typeparamref name="T"/> from files with the given extensions (tried in order; "" means the
    /// path as it is). Replaces an earlier loader for the same type. <paramref name="load"/> may run on a worker thread,
    /// so it must depend only on the <see cref="AssetSource"/> it gets.
    /// </summary>
    public void RegisterLoader<T>(string[] extensions, Func<AssetSource, T> load)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(extensions);
        ArgumentNullException.ThrowIfNull(load);
        if (extensions.Length == 0)
        {
            throw new ArgumentException("A loader needs at least one file extension.", nameof(extensions));
        }

        foreach (var extension in extensions)
        {
            if (extension == null || (extension.Length > 0 &&
                (extension[0] != '.' || extension.Length == 1 || extension.Contains('/') ||
                AssetPathRules.FindProblem("a" + extension) != null)))
            {
                throw new ArgumentException(
                    $"'{extension}' is not a file extension: write it with its dot, like \".json\", or \"\" for the " +
                    "exact name.", nameof(extensions));
            }
        }

        Register(extensions, matchAnyExtension: false, load);
    }

    /// <summary>
    /// Loads the asset now, or returns the cached one. Each call counts one reference; pair it with a Release.
    /// </summary>
    /// <exception cref="ArgumentException">The path is not a plain relative path inside the content folder.</exception>
    /// <exception cref="AssetNotFoundException">No file matches the path.</exception>
    /// <exception cref="AssetLoadException">The file could not be read or its loader failed.</exception>
    /// <exception cref="Content.ContentException">A content file's loader found it faulty (the message says where).</exception>
    public T Load<T>(string path)
        where T : class
    {
        ThrowIfDisposed();
        AssetPathRules.Validate(path);
        var key = (path, typeof(T));
        if (cache.TryGetValue(key, out var entry))
        {
            entry.References++;
            return (T)entry.Asset;
        }

        var registration = LoaderFor<T>();
        var location = Locate(path, ExtensionsFor(registration));
        var asset = AssetFileReader.Load(location, registration.Load, null, CancellationToken.None);
        entry = new CacheEntry(path, typeof(T), asset) { References = 1 };
        cache.Add(key, entry);
        return (T)asset;
    }

    /// <summary>
    /// Starts loading the asset on a worker thread. A missing file or a failing loader is reported on the request's
    /// <see cref="AssetRequest{T}.Error"/>, not thrown. Requests for the same (path, type) share one load.
    /// </summary>
    /// <exception cref="ArgumentException">The path is not a plain relative path inside the content folder.</exception>
    public AssetRequest<T> LoadAsync<T>(string path)
        where T : class
    {
        ThrowIfDisposed();
        AssetPathRules.Validate(path);
        var key = (path, typeof(T));
        AssetRequest<T> request;
        if (cache.TryGetValue(key, out var entry))
        {
            // Taken now, so an UnloadUnused before the next Update cannot drop what the request will hand out.
            entry.References++;
            request = new AssetRequest<T>(path, entry);
        }
        else if (jobs.TryGetValue(key, out var job))
        {
            job.Waiters++;
            request = new AssetRequest<T>(path, job);
        }
        else
        {
            var registration = LoaderFor<T>();
            var location = Locate(path, ExtensionsFor(registration));
            job = new LoadJob(key, location, registration.Load, ChunkObserver, cancel.Token)
            {
                Waiters = 1,
            };
            jobs.Add(key, job);
            request = new AssetRequest<T>(path, job);
            job.Start();
        }

        running.Add(request);
        return request;
    }

    /// <summary>Whether a file exists for the path, as it is or with any registered extension.</summary>
    public bool Exists(string path)
    {
        ThrowIfDisposed();
        AssetPathRules.Validate(path);
        foreach (var filePath in Locate(path, ["", .. knownExtensions]).FilePaths)
        {
            if (File.Exists(filePath))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Once per frame, on the main thread: publishes the progress of running requests, then completes the finished
    /// ones (asset cached, reference taken, Completed raised) in the order they were started.
    /// </summary>
    public void Update()
    {
        if (disposed || running.Count == 0)
        {
            return;
        }

        if (updating)
        {
            throw new InvalidOperationException("AssetStore.Update must not be called from a Completed handler.");
        }

        updating = true;
        try
        {
            // Requests started by a handler below land past this count and are first seen next frame.
            var count = running.Count;
            var anyFinished = false;
            for (var i = 0; i < count; i++)
            {
                anyFinished |= running[i].Step(this);
            }

            if (!anyFinished)
            {
                return;
            }

            // Every request of this frame is settled before any handler runs, so handlers see one consistent state.
            for (var i = 0; i < count; i++)
            {
                var request = running[i];
                if (request.IsDone && !request.CompletedRaised)
                {
                    request.RaiseCompleted(log);
                    if (disposed)
                    {
                        return;
                    }
                }
            }

            running.RemoveAll(static request => request.CompletedRaised);
        }
        finally
        {
            updating = false;
        }
    }

    /// <summary>
    /// Drops one reference to the asset loaded at <paramref name="path"/>. To release a string asset by value, name
    /// the type: <c>Release&lt;string&gt;(text)</c>, since a plain string argument is taken as a path.
    /// </summary>
    /// <returns>False (and a warning in the log) when nothing held a reference to it.</returns>
    /// <exception cref="InvalidOperationException">The path is held as more than one type; release by asset.</exception>
    public bool Release(string path)
    {
        if (disposed)
        {
            return false;
        }

        AssetPathRules.Validate(path);
        CacheEntry? held = null;
        foreach (var entry in cache.Values)
        {
            if (entry.References > 0 && entry.Path == path)
            {
                if (held != null)
                {
                    throw new InvalidOperationException(
                        $"Asset '{path}' is loaded as both {held.Type.Name} and {entry.Type.Name}; release it with " +
                        "Release<T>(asset) so the right one is dropped.");
                }

                held = entry;
            }
        }

        return Drop(held, $"asset '{path}'");
    }

    /// <summary>Drops one reference to a loaded asset.</summary>
    /// <returns>False (and a warning in the log) when the store holds no reference to it.</returns>
    public bool Release<T>(T asset)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (disposed)
        {
            return false;
        }

        CacheEntry? held = null;
        foreach (var entry in cache.Values)
        {
            if (entry.References > 0 && ReferenceEquals(entry.Asset, asset))
            {
                held = entry;
                break;
            }
        }

        return Drop(held, $"a {typeof(T).Name}");
    }

    /// <summary>Removes every cached asset that nothing references, disposing those that are disposable.</summary>
    /// <returns>How many assets were dropped.</returns>
    public int UnloadUnused()
    {
        if (disposed)
        {
            return 0;
        }

        unloadScratch.Clear();
        foreach (var entry in cache.Values)
        {
            if (entry.References <= 0)
            {
                unloadScratch.Add(entry);
            }
        }

        foreach (var entry in unloadScratch)
        {
            cache.Remove((entry.Path, entry.Type));
        }

        foreach (var entry in unloadScratch)
        {
            if (!IsStillCached(entry.Asset))
            {
                DisposeAsset(entry);
            }
        }

        var dropped = unloadScratch.Count;
        unloadScratch.Clear();
        return dropped;
    }

    /// <summary>Cancels background loads without waiting for them and disposes every cached disposable asset.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        cancel.Cancel();
        foreach (var job in jobs.Values)
        {
            job.Abandon();
        }

        jobs.Clear();
        foreach (var request in running)
        {
            request.Cancel();
        }

        running.Clear();
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var entry in cache.Values)
        {
            if (seen.Add(entry.Asset))
            {
                DisposeAsset(entry);
            }
        }

        cache.Clear();
        cancel.Dispose();
    }

    /// <summary>Moves a finished job's outcome into the cache, once, taking one reference per waiting request.</summary>
    internal void Publish(LoadJob job)
    {
        if (job.Published)
        {
            return;
        }

        job.Published = true;
        jobs.Remove(job.Key);
        var (asset, error) = job.TakeOutcome();
        if (asset == null)
        {
            job.PublishedError = error ?? new InvalidOperationException($"Asset '{job.Key.Path}' produced nothing.");
            log.Error($"Background load failed: {job.PublishedError.Message}");
            return;
        }

        if (cache.TryGetValue(job.Key, out var entry))
        {
            // A synchronous Load got there first; keep that one so every holder shares one instance.
            if (!ReferenceEquals(entry.Asset, asset))
            {
                (asset as IDisposable)?.Dispose();
            }
        }
        else
        {
            entry = new CacheEntry(job.Key.Path, job.Key.Type, asset);
            cache.Add(job.Key, entry);
        }

        entry.References += job.Waiters;
        job.Entry = entry;
    }

    private static JsonDocument ParseJson(AssetSource source)
    {
        // The document reader leaves strings unchecked until they are read, so bad bytes would surface far from here.
        var problem = Utf8Text.FindProblem(source.Utf8Content.Span);
        return problem == null ? JsonDocument.Parse(source.Utf8Content) : throw new FormatException(problem);
    }

    private void Register<T>(string[] extensions, bool matchAnyExtension, Func<AssetSource, T> load)
        where T : class
    {
        if (!loaders.ContainsKey(typeof(T)))
        {
            registrationOrder.Add(typeof(T));
        }

        loaders[typeof(T)] = new Registration((string[])extensions.Clone(), matchAnyExtension, load);
        var known = new List<string>();
        foreach (var type in registrationOrder)
        {
            foreach (var extension in loaders[type].Extensions)
            {
                if (extension.Length > 0 && !known.Contains(extension))
                {
                    known.Add(extension);
                }
            }
        }

        knownExtensions = [.. known];
    }

    private Registration LoaderFor<T>()
    {
        if (loaders.TryGetValue(typeof(T), out var registration))
        {
            return registration;
        }

        throw new InvalidOperationException(
            $"No asset loader is registered for {typeof(T).FullName}; register one with RegisterLoader.");
    }

    /// <summary>The candidate files for a path, each checked to resolve inside the content folder.</summary>
    private AssetLocation Locate(string path, string[] extensions)
    {
        var leaf = path[(path.LastIndexOf('/') + 1)..];
        var fileNames = new string[extensions.Length];
        var filePaths = new string[extensions.Length];
        for (var i = 0; i < extensions.Length; i++)
        {
            fileNames[i] = leaf + extensions[i];
            var full = Path.GetFullPath(Path.Combine(RootFolder, path + extensions[i]));
            if (!full.StartsWith(rootPrefix, PathComparison))
            {
                throw new ArgumentException(
                    $"Asset path '{path}' is not allowed: it resolves to '{full}', outside the content folder.",
                    nameof(path));
            }

            filePaths[i] = full;
        }

        return new AssetLocation(path, Path.GetDirectoryName(filePaths[0]) ?? RootFolder, fileNames, filePaths);
    }

    private string[] ExtensionsFor(Registration registration) =>
        registration.MatchAnyExtension ? ["", .. knownExtensions] : registration.Extensions;

    private bool Drop(CacheEntry? held, string what)
    {
        if (held == null)
        {
            log.Warning($"Release of {what} ignored: the asset store holds no reference to it.");
            return false;
        }

        held.References--;
        return true;
    }

    private bool IsStillCached(object asset)
    {
        foreach (var entry in cache.Values)
        {
            if (ReferenceEquals(entry.Asset, asset))
            {
                return true;
            }
        }

        return false;
    }

    private void DisposeAsset(CacheEntry entry)
    {
        if (entry.Asset is not IDisposable disposable)
        {
            return;
        }

        try
        {
            disposable.Dispose();
        }
        catch (Exception e)
        {
            log.Error($"Disposing asset '{entry.Path}' failed: {e.Message}");
        }
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);

    private sealed record Registration(string[] Extensions, bool MatchAnyExtension, Func<AssetSource, object> Load);
}
