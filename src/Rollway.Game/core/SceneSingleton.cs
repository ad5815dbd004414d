using Rollway.Engine;

namespace com.qev.game;

/// <summary>
/// A manager of which exactly one lives in the scene. <see cref="Instance"/> finds it on first use and never creates
/// one; a destroyed instance counts as absent, so the search runs again after a scene change.
/// </summary>
public abstract class SceneSingleton<T> : Behaviour
    where T : Behaviour
{
    private static T? instance;

    public static T? Instance
    {
        get
        {
            // The held instance must also belong to this thread's engine: tests run several games side by side,
            // so the shared field is read and written once per call.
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
