/*
 * Finds by reflection which hooks a behaviour type overrides and its execution order, caching both
 * per type. Behaviour.Hooks takes the mask from For, and BehaviourList takes the order to place
 * behaviours. Hooks are matched by name, so renaming one in Behaviour means changing its string in
 * Inspect.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Rollway.Engine;

/// <summary>Which engine hooks a behaviour type overrides, found once per type so empty hooks cost nothing.</summary>
[Flags]
internal enum HookMask
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
    Trigger = 8,
    Collision = 16,
    Application = 32,
}

internal static class BehaviourHooks
{
    private static readonly ConcurrentDictionary<Type, (HookMask Mask, int Order)> Cache = new();

    public static (HookMask Mask, int Order) For(Type type) => Cache.GetOrAdd(type, Inspect);

    private static (HookMask, int) Inspect(Type type)
    {
        var mask = HookMask.None;
        if (Overrides(type, "FixedUpdate"))
        {
            mask |= HookMask.FixedUpdate;
        }

        if (Overrides(type, "Update"))
        {
            mask |= HookMask.Update;
        }

        if (Overrides(type, "LateUpdate"))
        {
            mask |= HookMask.LateUpdate;
        }

        // One override sets the shared bit, so the other two hooks may still be empty.
        if (Overrides(type, "OnTriggerEnter") || Overrides(type, "OnTriggerStay") || Overrides(type, "OnTriggerExit"))
        {
            mask |= HookMask.Trigger;
        }

        if (Overrides(type, "OnCollisionEnter") || Overrides(type, "OnCollisionStay") || Overrides(type, "OnCollisionExit"))
        {
            mask |= HookMask.Collision;
        }

        if (Overrides(type, "OnApplicationPause") || Overrides(type, "OnApplicationFocus") || Overrides(type, "OnApplicationQuit"))
        {
            mask |= HookMask.Application;
        }

        // A subclass without its own attribute takes its base class's order.
        var order = type.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0;
        return (mask, order);
    }

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        // An override inherited from an intermediate class counts; a same-named method declared
        // with new does not, because its base definition is itself, not Behaviour's.
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
