namespace Rollway.Engine;

/// <summary>
/// The scenes the game is made of, in build order, each a function that builds its objects, with the content files
/// it reads. Loading one destroys every object that does not survive scene loads and builds the new scene; asked
/// during a frame, it happens at the end of that frame. A background load reads the scene's content on worker
/// threads first, reports its progress and can be held back before the scene is built.
/// </summary>
public sealed class SceneManager
{
    private readonly GameEngine engine;
    private readonly List<(string Name, Action<GameEngine> Build, string[] Content)> scenes = [];
    private readonly List<SceneLoad> loads = [];
    private int pendingIndex = -1;
    private SceneLoad? pendingLoad;

    internal SceneManager(GameEngine engine)
    {
        this.engine = engine;
    }

    public int ActiveSceneIndex { get; private set; } = -1;

    public string? ActiveSceneName => ActiveSceneIndex >= 0 ? scenes[ActiveSceneIndex].Name : null;

    public int SceneCount => scenes.Count;

    /// <summary>Raised after a scene has been built, with its name.</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>
    /// Adds a scene at the next build index and returns that index. <paramref name="content"/> names the content files
    /// (scene documents) the build reads, which a background load reads ahead.
    /// </summary>
    public int Register(string name, Action<GameEngine> build, params string[] content)
    {
        if (IndexOf(name) >= 0)
        {
            throw new ArgumentException($"A scene named '{name}' is already registered.", nameof(name));
        }

        scenes.Add((name, build, content));
        return scenes.Count - 1;
    }

    public int IndexOf(string name) => scenes.FindIndex(s => s.Name == name);

    public void LoadScene(string name)
    {
        var index = IndexOf(name);
        if (index < 0)
        {
            throw new ArgumentException($"No scene named '{name}'. Known scenes: {string.Join(", ", scenes.Select(s => s.Name))}.", nameof(name));
        }

        LoadScene(index);
    }

    public void LoadScene(int index)
    {
        if ((uint)index >= (uint)scenes.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Scene index must be 0 to {scenes.Count - 1}.");
        }

        if (engine.InFrame)
        {
            pendingIndex = index;
        }
        else
        {
            LoadNow(index);
        }
    }

    /// <summary>
    /// Starts loading scene <paramref name="index"/> in the background: its content is read now, and the scene is
    /// built at the end of the first frame on which the content is ready and the load allows activation.
    /// </summary>
    public SceneLoad LoadSceneAsync(int index)
    {
        if ((uint)index >= (uint)scenes.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Scene index must be 0 to {scenes.Count - 1}.");
        }

        var requests = new List<Assets.AssetRequest<Content.ContentDocument>>();
        string? failure = null;
        foreach (var path in scenes[index].Content)
        {
            try
            {
                requests.Add(engine.Assets.LoadAsync<Content.ContentDocument>(path));
            }
            catch (ArgumentException e)
            {
                failure = $"Scene '{scenes[index].Name}' could not be loaded: {path}: {e.Message}";
            }
        }

        var load = new SceneLoad(index, requests);
        if (failure != null)
        {
            engine.Log.Error(failure);
            load.Fail(failure);
            return load;
        }

        loads.Add(load);
        return load;
    }

    /// <summary>Per frame: moves the background loads on and, at the end of the frame, builds the first one ready.</summary>
    internal void UpdateLoads()
    {
        if (loads.Count == 0)
        {
            return;
        }

        if (loads.Count > 1)
        {
            loads.Sort(static (a, b) => b.priority.CompareTo(a.priority));
        }

        for (int i = 0; i < loads.Count; i++)
        {
            var load = loads[i];
            bool ready = load.Poll(scenes[load.sceneIndex].Name);
            if (load.isDone)
            {
                engine.Log.Error(load.error!);
                loads.RemoveAt(i--);
                continue;
            }

            if (ready && load.allowSceneActivation && pendingLoad == null)
            {
                pendingLoad = load;
                pendingIndex = load.sceneIndex;
                loads.RemoveAt(i--);
            }
        }
    }

    internal void ProcessPendingLoad()
    {
        if (pendingIndex >= 0)
        {
            var index = pendingIndex;
            var load = pendingLoad;
            pendingIndex = -1;
            pendingLoad = null;

            // The scene being replaced may still hold loads of its own: they end with it.
            loads.Clear();
            LoadNow(index);
            load?.Activated();
        }
    }

    private void LoadNow(int index)
    {
        engine.World.ClearScene();
        ActiveSceneIndex = index;
        scenes[index].Build(engine);
        SceneLoaded?.Invoke(scenes[index].Name);
    }
}
