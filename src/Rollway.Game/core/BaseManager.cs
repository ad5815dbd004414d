namespace com.qev.game;

/// <summary>A plain manager object made on first <see cref="GetInstance"/>.</summary>
public abstract class BaseManager<T>
    where T : class, new()
{
    private static T? instance;
    private static readonly object Gate = new();

    public static T GetInstance()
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
