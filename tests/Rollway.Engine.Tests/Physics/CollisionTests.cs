/*
 * Checks which pairs of colliders collide and how contacts are reported: enter, stay and exit
 * callbacks, step impulses, sleeping pairs, material combine rules, ignored pairs and layers. A
 * test builds its own engine and a small scene with the PhysicsKit helpers, advances it with Frame
 * or Frames, then reads poses and velocities or the callbacks gathered by a ContactProbe. Probe
 * lists keep growing while the engine runs, so the order of stepping, changing the scene and
 * reading matters: index 0 is the first report and ^1 the latest. Two rule tables feed the
 * friction and bounce theories.
 */
using System.Numerics;
using Rollway.Engine.Physics;
using static Rollway.Engine.Tests.Physics.PhysicsKit;

namespace Rollway.Engine.Tests.Physics;

/// <summary>
/// Frame counts here stand for time: one frame is one step of Dt, and 50 of them make the second
/// used in the friction sum. A different step length would shift the waits and the expected figures
/// together.
/// </summary>
public class CollisionTests
{
    [Fact]
    public void A_ball_dropped_on_a_box_reports_normals_towards_each_receiver_and_the_step_impulse()
    {
        using var t = NewEngine();
        // The box is centred half its height below zero, so its top face is at y = 0 and a resting
        // ball's centre sits at its radius.
        var floor = Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var floorProbe = floor.AddComponent<ContactProbe>();
        var ball = Ball("Ball", new Vector3(0, 1.5f, 0));
        var ballProbe = ball.AddComponent<ContactProbe>();
        t.Frames(100);

        var enter = Assert.Single(ballProbe.collisions, c => c.Kind == "CollisionEnter");
        Assert.Equal("Floor", enter.Other);
        // Single accepts the enter anywhere in the list. Asking for stays from index 1 on also
        // pins the enter to index 0 and rules out an exit while the ball lies there.
        Assert.All(ballProbe.collisions.Skip(1), c => Assert.Equal("CollisionStay", c.Kind));

        // Falling 1 m: it meets the floor at about 4.4 m/s; the floor (at rest) moves up relative to the ball.
        Assert.InRange(enter.RelativeVelocity.Y, 4.0f, 4.7f);
        // Both sides see the same impact, so the relative velocity differs only in sign; it is
        // compared to four decimals.
        Assert.Equal(-enter.RelativeVelocity.Y, floorProbe.collisions[0].RelativeVelocity.Y, 4);

        // At rest: the floor holds the ball up with m·g·dt per step, normal +y into the ball, -y into the floor.
        var rest = ballProbe.collisions[^1];
        Assert.NotEmpty(rest.Contacts);
        Assert.All(rest.Contacts, c => Assert.True(Vector3.Dot(c.normal, Vector3.UnitY) > 0.999f));
        Assert.All(floorProbe.collisions[^1].Contacts, c => Assert.True(Vector3.Dot(c.normal, -Vector3.UnitY) > 0.999f));
        Assert.Equal(9.81f * Dt, rest.Impulse.Y, 3);
        Assert.Equal(-9.81f * Dt, floorProbe.collisions[^1].Impulse.Y, 3);
        // A resting contact may overlap slightly or have a tiny gap, so separation is held to a
        // narrow band round zero, as is the contact point's height round the floor's top.
        Assert.All(rest.Contacts, c => Assert.InRange(c.separation, -0.02f, 0.001f));
        Assert.All(rest.Contacts, c => Assert.InRange(c.point.Y, -0.02f, 0.02f));

        // The impact itself is a much larger impulse than resting.
        var impact = ballProbe.collisions.Max(c => c.Impulse.Y);
        // Stopping 1 kg at about 4.4 m/s takes an impulse near 4.4, against 9.81 × 0.02 ≈ 0.196
        // for a step at rest; 2 lies well between them.
        Assert.True(impact > 2f, $"impact impulse {impact}");

        // Lifting the ball away ends the collision on both sides.
        ball.transform.position = new Vector3(0, 5, 0);
        // The teleport itself reports nothing the test can read yet; the steps after it let the
        // engine find the pair apart and send the exits.
        t.Frames(2);
        Assert.Equal("CollisionExit", ballProbe.collisions[^1].Kind);
        Assert.Empty(ballProbe.collisions[^1].Contacts);
        Assert.Equal("CollisionExit", floorProbe.collisions[^1].Kind);
    }

