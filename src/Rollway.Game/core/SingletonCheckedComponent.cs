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
            var held = instance;
            if (IsAlive(held) && held!.Engine == GameEngine.Current)
            {
                return held;
            }

            held = FindObjectOfType<T>();
            if (held == null)
            {
                Log.Error(typeof(T).Name + "is nothing");
                var go = new GameObject(typeof(T).Name);
                held = go.AddComponent<T>();
            }

            instance = held;
            return held;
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
