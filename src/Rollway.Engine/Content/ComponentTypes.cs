/*
 * Maps a type name to a concrete Component class by reflection. Resolve answers from a shared
 * cache and has Find scan the loaded assemblies only for names not yet stored, turning a miss into
 * a ContentException.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Rollway.Engine.Content;

/// <summary>
/// Finds component types by the names content files use: the simple class name ("GameManager") or the full name
/// ("com.qev.game.GameManager") when two classes share a simple name. Looks through every loaded assembly once.
/// </summary>
public static class ComponentTypes
{
    /// <summary>
    /// Misses are stored as null too, so a name looked up before its assembly is loaded stays
    /// unknown. An ambiguous name throws inside Find, stores nothing and is scanned again next
    /// time.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Type?> Cache = new(StringComparer.Ordinal);

    public static Type Resolve(string name)
    {
        var type = Cache.GetOrAdd(name, Find);
        return type ?? throw new ContentException($"Unknown component type '{name}'.");
    }

    private static Type? Find(string name)
    {
        Type? found = null;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic)
            {
                continue;
            }

            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                // When some types fail to load, the exception's array holds null in their places;
                // the rest remain usable.
                types = e.Types.Where(t => t != null).ToArray()!;
            }

            foreach (var t in types)
            {
                if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract || t.IsGenericTypeDefinition)
                {
                    continue;
                }

                // A full name wins at once, while a simple-name match must keep scanning to detect
                // a second class with that name.
                if (t.FullName == name)
                {
                    return t;
                }

                if (t.Name == name)
                {
                    if (found != null && found != t)
                    {
                        throw new ContentException($"Component type name '{name}' is ambiguous ({found.FullName}, {t.FullName}); use the full name.");
                    }

                    found = t;
                }
            }
        }

        return found;
    }
}
