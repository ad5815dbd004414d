using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Rollway.Engine.Physics;

/// <summary>
/// Room for the contacts the bodies in the world can make. The lists and sets that hold contacts start empty and grow
/// on a body's first touches, which in a freshly built level come in the middle of play: a crate first knocked, props
/// coming to rest on the track one by one. Whenever bodies joined the world, the next flush sizes them for the bodies
/// the world now holds, so steady play allocates nothing.
/// </summary>
public sealed partial class PhysicsWorld
{
    // Guesses that hold with room to spare for the shipped levels: a prop rarely touches more than a few others at
    // once, and a prop on a mesh touches a few of its triangles.
    private const int ContactsPerBody = 16;
    private const int ConnectionsPerBody = 8;
    private const int PairsPerBody = 8;
    private const int TrianglesPerProp = 4;
    private const int MaxIslandRoom = 64;
    private const int MaxStaticRoom = 1024;
    private const int MaxTriggerRoom = 256;

    private bool roomDirty;
    private static bool libraryRoom = true;

    /// <summary>Whether the library's contact lists were found where this version keeps them (false: they grow in play).</summary>
    internal static bool LibraryRoomFound => libraryRoom && ArbiterShards != null && ShardDictionaries != null;

    /// <summary>Sizes the contact lists and sets of every body, of the library's world and of this one.</summary>
    private void MakeRoom()
    {
        int moving = 0;
        int movingShapes = 0;
        for (int i = 0; i < bodies.Count; i++)
        {
            if (!bodies[i].IsStatic)
            {
                moving++;
                movingShapes += bodies[i].jbody.Shapes.Count;
            }
        }

        for (int i = 0; i < bodies.Count; i++)
        {
            var pb = bodies[i];
            if (pb.IsStatic)
            {
                // Every moving body can come to rest on a static one, on a few of its triangles if it is a mesh.
                int shapes = Math.Min(pb.jbody.Shapes.Count, TrianglesPerProp);
                LibraryRoom(pb.jbody, Math.Min(Rounded(moving * Math.Max(shapes, 1) + ContactsPerBody), MaxStaticRoom), 0, 0);
            }
            else
            {
                EnsureCapacity(pb.contactPairs, PairsPerBody);
                LibraryRoom(pb.jbody, ContactsPerBody, ConnectionsPerBody, Math.Min(Rounded(moving), MaxIslandRoom));
                ShapeRoom(pb);
            }
        }

        int pairs = Rounded(moving * PairsPerBody + ContactsPerBody);
        contactPairs.EnsureCapacity(pairs);
        EnsureCapacity(contactPairList, pairs);
        EnsureCapacity(stepPairs, pairs);
        EnsureCapacity(newPairs, pairs);
        EnsureCapacity(endedPairs, pairs);
        EnsureCapacity(kinematicPairs, pairs);
        // A trigger zone can hold every moving body at once (a crate stack standing in it).
        int inTrigger = Math.Min(Rounded(moving + ContactsPerBody), MaxTriggerRoom);
        for (int i = 0; i < triggerList.Count; i++)
        {
            EnsureCapacity(triggerList[i].rt.triggerPairs, inTrigger);
        }

        triggerPairs.EnsureCapacity(pairs);
        EnsureCapacity(triggerPairList, pairs);
        if (triggerList.Count > 0)
        {
            while (triggerPool.Count + triggerPairList.Count < inTrigger)
            {
                triggerPool.Push(new TriggerPair());
            }
        }

        int contacts = Rounded(moving * ContactsPerBody + ContactsPerBody);
        arbiterPairs.EnsureCapacity(contacts);
        WorldArbiterRoom(contacts);
        WorldStepRoom(Rounded(moving + ContactsPerBody), Rounded(movingShapes + ContactsPerBody), contacts);
        if (pairRoomWorld != world)
        {
            // Once per library world (a level built into a world that goes on asks for it, see
            // MakeRoomForContactPairs): a body joining in play (a prop left behind turning static) should not
            // resize every pooled pair then.
            pairRoomWorld = world;
            PairRoom();
        }

        if (reserveDue || reserveWorld != world)
        {
            ReserveStaticBodies(Math.Min(Rounded(moving + ContactsPerBody), MaxStaticRoom));
        }
    }

    private World? pairRoomWorld;

    /// <summary>
    /// Tops up the pools of contact pairs for as many pairs of each kind as were ever in touch at once, each with room
    /// for as many contacts as its kind ever held. This happens by itself for each new library world; a game that
    /// builds a level into a world that goes on (its player's body stays) calls this once the level is built, so the
    /// pairs of the coming play, a burst ball's pieces landing among them, come from the pools.
    /// </summary>
    public void MakeRoomForContactPairs()
    {
        if (disposed)
        {
            return;
        }

        Flush();
        pairRoomWorld = world;
        PairRoom();
    }

