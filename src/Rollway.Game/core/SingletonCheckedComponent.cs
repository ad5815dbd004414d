using Rollway.Engine;

namespace com.qev.game;

/// <summary>
/// A scene component that exists exactly once: <see cref="Instance"/> takes the first live one in the scene, or
/// makes one (with an error in the log) when there is none, and any further copy removes itself when created.
/// </summary>
public abstract class SingletonCheckedComponent<T> : Behaviour
    where T : Behaviour, new()
{
    private static T? instance;

    public static T Instance
    {
        get
        {
            if (IsAlive(instance) && instance!.Engine == GameEngine.Current)
            {
                return instance;
            }

            instance = FindObjectOfType<T>();
            if (instance == null)
            {
                Log.Error(typeof(T).Name + "is nothing");
                var go = new GameObject(typeof(T).Name);
                instance = go.AddComponent<T>();
            }

            return instance;
        }
    }

    protected override void Awake()
    {
        if (Instance != this)
        {
            Destroy(this);
        }
    }
}
