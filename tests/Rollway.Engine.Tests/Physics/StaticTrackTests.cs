using System.Numerics;
using Rollway.Engine.Physics;
using Rollway.Engine.Rendering;
using static Rollway.Engine.Tests.Physics.PhysicsKit;

namespace Rollway.Engine.Tests.Physics;

/// <summary>
/// A level's track is a few big static triangle meshes side by side: what they cost per step once built, what a
/// rebuilt level reuses, and what a ball touching a freshly built one allocates.
/// </summary>
public class StaticTrackTests
{
    private static GameObject Strip(string name, float x, int length = 6)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(x, 0, -2);
        go.AddComponent<MeshCollider>().sharedMesh = Grid(length, 4);
        return go;
    }

    [Fact]
    public void Static_meshes_sleep_from_their_first_step_and_neighbouring_meshes_make_no_candidate_pairs()
    {
        using var t = NewEngine();
        var a = Strip("A", 0f);
        Strip("B", 6f); // shares an edge with A: their triangles' boxes overlap along it
        Strip("C", 3f); // overlaps both
        Ball("Ball", new Vector3(-20, 5, 0));
        var tree = t.Engine.Physics.JitterWorld.DynamicTree;

        t.Frames(2);
        Assert.Equal(1, tree.Proxies.ActiveCount); // the ball; 144 static triangles wait in the tree
        Assert.Equal(0, tree.HashSetInfo.Count);

        // A moved static mesh is back asleep at once too.
        a.transform.position = new Vector3(0, 1, -2);
        t.Frames(2);
        Assert.Equal(1, tree.Proxies.ActiveCount);
        Assert.Equal(0, tree.HashSetInfo.Count);
    }

    [Fact]
    public void Moving_a_static_floor_away_still_wakes_the_sleeping_ball_on_it()
    {
        using var t = NewEngine();
        var floor = Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        var ball = Ball("Ball", new Vector3(0, 0.6f, 0));
        var rb = ball.GetComponent<Rigidbody>()!;
        t.Frames(250);
        Assert.True(rb.IsSleeping());

        floor.transform.position = new Vector3(0, -5.5f, 0);
        t.Frames(25);
        Assert.False(rb.IsSleeping());
        Assert.True(ball.transform.position.Y < 0f, $"the ball fell: y = {ball.transform.position.Y}");
    }

    [Fact]
    public void New_bodies_have_room_for_their_first_contacts_so_a_fresh_level_allocates_nothing_on_touch()
    {
        // The library grows a body's set of contacts on its first ones; a level built again would allocate in the
        // middle of play as the ball first touches each new track piece. Looked up by reflection here, so a library
        // version that stores contacts otherwise (and silently ends the reservation) fails this test.
        using var t = NewEngine();
        var track = Strip("Track", 0f);
        var ball = Ball("Ball", new Vector3(1.3f, 0.34f, -0.4f), 0.35f);
        t.Frame();
        var field = typeof(Jitter2.Dynamics.RigidBody).GetField("InternalContacts", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance);
        Assert.NotNull(field);
        foreach (var body in new[] { track.GetComponent<MeshCollider>()!.rt.body!, ball.GetComponent<Rigidbody>()!.rt.body! })
        {
            var contacts = (HashSet<Jitter2.Dynamics.Arbiter>)field.GetValue(body.jbody)!;
            Assert.True(contacts.EnsureCapacity(0) >= 8, $"room for {contacts.EnsureCapacity(0)} contacts");
        }
    }

    public static TheoryData<string, Action<GameObject, Mesh>> MeshEdits => new()
    {
        // what changes, and how; the floor starts flat at y = 0.5 and every change lifts it to y = 1
        { "vertices set anew", (go, m) => m.vertices = [.. m.vertices.Select(v => v + new Vector3(0, 0.5f, 0))] },
        { "vertices edited in place", (go, m) => { for (int i = 0; i < m.vertices.Length; i++) { m.vertices[i].Y = 1f; } m.MarkChanged(); } },
        { "collider moved on its body", (go, m) => go.transform.localPosition = new Vector3(0, 0.5f, 0) },
        { "collider scaled on its body", (go, m) => go.transform.localScale = new Vector3(1, 2, 1) },
    };

    [Theory]
    [MemberData(nameof(MeshEdits))]
    public void A_kept_physics_mesh_is_made_anew_when_its_mesh_data_or_placement_changes(string change, Action<GameObject, Mesh> edit)
    {
        using var t = NewEngine();
        var mesh = Grid(4, 4, (_, _) => 0.5f);
        var parent = new GameObject("Track");
        var go = new GameObject("Floor");
        go.transform.SetParent(parent.transform, worldPositionStays: false);
        var first = go.AddComponent<MeshCollider>();
        first.sharedMesh = mesh;
        parent.AddComponent<Rigidbody>().isKinematic = true; // colliders on a child: placed off the body's origin
        var again = new GameObject("Same").AddComponent<MeshCollider>();
        again.sharedMesh = mesh;
        t.Frame();
        var physics = t.Engine.Physics;
        Assert.True(physics.Raycast(new Vector3(2.3f, 5, 1.6f), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal(0.5f, hit.point.Y, 3);

        edit(go, mesh);
        t.Frame();
        Assert.True(physics.Raycast(new Vector3(2.3f, 5, 1.6f), -Vector3.UnitY, out hit, 10f), change);
        Assert.True(MathF.Abs(hit.point.Y - 1f) < 1e-3f, $"{change}: the ray hit y = {hit.point.Y}");
    }

    [Fact]
    public void A_mesh_collider_built_again_from_an_unchanged_mesh_reuses_its_physics_mesh()
    {
        using var t = NewEngine();
        var mesh = Grid(30, 4);
        var a = new GameObject("A").AddComponent<MeshCollider>();
        a.sharedMesh = mesh;
        t.Frame();
        var before = Triangles(a);

        SceneObject.DestroyImmediate(a.gameObject); // a level unloaded and built again from the same meshes
        var b = new GameObject("B").AddComponent<MeshCollider>();
        b.sharedMesh = mesh;
        t.Frame();
        Assert.Equal(240, b.rt.shapes.Count);
        Assert.Same(before, Triangles(b));
        Assert.True(t.Engine.Physics.Raycast(new Vector3(10.3f, 5, 1.6f), -Vector3.UnitY, out var hit, 10f));
        Assert.True(hit.collider == b);
    }

    private static Jitter2.Collision.Shapes.TriangleMesh Triangles(MeshCollider c)
        => ((Jitter2.Collision.Shapes.TriangleShape)c.rt.shapes[0]).Mesh;
}