    [Fact]
    public void Destroying_one_side_of_a_collision_gives_the_other_an_exit()
    {
        using var t = NewEngine();
        var floor = Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var floorProbe = floor.AddComponent<ContactProbe>();
        // The ball starts just touching the floor, so contact begins at once and five frames are
        // enough for an enter and some stays.
        var ball = Ball("Ball", new Vector3(0, 0.5f, 0));
        t.Frames(5);
        SceneObject.Destroy(ball);
        t.Frames(3);
        // Folded joins a run of equal messages into one entry with a count, so the whole history
        // becomes three entries. The stay is matched by its start only, because the length of its
        // run is not what is tested.
        var folded = floorProbe.Folded();
        Assert.Equal(3, folded.Count);
        Assert.Equal("CollisionEnter Ball", folded[0]);
        Assert.StartsWith("CollisionStay Ball", folded[1]);
        Assert.Equal("CollisionExit Ball", folded[2]);
    }

    [Fact]
    public void A_body_falling_asleep_on_the_floor_stays_in_contact_without_stays_and_resumes_when_woken()
    {
        using var t = NewEngine();
        Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var crate = Box("Crate", new Vector3(0, 0.3f, 0), new Vector3(0.6f, 0.6f, 0.6f), body: true);
        var rb = crate.GetComponent<Rigidbody>()!;
        var probe = crate.AddComponent<ContactProbe>();
        // Four seconds at rest let the crate fall asleep; the assertion after it makes sure the
        // quiet period below is really measured on a sleeping body.
        t.Frames(200);
        Assert.True(rb.IsSleeping());
        int stays = probe.log.Count;
        t.Frames(20);
        Assert.Equal(stays, probe.log.Count); // asleep: still touching, but quiet

        rb.AddForce(new Vector3(0.5f, 0, 0), ForceMode.VelocityChange);
        t.Frames(5);
        // One enter followed by a single run of stays proves that neither sleeping nor waking
        // broke the contact: an exit or a second enter would add entries. The count is the log's
        // length less the enter, so it also covers the stays from before the sleep.
        Assert.Equal(["CollisionEnter Floor", $"CollisionStay Floor x{probe.log.Count - 1}"], probe.Folded());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void The_reported_impulse_is_the_whole_steps_whatever_the_substeps(int substeps)
    {
        using var t = NewEngine();
        t.Engine.Physics.substepCount = substeps;
        Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var ball = Ball("Ball", new Vector3(0, 0.5f, 0));
        var rb = ball.GetComponent<Rigidbody>()!;
        rb.useGravity = false; // gravity added by hand, as the ball's controller does
        // The whole step's fall speed, 9.81 × 0.02 ≈ 0.196 m/s, is added once per fixed step, not
        // once per substep. The floor has to cancel just that, so a 1 kg ball must report about
        // 0.196 with 1, 2 or 4 substeps.
        ball.AddComponent<Rollway.Testing.ActionBehaviour>().onFixedUpdate = () => rb.velocity += new Vector3(0, -9.81f * Dt, 0);
        var probe = ball.AddComponent<ContactProbe>();
        t.Frames(50);
        Assert.Equal(9.81f * Dt, probe.collisions[^1].Impulse.Y, 3);
    }

    /// <summary>A crate woken after sleeping on the floor: its first stay reports the weight of one step, not what its
    /// pair held from before its sleep, while a ball rolling beside it keeps the step's impulses being added up.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void A_pair_woken_from_sleep_reports_one_steps_impulse_whatever_the_substeps(int substeps)
    {
        using var t = NewEngine();
        t.Engine.Physics.substepCount = substeps;
        Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var crate = Box("Crate", new Vector3(0, 0.3f, 0), new Vector3(0.6f), body: true);
        var rb = crate.GetComponent<Rigidbody>()!;
        var probe = crate.AddComponent<ContactProbe>();
        var ball = Ball("Ball", new Vector3(-5, 0.5f, 5));
        var ballBody = ball.GetComponent<Rigidbody>()!;
        // Setting x speed on each fixed step keeps this ball awake. At 1 unit/s it covers about 12
        // units in the longest run, from x = -5 to about 7, so it stays on the floor, and at z = 5
        // it passes clear of the crate.
        ball.AddComponent<Rollway.Testing.ActionBehaviour>().onFixedUpdate = () => ballBody.velocity = new Vector3(1, ballBody.velocity.Y, 0);
        // Waits only as long as the crate needs, with 600 steps as the cap; the assertion after
        // the loop tells sleep from running out of steps.
        for (int i = 0; i < 600 && !rb.IsSleeping(); i++)
        {
            t.Frame();
        }

        Assert.True(rb.IsSleeping());
        t.Frames(10);
        // Marks where the history ends, so that Skip(before) leaves only what the one step after
        // waking reports. A second callback or a missing one fails Single.
        int before = probe.collisions.Count;
        rb.WakeUp();
        t.Frames(1);

        var stay = Assert.Single(probe.collisions.Skip(before));
        Assert.Equal("CollisionStay", stay.Kind);
        Assert.Equal(9.81f * Dt, stay.Impulse.Y, 3);
    }

    [Fact]
    public void A_ball_rolling_over_many_triangles_of_one_mesh_enters_once_and_exits_once()
    {
        using var t = NewEngine();
        var track = new GameObject("Track");
        track.AddComponent<MeshCollider>().sharedMesh = Grid(6, 4);
        var ball = Ball("Ball", new Vector3(1, 0.5f, 2));
        var rb = ball.GetComponent<Rigidbody>()!;
        var probe = ball.AddComponent<ContactProbe>();
        // Only x and z are driven; y is kept so that gravity still holds the ball on the mesh and
        // pulls it down past the edge. At 6 units/s, 60 steps cover 7.2 units, more than the 5
        // left of the track.
        ball.AddComponent<Rollway.Testing.ActionBehaviour>().onFixedUpdate = () => rb.velocity = new Vector3(6, rb.velocity.Y, 0);
        t.Frames(60); // crosses 5 m of small triangles, then rolls off the end and falls

        // Contacts are reported per pair of colliders, not per triangle, so passing from one
        // triangle to the next must not end the collision and start another.
        Assert.Equal(1, probe.collisions.Count(c => c.Kind == "CollisionEnter"));
        Assert.Equal(1, probe.collisions.Count(c => c.Kind == "CollisionExit"));
        Assert.Equal("CollisionExit", probe.collisions[^1].Kind);
    }

    /// <summary>
    /// Columns are the ice's rule, the slope's rule and the expected friction. Averages give (0.05
    /// + 1) / 2 = 0.525; Minimum wins over Average with 0.05; Maximum wins over Average with 1. In
    /// the third row 0.05 × 1 and the smaller of the two are both 0.05.
    /// </summary>
    public static TheoryData<PhysicMaterialCombine, PhysicMaterialCombine, float> FrictionRules => new()
    {
        // ice rule, slope rule, combined friction of ice 0.05 on slope 1.0
        { PhysicMaterialCombine.Average, PhysicMaterialCombine.Average, 0.525f },
        { PhysicMaterialCombine.Minimum, PhysicMaterialCombine.Average, 0.05f },
        { PhysicMaterialCombine.Multiply, PhysicMaterialCombine.Minimum, 0.05f },
        { PhysicMaterialCombine.Average, PhysicMaterialCombine.Maximum, 1.0f },
    };

    [Theory]
    [MemberData(nameof(FrictionRules))]
    public void Friction_combines_by_the_stronger_rule_of_the_two_materials(PhysicMaterialCombine iceRule, PhysicMaterialCombine slopeRule, float mu)
    {
        using var t = NewEngine();
        var angle = 20f * MathF.PI / 180f;
        var slope = Box("Slope", Vector3.Zero, new Vector3(20, 1, 4));
        slope.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -angle); // falls towards +x
        slope.GetComponent<BoxCollider>()!.sharedMaterial = new PhysicMaterial { dynamicFriction = 1f, frictionCombine = slopeRule };
        var block = Box("Block", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), body: true);
        var normal = Vector3.Transform(Vector3.UnitY, slope.transform.rotation);
        // The offset along the slope's normal is half the slope's thickness plus half the block's,
        // 0.5 + 0.25 = 0.75, and the shared rotation lays face on face, so the block starts
        // without a drop or an overlap.
        block.transform.SetPositionAndRotation(normal * 0.75f, slope.transform.rotation);
        block.GetComponent<BoxCollider>()!.sharedMaterial = new PhysicMaterial { dynamicFriction = 0.05f, frictionCombine = iceRule };
        var rb = block.GetComponent<Rigidbody>()!;
        t.Frames(5);
        // Speed is read after a few settling steps and subtracted later, so the start does not
        // count towards the measured second.
        float v0 = rb.velocity.Length();
        t.Frames(50);
        float gained = rb.velocity.Length() - v0;

