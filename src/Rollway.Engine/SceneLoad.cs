namespace Rollway.Engine;

/// <summary>
/// A scene loading in the background: its content is read on worker threads while the current scene goes on, then
/// the scene is built at the end of a frame once <see cref="allowSceneActivation"/> lets it. A routine can yield it.
/// </summary>
public sealed class SceneLoad : IWaitInstruction
{
    private readonly List<Assets.AssetRequest<Content.ContentDocument>> requests = [];

    internal SceneLoad(int sceneIndex, IEnumerable<Assets.AssetRequest<Content.ContentDocument>> requests)
    {
        this.sceneIndex = sceneIndex;
        this.requests.AddRange(requests);
    }

    public int sceneIndex { get; }

    /// <summary>0 to 0.9 while the content loads; 0.9 once it is ready and held back; 1 once the scene is built.</summary>
    public float progress { get; private set; }

    /// <summary>The scene has been built (or the load failed: see <see cref="error"/>).</summary>
    public bool isDone { get; private set; }

    /// <summary>False holds the finished load back: the scene is built only once this is set.</summary>
    public bool allowSceneActivation { get; set; } = true;

    /// <summary>The order in which loads of the same frame are looked at: higher first.</summary>
    public int priority { get; set; }

    /// <summary>What stopped the load, naming the scene and the content; null while it goes well.</summary>
    public string? error { get; private set; }

    public bool KeepWaiting => !isDone;

    /// <summary>Updates the progress from the content requests; true once the content is ready to build.</summary>
    internal bool Poll(string sceneName)
    {
        if (isDone)
        {
            return false;
        }

        float sum = 0f;
        bool ready = true;
        foreach (var r in requests)
        {
            if (r.Error != null)
            {
                Fail($"Scene '{sceneName}' could not be loaded: {r.Path}: {r.Error.Message}");
                return false;
            }

            sum += r.IsDone ? 1f : r.Progress;
            ready &= r.IsDone;
        }

        progress = Math.Max(progress, 0.9f * (requests.Count == 0 ? 1f : sum / requests.Count));
        return ready;
    }

    internal void Fail(string message)
    {
        error = message;
        isDone = true;
    }

    internal void Activated()
    {
        progress = 1f;
        isDone = true;
    }
}
