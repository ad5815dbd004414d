namespace Rollway.Engine;

/// <summary>
/// Base of everything that lives in a scene (objects and their components).
/// </summary>
/// <remarks>
/// A destroyed object reads as absent: <c>==</c> and <c>!=</c> treat it as equal to null (and to any other destroyed
/// object), so a field that still points at a checkpoint of a level that is gone reads as "no checkpoint" with a
/// plain <c>checkPoint != null</c>. Only those operators know this. <c>is null</c>, <c>?.</c>, <c>??</c> and
/// property patterns test the C# reference and see a destroyed object as present, so game code compares with the
/// operators; engine bookkeeping that must still see the object (destroy walks, copy maps, registries) uses
/// <c>is null</c> or <see cref="object.ReferenceEquals"/> on purpose. <see cref="Equals(object?)"/> and
/// <see cref="GetHashCode"/> keep reference identity, so a destroyed object stays a sound dictionary key.
/// </remarks>
public abstract class SceneObject
{
    public abstract string Name { get; set; }

    /// <summary>True once the object (or, for a component, its object) has been destroyed.</summary>
    public abstract bool IsDestroyed { get; }

    /// <summary>True for a reference that points at a live scene object.</summary>
    public static bool IsAlive(SceneObject? obj) => obj != null;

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

    /// <summary>Same object, or both absent (null or destroyed).</summary>
    public static bool operator ==(SceneObject? a, SceneObject? b)
    {
        if (ReferenceEquals(a, b))
        {
            return true;
        }

        return (a is null || a.IsDestroyed) && (b is null || b.IsDestroyed);
    }

    public static bool operator !=(SceneObject? a, SceneObject? b) => !(a == b);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override string ToString() => Name;
}