    /// <summary>
    /// Enough pooled pairs of each kind (mesh or not) for as many as were ever in touch at once, each with room for as
    /// many contacts as its kind ever held, so pairs taken from the pool in play do not grow. Pairs that have ended
    /// (those of a level just taken down) are not counted: they go back to their pool only at the next step, after
    /// the new level's first touches.
    /// </summary>
    private void PairRoom()
    {
        int meshPoints = Math.Max(meshPairPoints, ContactPair.PointsPerContact * meshPairRoom);
        int meshTotal = 0;
        int solidTotal = contactPool.Count;
        for (int i = 0; i < contactPairList.Count; i++)
        {
            var p = contactPairList[i];
            if (p.meshRoom)
            {
                p.MakeRoom(meshPairRoom, meshPoints);
            }

            if (!p.ended)
            {
                _ = p.meshRoom ? meshTotal++ : solidTotal++;
            }
        }

        foreach (var p in meshPairPool)
        {
            p.MakeRoom(meshPairRoom, meshPoints);
        }

        meshTotal += meshPairPool.Count;
        while (meshTotal < meshPairsPeak)
        {
            var p = new ContactPair();
            p.MakeRoom(meshPairRoom, meshPoints);
            meshPairPool.Push(p);
            meshTotal++;
        }

        while (solidTotal < solidPairsPeak)
        {
            contactPool.Push(new ContactPair());
            solidTotal++;
        }

        // Room in both stacks for every pair: a pair of either pool lent to a mesh side goes to the mesh pool after.
        int total = solidTotal + meshTotal;
        contactPool.EnsureCapacity(Math.Max(total, 16));
        meshPairPool.EnsureCapacity(Math.Max(total, 16));
    }

    /// <summary>The next power of two, so a level built body by body resizes a handful of times, not once per body.</summary>
    private static int Rounded(int n) => (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(n, 1));

    private static void EnsureCapacity<T>(List<T> list, int n)
    {
        if (list.Capacity < n)
        {
            list.Capacity = n;
        }
    }

    /// <summary>
    /// The library offers no way to size a body's contact set, connection list or island, so these reach its fields
    /// by name; a library version that stores them differently just goes without (and allocates in play again).
    /// </summary>
    private static void LibraryRoom(RigidBody body, int contacts, int connections, int islandBodies)
    {
        if (!libraryRoom)
        {
            return;
        }

        try
        {
            ContactSet(body).EnsureCapacity(contacts);
            if (connections > 0)
            {
                EnsureCapacity(Connections(body), connections);
            }

            if (islandBodies > 0 && body.Island is { } island)
            {
                IslandBodies(island).EnsureCapacity(islandBodies);
            }
        }
        catch (MissingMemberException)
        {
            libraryRoom = false;
        }
    }

    /// <summary>
    /// Room in a moving body's list of shapes for those of every collider under it, the ones switched off too: a
    /// collider switched on in play (a fan's zone) would otherwise grow the list then.
    /// </summary>
    private void ShapeRoom(PhysicsBody pb)
    {
        if (!libraryRoom || pb.component is null || pb.shapeRoomMade)
        {
            return;
        }

        pb.shapeRoomMade = true;

        int shapes = pb.jbody.Shapes.Count;
        foreach (var c in pb.component.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            if (c.rt.body != pb)
            {
                shapes += Math.Max(1, c.rt.spare.Count);
            }
        }

        try
        {
            EnsureCapacity(BodyShapes(pb.jbody), shapes);
        }
        catch (MissingMemberException)
        {
            libraryRoom = false;
        }
    }

    /// <summary>The library's world keeps all contact pairs in a few dictionaries (shards); gives each its share.</summary>
    private void WorldArbiterRoom(int contacts)
    {
        // Reaching the library's fields costs allocations of its own: only when there is more to make room for.
        if (!libraryRoom || (worldRoomFor == world && contacts <= worldRoom))
        {
            return;
        }

        worldRoomFor = world;
        worldRoom = contacts;

        if (ArbiterShards?.GetValue(world) is not { } sharded || ShardDictionaries?.GetValue(sharded) is not Dictionary<ArbiterKey, Arbiter>[] shards)
        {
            libraryRoom = ArbiterShards != null && ShardDictionaries != null;
            return;
        }

        // Keys do not spread evenly over the shards: twice the even share.
        int each = Rounded(2 * contacts / Math.Max(shards.Length, 1));
        foreach (var d in shards)
        {
            d.EnsureCapacity(each);
        }

        // The bags of contacts created and broken during a step.
        foreach (var f in StepBags)
        {
            if (f.field?.GetValue(world) is { } bag && f.ensure != null)
            {
                if (RoomArgument[0] is not int boxed || boxed != contacts)
                {
                    RoomArgument[0] = contacts;
                }

                f.ensure.Invoke(bag, RoomArgument);
            }
        }

        foreach (var f in StepLists)
        {
            if (f?.GetValue(world) is List<Arbiter> list)
            {
                EnsureCapacity(list, contacts);
            }
        }

        // The library makes a new contact pair object whenever its pool of them runs dry.
        if (ArbiterPool?.GetValue(world) is Stack<Arbiter> pool)
        {
            int live = 0;
            foreach (var pb in bodies)
            {
                live += pb.jbody.Contacts.Count;
            }

            pool.EnsureCapacity(contacts);
            for (int n = pool.Count + live / 2; n < contacts; n++)
            {
                pool.Push(new Arbiter());
            }
        }
    }

