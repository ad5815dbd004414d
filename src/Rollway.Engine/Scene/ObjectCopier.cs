using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Rollway.Engine;

/// <summary>
/// Copies a component for a copied object tree, as an editor-serialised copy would. The copy is constructed fresh
/// (so its private caches, dictionaries and events start empty, as its constructor makes them), then its fields are
/// taken from the source: values and shared assets as they are, references into the copied tree pointing at the
/// copies, lists and arrays as new collections, <see cref="IInstanceCopy"/> values copying themselves. The field
/// plan is built once per type.
/// </summary>
internal static class ObjectCopier
{
    private enum FieldKind
    {
        Value,
        SceneRef,
        InstanceCopy,
        Array,
        List,
        Dynamic,
    }

    private static readonly ConcurrentDictionary<Type, (FieldInfo Field, FieldKind Kind)[]> Plans = new();

    public static Component CreateBlank(Component source)
    {
        var copy = (Component)Activator.CreateInstance(source.GetType(), nonPublic: true)!;
        if (source is Behaviour sb && copy is Behaviour cb)
        {
            cb.SetEnabledRaw(sb.enabled);
        }

        return copy;
    }

    public static void CopyFields(Component source, Component copy, InstanceCopyContext ctx)
    {
        foreach (var (field, kind) in Plans.GetOrAdd(source.GetType(), BuildPlan))
        {
            var value = field.GetValue(source);
            field.SetValue(copy, value == null ? null : CopyValue(value, kind, ctx));
        }
    }

    private static object? CopyValue(object value, FieldKind kind, InstanceCopyContext ctx)
    {
        switch (kind)
        {
            case FieldKind.Value:
                return value;
            case FieldKind.SceneRef:
                return ctx.MapObject(value);
            case FieldKind.InstanceCopy:
                return ((IInstanceCopy)value).CopyForInstance(ctx);
            case FieldKind.Array:
            {
                var src = (Array)value;
                var dst = (Array)src.Clone();
                if (!src.GetType().GetElementType()!.IsValueType)
                {
                    for (int i = 0; i < dst.Length; i++)
                    {
                        dst.SetValue(CopyElement(src.GetValue(i), ctx), i);
                    }
                }

                return dst;
            }

            case FieldKind.List:
            {
                var src = (IList)value;
                var dst = (IList)Activator.CreateInstance(value.GetType(), src.Count)!;
                foreach (var item in src)
                {
                    dst.Add(CopyElement(item, ctx));
                }

                return dst;
            }

            default:
                return CopyElement(value, ctx);
        }
    }

    private static object? CopyElement(object? item, InstanceCopyContext ctx) => item switch
    {
        null => null,
        IInstanceCopy ic => ic.CopyForInstance(ctx),
        _ => ctx.MapObject(item),
    };

    private static (FieldInfo, FieldKind)[] BuildPlan(Type type)
    {
        var plan = new List<(FieldInfo, FieldKind)>();
        for (var t = type; t != null && t != typeof(Behaviour) && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var kind = Classify(f.FieldType);
                if (kind.HasValue)
                {
                    plan.Add((f, kind.Value));
                }
            }
        }

        return [.. plan];
    }

    /// <summary>How a field is carried into the copy; null leaves the freshly constructed value.</summary>
    private static FieldKind? Classify(Type ft)
    {
        if (ft.IsValueType || ft == typeof(string))
        {
            return FieldKind.Value;
        }

        if (typeof(SceneObject).IsAssignableFrom(ft))
        {
            return FieldKind.SceneRef;
        }

        if (typeof(IInstanceCopy).IsAssignableFrom(ft))
        {
            return FieldKind.InstanceCopy;
        }

        if (ft.IsArray)
        {
            return FieldKind.Array;
        }

        if (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>))
        {
            return FieldKind.List;
        }

        // Handlers, running routines and other collections (dictionaries, sets, queues) are run-time state.
        if (typeof(Delegate).IsAssignableFrom(ft) || ft == typeof(Routine) || typeof(IEnumerable).IsAssignableFrom(ft))
        {
            return null;
        }

        if (ft == typeof(object) || ft.IsInterface || ft.IsAbstract)
        {
            return FieldKind.Dynamic;
        }

        return FieldKind.Value; // a shared asset or plain reference, as an asset reference is shared
    }
}
