/*
 * Walks the exported types of the engine assembly by reflection and collects those whose base
 * type, interfaces or public member signatures mention a Jitter2 type. The test passes when that
 * list is empty, and otherwise the failure names the offenders.
 */
using System.Reflection;
using Rollway.Engine.Physics;

namespace Rollway.Engine.Tests.Physics;

public class ApiSurfaceTests
{
    [Fact]
    public void No_public_member_of_the_engine_shows_a_physics_library_type()
    {
        var offenders = new List<string>();
        const BindingFlags all = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var type in typeof(PhysicsWorld).Assembly.GetExportedTypes())
        {
            if (IsLibrary(type.BaseType) || type.GetInterfaces().Any(IsLibrary))
            {
                offenders.Add(type.FullName!);
            }

            foreach (var m in type.GetMembers(all))
            {
                // Property accessors also show up as methods, so one offending property can be
                // listed several times.
                var types = m switch
                {
                    PropertyInfo p => [p.PropertyType],
                    FieldInfo f => [f.FieldType],
                    MethodInfo mi => mi.GetParameters().Select(x => x.ParameterType).Append(mi.ReturnType),
                    ConstructorInfo c => c.GetParameters().Select(x => x.ParameterType),
                    EventInfo e => [e.EventHandlerType!],
                    _ => Array.Empty<Type>(),
                };
                if (types.Any(IsLibrary))
                {
                    offenders.Add($"{type.Name}.{m.Name}");
                }
            }
        }

        Assert.Empty(offenders);
    }

    private static bool IsLibrary(Type? t)
    {
        if (t == null)
        {
            return false;
        }

        // Unwraps arrays, by-ref and pointer types first: an array of a generic type isn't generic
        // itself, so its arguments would go unseen.
        if (t.HasElementType)
        {
            return IsLibrary(t.GetElementType());
        }

        // Recurses through nested type arguments.
        return t.Namespace?.StartsWith("Jitter2", StringComparison.Ordinal) == true
            || (t.IsGenericType && t.GetGenericArguments().Any(IsLibrary));
    }
}