    /// <summary>
    /// The library's lists that a step fills: its islands of awake bodies, its contacts put in order for the solver,
    /// the shapes that moved out of their boxes in the broad phase, the bodies it walks when an island splits. They
    /// grow the first time a crowd of bodies wakes at once (a burst ball's pieces), so they are sized for every moving
    /// body of the world being awake and touching.
    /// </summary>
    private void WorldStepRoom(int islands, int shapes, int contacts)
    {
        if (!libraryRoom || (stepRoomFor == world && islands <= stepRoom.islands && shapes <= stepRoom.shapes && contacts <= stepRoom.contacts))
        {
            return;
        }

        stepRoomFor = world;
        stepRoom = (islands, shapes, contacts);
        Grow(IslandRanges.field?.GetValue(world), IslandRanges.ensure, islands);
        Grow(SortedContacts.field?.GetValue(world), SortedContacts.ensure, contacts);
        Grow(MovedProxies.field?.GetValue(world.DynamicTree), MovedProxies.ensure, shapes);

        // The queues and lists the library walks islands with when one splits, shared by every world.
        foreach (var (field, ensure) in IslandSearch)
        {
            Grow(field?.GetValue(null), ensure, islands);
        }
    }

    private static void Grow(object? list, MethodInfo? ensure, int n)
    {
        if (list != null && ensure != null)
        {
            RoomArgument[0] = n;
            ensure.Invoke(list, RoomArgument);
        }
    }

    private World? stepRoomFor;
    private (int islands, int shapes, int contacts) stepRoom;

    private static readonly (FieldInfo? field, MethodInfo? ensure) IslandRanges = Bag("islandRanges");
    private static readonly (FieldInfo? field, MethodInfo? ensure) SortedContacts = Bag("sortedContacts");
    private static readonly (FieldInfo? field, MethodInfo? ensure) MovedProxies = Member(typeof(DynamicTree), "movedProxies");

    private static readonly (FieldInfo? field, MethodInfo? ensure)[] IslandSearch = IslandSearchLists();

    private static (FieldInfo?, MethodInfo?)[] IslandSearchLists()
    {
        var helper = typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper");
        if (helper == null)
        {
            return [];
        }

        string[] names = ["leftSearchQueue", "rightSearchQueue", "visitedBodiesLeft", "visitedBodiesRight"];
        var found = new (FieldInfo?, MethodInfo?)[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            var f = helper.GetField(names[i], BindingFlags.Static | BindingFlags.NonPublic);
            found[i] = (f, f?.FieldType.GetMethod("EnsureCapacity", BindingFlags.Instance | BindingFlags.Public, [typeof(int)]));
        }

        return found;
    }

    private static readonly FieldInfo? ArbiterPool = WorldField("arbiterPool");

    private World? worldRoomFor;
    private int worldRoom;

    private static readonly object[] RoomArgument = [0];

    private static readonly (FieldInfo? field, MethodInfo? ensure)[] StepBags = [Bag("deferredArbiters"), Bag("brokenArbiters")];

    private static readonly FieldInfo?[] StepLists = [WorldField("dispatchArbiters"), WorldField("retiredArbiters")];

    private static FieldInfo? WorldField(string name) => typeof(World).GetField(name, BindingFlags.Instance | BindingFlags.NonPublic);

    private static (FieldInfo?, MethodInfo?) Bag(string name) => Member(typeof(World), name);

    /// <summary>A field of the library's and the method that sizes what it holds.</summary>
    private static (FieldInfo?, MethodInfo?) Member(Type owner, string name)
    {
        var f = owner.GetField(name, BindingFlags.Instance | BindingFlags.NonPublic);
        return (f, f?.FieldType.GetMethod("EnsureCapacity", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(int)]));
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactSet(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalShapes")]
    private static extern ref List<RigidBodyShape> BodyShapes(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<RigidBody> Connections(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<RigidBody> IslandBodies(Island island);

    // The sharded dictionary's type is internal to the library, so it is reached by reflection (a level build, not play).
    private static readonly FieldInfo? ArbiterShards = typeof(World).GetField("arbiters", BindingFlags.Instance | BindingFlags.NonPublic);

    private static readonly FieldInfo? ShardDictionaries = ArbiterShards?.FieldType.GetField("dictionaries", BindingFlags.Instance | BindingFlags.NonPublic);
}
