namespace Rollway.Engine;

/// <summary>
/// Base of everything that lives in a scene (objects and their components). A destroyed scene object stays a valid
/// C# reference, so game code asks <see cref="IsAlive"/> instead of comparing with null.
/// </summary>
public abstract class SceneObject
{
    public abstract string Name { get; set; }

    /// <summary>True once the object (or, for a component, its object) has been destroyed.</summary>
    public abstract bool IsDestroyed { get; }

    /// <summary>True for a reference that points at a live scene object.</summary>
    public static bool IsAlive(SceneObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>Destroys at the end of the current frame (or at once outside a frame).</summary>
    public static void Destroy(SceneObject? obj) => Destroy(obj, 0f);

    /// <summary>Destroys after <paramref name="delay"/> seconds of game time, at the end of that frame.</summary>
    public static void Destroy(SceneObject? obj, float delay)
    {
        if (!IsAlive(obj))
        {
            return;
        }

        GameEngine.Require().World.ScheduleDestroy(obj!, delay);
    }

    public static void DestroyImmediate(SceneObject? obj)
    {
        if (!IsAlive(obj))
        {
            return;
        }

        GameEngine.Require().World.DestroyNow(obj!);
    }

    /// <summary>Copies an object tree (or the tree of a component's object) and returns the matching copy.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null)
        where T : SceneObject
        => GameEngine.Require().World.Instantiate(original, parent);

    /// <summary>Copies an object tree and places the copy's root at a world pose.</summary>
    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        where T : SceneObject
    {
        var world = GameEngine.Require().World;
        return world.Instantiate(original, parent, position, rotation);
    }

    /// <summary>Every live component of type T in the scene, in hierarchy order.</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false)
        where T : class
        => GameEngine.Require().World.FindObjectsOfType<T>(includeInactive);

    public static T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class
        => GameEngine.Require().World.FindObjectOfType<T>(includeInactive);

    /// <summary>Keeps a root object (and its tree) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go != null)
        {
            GameEngine.Require().World.MakePersistent(go);
        }
    }

    public override string ToString() => Name;
}
