namespace com.qev.game;

/// <summary>A plain object of which one instance is made on first use.</summary>
public abstract class Singleton<T>
    where T : class, new()
{
    private static T? instance;
    private static readonly object Gate = new();

    public static T Instance
    {
        get
        {
            if (instance == null)
            {
                lock (Gate)
                {
                    instance ??= new T();
                }
            }

            return instance;
        }
    }
}
