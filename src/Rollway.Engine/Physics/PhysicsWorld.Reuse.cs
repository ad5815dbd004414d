using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Dynamics;

namespace Rollway.Engine.Physics;

/// <summary>
/// Bodies kept while their objects are switched off. A pooled bullet or spark is switched off when the pool takes it
/// back and on again when it is fired; making its library body anew each time costs several hundred bytes. A body
/// switched off leaves the library's world as before (nothing collides with it, wakes it or sees it in a query), but
/// the object is kept and comes back in the state a new one would be in: the same defaults, the next free slot of the
/// library's body store, a new id and the last place in every list, so a level plays the same path either way.
/// </summary>
public sealed partial class PhysicsWorld
{
    private delegate void RejoinBody(World world, RigidBody body, RigidBody defaults);

    private static bool rejoinTried;
    private static RejoinBody? rejoin;

    /// <summary>The plain values of a body the library has just made (its friction, sleep limits, damping ...).</summary>
    private static RigidBody? freshDefaults;

    /// <summary>Remembers what a new library body looks like, from the first one made.</summary>
    private static void RememberDefaults(RigidBody fresh)
    {
        if (freshDefaults != null || !reusing)
        {
            return;
        }

        try
        {
            var copy = (RigidBody)RuntimeHelpers.GetUninitializedObject(typeof(RigidBody));
            foreach (var f in DefaultFields())
            {
                f.SetValue(copy, f.GetValue(fresh));
            }

            freshDefaults = copy;
        }
        catch (Exception e) when (e is MemberAccessException or ArgumentException or NotSupportedException)
        {
            reusing = false;
        }
    }

    private static bool reusing = true;

    /// <summary>
    /// Puts a body that left the library's world back into it as a new one, with nothing of its own left on it.
    /// False when it cannot be: it belongs to an earlier library world, still has contacts or joints, or this library
    /// version keeps its bodies differently (then a new body is made).
    /// </summary>
    private bool Rejoin(PhysicsBody pb)
    {
        var jb = pb.jbody;
        if (!reusing || !ReferenceEquals(jb.World, world) || jb.IsValid
            || jb.Contacts.Count > 0 || jb.Constraints.Count > 0 || jb.Connections.Count > 0 || freshDefaults == null)
        {
            return false;
        }

        var join = Rejoiner();
        if (join == null)
        {
            return false;
        }

        // Shapes a static body still listed when it left (the library drops them from the broad phase only).
        BodyShapes(jb).Clear();
        join(world, jb, freshDefaults);
        roomDirty = true;
        pb.Revive();
        return true;
    }

    private static RejoinBody? Rejoiner()
    {
        if (rejoinTried)
        {
            return rejoin;
        }

        rejoinTried = true;
        try
        {
            rejoin = BuildRejoiner();
        }
        catch (Exception e) when (e is MissingMemberException or InvalidOperationException or ArgumentException or NullReferenceException)
        {
            reusing = false;
        }

        return rejoin;
    }

    private const BindingFlags Members = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    private static MethodInfo Method(Type t, string name, params Type[] args)
        => t.GetMethod(name, Members, args) ?? throw new MissingMethodException(t.Name, name);

    private static FieldInfo Field(Type t, string name) => t.GetField(name, Members) ?? throw new MissingFieldException(t.Name, name);

    /// <summary>The plain fields a new body is made with; its identity, store slot and list place are set anew.</summary>
    private static IEnumerable<FieldInfo> DefaultFields()
    {
        foreach (var f in typeof(RigidBody).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
        {
            if (f.FieldType.IsValueType && f.Name != "handle" && f.Name != nameof(RigidBody.RigidBodyId) && !f.Name.Contains("SetIndex", StringComparison.Ordinal))
            {
                yield return f;
            }
        }
    }

    /// <summary>
    /// Emits what the library does to make a body, for an existing body object: its defaults, a cleared slot in the
    /// body store, a new id, then an awake place in the body set and an island of its own. Built once.
    /// </summary>
    private static RejoinBody BuildRejoiner()
    {
        var w = typeof(World);
        var rb = typeof(RigidBody);
        var store = Field(w, "memRigidBodies");
        var bodySet = Field(w, "bodies");
        var islands = Field(w, "islands");
        var islandPool = Field(w, "islandPool");
        var helper = w.Assembly.GetType("Jitter2.Collision.IslandHelper") ?? throw new MissingMemberException("IslandHelper");
        var island = Field(rb, "InternalIsland");
        var dataType = typeof(RigidBodyData);

        var m = new DynamicMethod("RejoinBody", null, [w, rb, rb], typeof(PhysicsWorld).Module, skipVisibility: true);
        var il = m.GetILGenerator();
        foreach (var f in DefaultFields())
        {
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Ldarg_2);
            il.Emit(OpCodes.Ldfld, f);
            il.Emit(OpCodes.Stfld, f);
        }

        // body.handle = world.memRigidBodies.Allocate(active: true, clear: true)
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Ldfld, store);
        il.Emit(OpCodes.Ldc_I4_1);
        il.Emit(OpCodes.Ldc_I4_1);
        il.Emit(OpCodes.Callvirt, Method(store.FieldType, "Allocate", typeof(bool), typeof(bool)));
        il.Emit(OpCodes.Stfld, Field(rb, "handle"));

        var data = Method(rb, "get_Data");
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Call, data);
        il.Emit(OpCodes.Call, Method(typeof(Jitter2.LinearMath.JQuaternion), "get_Identity"));
        il.Emit(OpCodes.Stfld, Field(dataType, nameof(RigidBodyData.Orientation)));

        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Call, Method(rb, "SetDefaultMassInertia"));

        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Call, Method(w, nameof(World.RequestId)));
        il.Emit(OpCodes.Stfld, Field(rb, nameof(RigidBody.RigidBodyId)));

        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Call, data);
        il.Emit(OpCodes.Ldc_I4_1);
        il.Emit(OpCodes.Call, Method(dataType, "set_IsActive", typeof(bool)));

        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Ldfld, bodySet);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Ldc_I4_1);
        il.Emit(OpCodes.Callvirt, Method(bodySet.FieldType, "Add", rb, typeof(bool)));

        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Ldfld, islands);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Ldfld, islandPool);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Call, Method(helper, "BodyAdded", islands.FieldType, islandPool.FieldType, rb));

        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Ldfld, island);
        il.Emit(OpCodes.Call, Method(w, "AddToActiveList", island.FieldType));
        il.Emit(OpCodes.Ret);
        return m.CreateDelegate<RejoinBody>();
    }
}
