using Rollway.Engine;

namespace com.qev.game;

/// <summary>A scene component that registers itself as the instance when it is created.</summary>
public abstract class SingletonComponent<T> : Behaviour
    where T : Behaviour
{
    private static T? instance;

    public static T? GetInstance()
    {
        var held = instance;
        return IsAlive(held) && held!.Engine == GameEngine.Current ? held : null;
    }

    protected override void Awake()
    {
        instance = this as T;
    }
}
