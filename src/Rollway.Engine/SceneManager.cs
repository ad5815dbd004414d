namespace Rollway.Engine;

/// <summary>
/// The scenes the game is made of, in build order, each a function that builds its objects. Loading one destroys
/// every object that does not survive scene loads and builds the new scene; asked during a frame, it happens at the
/// end of that frame.
/// </summary>
public sealed class SceneManager
{
    private readonly GameEngine engine;
    private readonly List<(string Name, Action<GameEngine> Build)> scenes = [];
    private int pendingIndex = -1;

    internal SceneManager(GameEngine engine)
    {
        this.engine = engine;
    }

    public int ActiveSceneIndex { get; private set; } = -1;

    public string? ActiveSceneName => ActiveSceneIndex >= 0 ? scenes[ActiveSceneIndex].Name : null;

    public int SceneCount => scenes.Count;

    /// <summary>Raised after a scene has been built, with its name.</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>Adds a scene at the next build index and returns that index.</summary>
    public int Register(string name, Action<GameEngine> build)
    {
        if (IndexOf(name) >= 0)
        {
            throw new ArgumentException($"A scene named '{name}' is already registered.", nameof(name));
        }

        scenes.Add((name, build));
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

    internal void ProcessPendingLoad()
    {
        if (pendingIndex >= 0)
        {
            var index = pendingIndex;
            pendingIndex = -1;
            LoadNow(index);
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