        // Sliding: a = g (sin θ − μ cos θ), so over 1 s the speed grows by a; a block sticks when μ ≥ tan θ.
        float expected = MathF.Max(0f, 9.81f * (MathF.Sin(angle) - mu * MathF.Cos(angle)));
        Assert.True(MathF.Abs(gained - expected) < 0.1f + 0.05f * expected, $"speed gained {gained:0.000} m/s, expected {expected:0.000} (mu {mu})");
    }

    /// <summary>
    /// Average gives (0.8 + 0) / 2 = 0.4; Minimum wins over Average with 0; Multiply wins over
    /// Average with 0.8 × 0.5 = 0.4, where the average would be 0.65; Maximum wins over Minimum
    /// with 0.8.
    /// </summary>
    public static TheoryData<float, PhysicMaterialCombine, float, PhysicMaterialCombine, float> BounceRules => new()
    {
        // ball e, rule, floor e, rule, combined e
        { 0.8f, PhysicMaterialCombine.Average, 0f, PhysicMaterialCombine.Average, 0.4f },
        { 0.8f, PhysicMaterialCombine.Minimum, 0f, PhysicMaterialCombine.Average, 0f },
        { 0.8f, PhysicMaterialCombine.Multiply, 0.5f, PhysicMaterialCombine.Average, 0.4f },
        { 0.8f, PhysicMaterialCombine.Maximum, 0f, PhysicMaterialCombine.Minimum, 0.8f },
    };

    [Theory]
    [MemberData(nameof(BounceRules))]
    public void Bounciness_combines_by_rule(float ballE, PhysicMaterialCombine ballRule, float floorE, PhysicMaterialCombine floorRule, float e)
    {
        using var t = NewEngine();
        var floor = Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        floor.GetComponent<BoxCollider>()!.sharedMaterial = new PhysicMaterial { bounciness = floorE, bounceCombine = floorRule };
        var ball = Ball("Ball", new Vector3(0, 0.5f + 2f, 0));
        ball.GetComponent<SphereCollider>()!.sharedMaterial = new PhysicMaterial { bounciness = ballE, bounceCombine = ballRule };
        var rb = ball.GetComponent<Rigidbody>()!;
        // Drag would take speed from both the fall and the rebound and spoil the e² relation.
        rb.drag = 0f;
        float peak = 0f;
        bool falling = true;
        for (int i = 0; i < 120; i++)
        {
            t.Frame();
            // Heights count only once the ball moves up; otherwise the drop height of 2 would be
            // taken as the peak. A ball that never rebounds leaves the peak at 0, which is what e
            // = 0 expects.
            if (falling && rb.velocity.Y > 0.05f)
            {
                falling = false;
            }

            if (!falling)
            {
                peak = MathF.Max(peak, ball.transform.position.Y - 0.5f);
            }
        }

        // Rebound height = e² × drop height.
        float expected = e * e * 2f;
        Assert.True(MathF.Abs(peak - expected) < 0.12f + 0.1f * expected, $"rebound {peak:0.000} m, expected {expected:0.000} m");
    }

    [Fact]
    public void Ignored_pairs_pass_through_each_other_and_collide_again_after_undoing()
    {
        using var t = NewEngine();
        var ledge = Box("Ledge", new Vector3(0, 1f, 0), new Vector3(4, 0.2f, 4));
        Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var ball = Ball("Ball", new Vector3(0, 1.6f, 0), 0.3f);
        var probe = ball.AddComponent<ContactProbe>();
        var physics = t.Engine.Physics;
        t.Frames(50);
        Assert.InRange(ball.transform.position.Y, 1.35f, 1.42f); // resting on the ledge

        // Ignoring while touching parts them at once: the ball falls to the floor.
        physics.IgnoreCollision(ball.GetComponent<SphereCollider>()!, ledge.GetComponent<BoxCollider>()!);
        // The colliders are passed in the opposite order to the call above, so this also checks
        // that the pair has no order.
        Assert.True(physics.GetIgnoreCollision(ledge.GetComponent<BoxCollider>()!, ball.GetComponent<SphereCollider>()!));
        t.Frames(60);
        Assert.InRange(ball.transform.position.Y, 0.27f, 0.31f);
        Assert.Contains("CollisionExit Ledge", probe.log);

        // Restored while apart: dropped from above the ledge again, it lands on it.
        physics.IgnoreCollision(ball.GetComponent<SphereCollider>()!, ledge.GetComponent<BoxCollider>()!, false);
        ball.transform.position = new Vector3(0, 2f, 0);
        t.Frames(60);
        Assert.InRange(ball.transform.position.Y, 1.35f, 1.42f);
    }

    [Theory]
    [InlineData("ledge made a trigger")]
    [InlineData("ball stops detecting collisions")]
    public void A_resting_ball_falls_as_soon_as_its_support_stops_colliding(string change)
    {
        using var t = NewEngine();
        var ledge = Box("Ledge", new Vector3(0, 1f, 0), new Vector3(4, 0.2f, 4));
        Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var ball = Ball("Ball", new Vector3(0, 1.6f, 0), 0.3f);
        t.Frames(50);
        Assert.InRange(ball.transform.position.Y, 1.35f, 1.42f);
        // Both changes hit a contact that already exists, so they must act on it and not only on
        // pairs found later. The final check is only an upper bound, since the ball may end on the
        // floor in one case and fall past it in the other.
        if (change.StartsWith("ledge"))
        {
            ledge.GetComponent<BoxCollider>()!.isTrigger = true;
        }
        else
        {
            ball.GetComponent<Rigidbody>()!.detectCollisions = false;
        }

        t.Frames(30);
        Assert.True(ball.transform.position.Y < 1.2f, $"still at {ball.transform.position.Y}");
    }

    [Fact]
    public void The_layer_matrix_lets_layers_pass_through_each_other_and_hides_triggers()
    {
        using var t = NewEngine();
        var physics = t.Engine.Physics;
        var floor = Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        floor.layer = 3;
        var zone = Trigger("Zone", new Vector3(0, 3, 0), Vector3.One);
        zone.layer = 3;
        // The ball starts inside the zone and above the floor, both on layer 3, so one run tests a
        // trigger and a solid collider against the same ignored layer pair.
        var ball = Ball("Ball", new Vector3(0, 3f, 0), 0.25f);
        ball.layer = 8;
        var probe = ball.AddComponent<ContactProbe>();
        physics.IgnoreLayerCollision(8, 3);
        Assert.True(physics.GetIgnoreLayerCollision(3, 8));
        t.Frames(60);
        Assert.True(ball.transform.position.Y < -1f, "the ball fell through the floor");
        Assert.Empty(probe.log);

        physics.IgnoreLayerCollision(8, 3, false);
        ball.transform.position = new Vector3(0, 1, 0);
        // After 1.2 s of free fall the ball moves at more than 11 m/s; moving it back does not
        // stand for stopping it, so its speed is cleared before the landing is tested.
        ball.GetComponent<Rigidbody>()!.velocity = Vector3.Zero;
        t.Frames(60);
        Assert.InRange(ball.transform.position.Y, 0.2f, 0.26f);

        // Moving the resting ball to a layer the floor ignores drops it through.
        physics.IgnoreLayerCollision(9, 3);
        ball.layer = 9;
        t.Frames(30);
        Assert.True(ball.transform.position.Y < 0f, $"still at {ball.transform.position.Y}");
    }
}
