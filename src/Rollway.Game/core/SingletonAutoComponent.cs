using Rollway.Engine;

namespace com.qev.game;

/// <summary>
/// A persistent manager component that makes itself when first asked for: a new object named after the type, kept
/// across scene loads, carrying the one instance.
/// </summary>
public abstract class SingletonAutoComponent<T> : Behaviour
    where T : Behaviour, new()
{
    private static T? instance;

    public static T GetInstance()
    {
        var held = instance;
        if (IsAlive(held) && held!.Engine == GameEngine.Current)
        {
            return held;
        }

        var go = new GameObject(typeof(T).Name);
        DontDestroyOnLoad(go);
        var made = go.AddComponent<T>();
        instance = made;
        return made;
    }
}
