using Rollway.Engine;

namespace com.qev.game;

/// <summary>
/// A manager of which exactly one lives in the scene. <see cref="Instance"/> finds it on first use and never creates
/// one; a destroyed instance counts as absent, so the search runs again after a scene change.
/// </summary>
public abstract class SceneSingleton<T> : Behaviour
    where T : Behaviour
{
    // One per thread: each game runs on its own thread (tests run several side by side), and a field shared between
    // them would make every game search its scene again whenever another game had asked last.
    [ThreadStatic]
    private static T? instance;

    public static T? Instance
    {
        get
        {
            // The held instance must also belong to this thread's current engine: a thread may run one game after another.
            var held = instance;
            if (IsAlive(held) && held!.Engine == GameEngine.Current)
            {
                return held;
            }

            var found = FindObjectsOfType<T>();
            if (found.Count == 1)
            {
                instance = found[0];
                return found[0];
            }

            var name = typeof(T).Name;
            if (found.Count > 1)
            {
                Log.Error("Object of type " + name + " is a Singleton but several (" + found.Count + ") were found in scene!");
                foreach (var obj in found)
                {
                    Log.Error("Object Name - " + name + " --- " + obj.Name);
                }

                return null;
            }

            Log.Warning(name);
            return null;
        }
    }
}
