/*
 * Checks which enter, stay and exit callbacks a trigger gives, and to whom, as bodies cross it,
 * sleep, change size or leave the world. A test makes the engine first, builds its scene with the
 * PhysicsKit helpers, attaches ContactProbe behaviours that log what they hear, and then runs
 * frames. Folded() turns a run of equal log lines into one entry with a count, such as
 * "TriggerStay Zone x4", and leaves a lone line without one. A frame is one physics step of 0.02
 * s, so n frames inside a zone read as one enter and n - 1 stays.
 */
using System.Numerics;
using Rollway.Engine.Physics;
using Rollway.Testing;
using static Rollway.Engine.Tests.Physics.PhysicsKit;

namespace Rollway.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>A body pushed through a 1 m static trigger at 4 m/s (no gravity): what each side hears.</summary>
    public static TheoryData<string> Movers => ["dynamic ball", "kinematic box (MovePosition)", "kinematic ball (velocity)"];

    /// <summary>
    /// The enter takes the first overlapping step, so there is one stay fewer than steps spent
    /// inside. 1.5 m at 0.08 m per step is 18.75 steps, hence 18 or 19 inside depending on where
    /// they fall, and 17 or 18 stays.
    /// </summary>
    [Theory]
    [MemberData(nameof(Movers))]
    public void A_body_crossing_a_static_trigger_gives_enter_stays_exit_on_both_sides(string mover)
    {
        using var t = NewEngine();
        var zone = Trigger("Zone", new Vector3(0, 0, 0), Vector3.One);
        var zoneProbe = zone.AddComponent<ContactProbe>();
        GameObject body = mover.StartsWith("kinematic box")
            ? Box("Mover", new Vector3(-3, 0, 0), new Vector3(0.5f, 0.5f, 0.5f), body: true, kinematic: true)
            : Ball("Mover", new Vector3(-3, 0, 0), 0.25f);
        var rb = body.GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        rb.isKinematic = mover.StartsWith("kinematic");
        var probe = body.AddComponent<ContactProbe>();
        var drive = body.AddComponent<ActionBehaviour>();
        drive.onFixedUpdate = () =>
        {
            if (mover.Contains("MovePosition"))
            {
                rb.MovePosition(rb.position + new Vector3(4 * Dt, 0, 0));
            }
            else
            {
                rb.velocity = new Vector3(4, 0, 0);
            }
        };

        t.Frames(100); // 8 m: from x = -3 to x = 5

        // Overlap while |x| < 0.5 + 0.25: 1.5 m at 0.08 m per step.
        var folded = probe.Folded();
        Assert.Equal(3, folded.Count);
        Assert.Equal("TriggerEnter Zone", folded[0]);
        Assert.Matches(@"^TriggerStay Zone x1[78]$", folded[1]);
        Assert.Equal("TriggerExit Zone", folded[2]);
        // The raw logs are compared line by line: both sides must hear the same events in the same
        // order and number.
        Assert.Equal(probe.log.Select(l => l.Replace("Zone", "Mover")), zoneProbe.log);
        Assert.Empty(probe.collisions);
        // In the MovePosition case nothing here writes a velocity, so this also needs the engine
        // to report 4 m/s from the moves.
        Assert.Equal(4f, rb.velocity.X, 4); // a trigger never pushes
    }

    /// <summary>
    /// Resizing in every step must not end and restart the pair. The largest radius, 0.5, is well
    /// under the zone's half width of 1.5, so an exit could come from the resizing alone.
    /// </summary>
    [Fact]
    public void A_ball_that_grows_and_shrinks_inside_a_trigger_stays_inside_it_and_is_hit_at_its_new_size()
    {
        using var t = NewEngine();
        var zone = Trigger("Zone", Vector3.Zero, new Vector3(3, 3, 3));
        var zoneProbe = zone.AddComponent<ContactProbe>();
        var ball = Ball("Ball", Vector3.Zero, 0.2f);
        ball.GetComponent<Rigidbody>()!.useGravity = false;
        var sphere = ball.GetComponent<SphereCollider>()!;
        var drive = ball.AddComponent<ActionBehaviour>();
        int step = 0;
        drive.onFixedUpdate = () =>
        {
            // Up to 0.5 over 30 steps, then back down to 0.3.
            step++;
            // Step 30 gives 0.2 + 0.3 = 0.5, step 45 gives 0.5 - 0.15 = 0.35, and from step 50 on
            // the lower bound holds it at 0.3.
            sphere.radius = step <= 30 ? 0.2f + 0.01f * step : MathF.Max(0.3f, 0.5f - 0.01f * (step - 30));
        };

        t.Frames(45);
        // The zone's near face at x = -1.5 would stop the ray after 3.5 m; ignoring triggers lets
        // it go on to the ball, 5 - 0.35 = 4.65 m away.
        Assert.True(t.Engine.Physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, out var hit, 10f, triggers: QueryTriggerInteraction.Ignore));
        Assert.Equal(5f - sphere.radius, hit.distance, 2);

        t.Frames(20);
        Assert.Equal(["TriggerEnter Ball", $"TriggerStay Ball x{zoneProbe.log.Count - 1}"], zoneProbe.Folded());
        Assert.True(t.Engine.Physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, out hit, 10f, triggers: QueryTriggerInteraction.Ignore));
        Assert.Equal(4.7f, hit.distance, 2);
    }

    /// <summary>
    /// Falling asleep must not look like leaving. The crate starts with its bottom at y = 1.25,
    /// above the zone's top at y = 1, falls in and rests on the floor with its centre at y = 0.25.
    /// </summary>
    [Fact]
    public void A_crate_asleep_inside_a_trigger_stays_inside()
    {
        using var t = NewEngine();
        Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var zone = Trigger("Zone", new Vector3(0, 0.5f, 0), new Vector3(3, 1, 3));
        var zoneProbe = zone.AddComponent<ContactProbe>();
        var crate = Box("Crate", new Vector3(0, 1.5f, 0), new Vector3(0.5f, 0.5f, 0.5f), body: true);
        t.Frames(250); // 5 s: lands, settles, sleeps

        Assert.True(crate.GetComponent<Rigidbody>()!.IsSleeping());
        var folded = zoneProbe.Folded();
        Assert.Equal(2, folded.Count);
        Assert.Equal("TriggerEnter Crate", folded[0]);
        Assert.StartsWith("TriggerStay Crate x", folded[1]);
    }

    /// <summary>
    /// The sweeper covers 0.06 m a step, from x = -4 to x = 5 in 150 steps. It overlaps the crate
    /// while |x| &lt; 0.5 + 0.3, so it goes in and comes out within the run.
    /// </summary>
    [Fact]
    public void A_kinematic_trigger_sweeping_over_a_sleeping_crate_reports_it_and_leaves_it_alone()
    {
        using var t = NewEngine();
        Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var crate = Box("Crate", new Vector3(0, 0.3f, 0), new Vector3(0.6f, 0.6f, 0.6f), body: true);
        var crateProbe = crate.AddComponent<ContactProbe>();
        t.Frames(150);
        Assert.True(crate.GetComponent<Rigidbody>()!.IsSleeping());
        var rest = crate.transform.position;

        var sweeper = Trigger("Sweeper", new Vector3(-4, 0.5f, 0), new Vector3(1, 1, 1));
        var rb = sweeper.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        sweeper.AddComponent<ActionBehaviour>().onFixedUpdate = () => rb.MovePosition(rb.position + new Vector3(3f * Dt, 0, 0));
        t.Frames(150); // 9 m

        // The crate also touches the floor, so other contact lines are left out. Folding comes
        // first: stays broken up by another line would give more than three entries.
        var triggers = crateProbe.Folded().Where(l => l.StartsWith("Trigger")).ToList();
        Assert.Equal(3, triggers.Count);
        Assert.Equal("TriggerEnter Sweeper", triggers[0]);
        Assert.StartsWith("TriggerStay Sweeper x", triggers[1]);
        Assert.Equal("TriggerExit Sweeper", triggers[2]);
        Assert.True(Vector3.Distance(rest, crate.transform.position) < 1e-4f);
    }

    /// <summary>
    /// The zone is the trigger here; the child carries a plain sphere belonging to its parent's
    /// Rigidbody. The object with the collider and the one with the body must each hear the events.
    /// </summary>
    [Fact]
    public void Callbacks_reach_the_body_object_when_the_trigger_sits_on_a_child()
    {
        using var t = NewEngine();
        var zone = Trigger("Zone", Vector3.Zero, Vector3.One);
        var root = new GameObject("Root");
        root.transform.position = new Vector3(0, 3, 0);
        var rb = root.AddComponent<Rigidbody>();
        rb.useGravity = false;
        var rootProbe = root.AddComponent<ContactProbe>();
        var child = new GameObject("Child");
        child.transform.SetParent(root.transform);
        // Set after SetParent because it is relative to the parent: 3 - 3 = 0 puts the sphere at
        // the zone's centre, while the root stays 3 m above it.
        child.transform.localPosition = new Vector3(0, -3, 0); // inside the zone
        child.AddComponent<SphereCollider>().radius = 0.2f;
        var childProbe = child.AddComponent<ContactProbe>();
        t.Frames(3);

        Assert.Equal(["TriggerEnter Zone", "TriggerStay Zone x2"], rootProbe.Folded());
        Assert.Equal(["TriggerEnter Zone", "TriggerStay Zone x2"], childProbe.Folded());
        Assert.Same(rb, child.GetComponent<SphereCollider>()!.attachedRigidbody);
    }

    /// <summary>
    /// What the engine does when a pair ends because one side leaves the world: the exit is delivered at the next
    /// physics step to the behaviours still active on either object (a deactivated object hears nothing).
    /// </summary>
    public static TheoryData<string, string[], string[]> Departures => new()
    {
        { "zone collider disabled", ["TriggerEnter Zone", "TriggerStay Zone x4", "TriggerExit Zone"], ["TriggerEnter Ball", "TriggerStay Ball x4", "TriggerExit Ball"] },
        { "ball object deactivated", ["TriggerEnter Zone", "TriggerStay Zone x4"], ["TriggerEnter Ball", "TriggerStay Ball x4", "TriggerExit Ball"] },
        { "ball destroyed", ["TriggerEnter Zone", "TriggerStay Zone x4"], ["TriggerEnter Ball", "TriggerStay Ball x4", "TriggerExit Ball"] },
        { "zone made solid", ["TriggerEnter Zone", "TriggerStay Zone x4", "TriggerExit Zone"], ["TriggerEnter Ball", "TriggerStay Ball x4", "TriggerExit Ball"] },
    };

    /// <summary>
    /// Five frames give an enter and four stays. The change then falls between frames, and the five
    /// frames after it may add an exit but no further stay. A probe can still be read when its
    /// object is inactive or destroyed, since the test holds the C# object.
    /// </summary>
    [Theory]
    [MemberData(nameof(Departures))]
    public void Leaving_the_world_inside_a_trigger_ends_the_pair_with_an_exit(string change, string[] ballHears, string[] zoneHears)
    {
        using var t = NewEngine();
        var zone = Trigger("Zone", Vector3.Zero, new Vector3(2, 2, 2));
        var zoneProbe = zone.AddComponent<ContactProbe>();
        var ball = Ball("Ball", Vector3.Zero, 0.25f);
        ball.GetComponent<Rigidbody>()!.useGravity = false;
        var ballProbe = ball.AddComponent<ContactProbe>();
        t.Frames(5);

        switch (change)
        {
            case "zone collider disabled":
                zone.GetComponent<BoxCollider>()!.enabled = false;
                break;
            case "ball object deactivated":
                ball.SetActive(false);
                break;
            case "ball destroyed":
                SceneObject.Destroy(ball);
                break;
            default:
                zone.GetComponent<BoxCollider>()!.isTrigger = false; // now a solid box around the ball: a trigger pair no more
                break;
        }

        t.Frames(5);
        Assert.Equal(ballHears, ballProbe.Folded().Where(l => l.StartsWith("Trigger")));
        Assert.Equal(zoneHears, zoneProbe.Folded().Where(l => l.StartsWith("Trigger")));
    }

    /// <summary>
    /// Game code changes the zones while a ball is on its way (at 4 m/s along x from x = -3, no gravity): the ball
    /// meets the zone where it is when it gets there, not where it was.
    /// </summary>
    public static TheoryData<string, bool> ZoneChanges => new()
    {
        { "zone moved onto the path", true },
        { "zone moved off the path", false },
        { "zone grown down onto the path", true },
        { "zone added while the ball rolls", true },
        { "a zone listed before it disabled", true },
        { "a zone listed before it made solid", true },
    };

    /// <summary>
    /// When the change is made the ball has gone 5 * 0.08 = 0.4 m, to x = -2.6, still short of x =
    /// -0.75 where it would first touch a zone at the origin.
    /// </summary>
    [Theory]
    [MemberData(nameof(ZoneChanges))]
    public void A_ball_meets_a_zone_where_game_code_last_put_it(string change, bool meets)
    {
        using var t = NewEngine();
        // Made before Zone and out of reach, as the ball ends at x = 5. Two cases disable it or
        // make it solid, to check that Zone is still met once the trigger made before it is gone.
        var first = Trigger("First", new Vector3(20, 0, 0), Vector3.One);
        GameObject? zone = change switch
        {
            "zone moved onto the path" => Trigger("Zone", new Vector3(0, 0, 6), Vector3.One),
            "zone grown down onto the path" => Trigger("Zone", new Vector3(0, 4, 0), Vector3.One),
            "zone added while the ball rolls" => null,
            _ => Trigger("Zone", Vector3.Zero, Vector3.One),
        };
        var ball = Ball("Ball", new Vector3(-3, 0, 0), 0.25f);
        var rb = ball.GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        var probe = ball.AddComponent<ContactProbe>();
        ball.AddComponent<ActionBehaviour>().onFixedUpdate = () => rb.velocity = new Vector3(4, 0, 0);
        t.Frames(5);

        switch (change)
        {
            case "zone moved onto the path":
                zone!.transform.position = Vector3.Zero;
                break;
            case "zone moved off the path":
                zone!.transform.position = new Vector3(0, 0, 6);
                break;
            case "zone grown down onto the path":
                // The centre stays at y = 4, so a height of 9 spans -0.5 to 8.5 and takes in the
                // path at y = 0; before, the zone ended at 3.5.
                zone!.GetComponent<BoxCollider>()!.size = new Vector3(1, 9, 1);
                break;
            case "zone added while the ball rolls":
                Trigger("Zone", Vector3.Zero, Vector3.One);
                break;
            case "a zone listed before it disabled":
                first.GetComponent<BoxCollider>()!.enabled = false;
                break;
            default:
                first.GetComponent<BoxCollider>()!.isTrigger = false;
                break;
        }

        t.Frames(95); // on to x = 5
        if (meets)
        {
            var folded = probe.Folded();
            Assert.Equal(3, folded.Count);
            Assert.Equal("TriggerEnter Zone", folded[0]);
            Assert.Matches(@"^TriggerStay Zone x1[78]$", folded[1]);
            Assert.Equal("TriggerExit Zone", folded[2]);
        }
        else
        {
            Assert.Empty(probe.log);
        }
    }

    /// <summary>
    /// An exception in one behaviour must not keep the event from the next. The engine is built
    /// with rethrow: false so that the test runs on and finds the exception in the log.
    /// </summary>
    [Fact]
    public void A_failing_callback_is_logged_and_the_others_still_hear_including_disabled_behaviours()
    {
        using var t = new TestEngine(frameTime: Dt, fixedDeltaTime: Dt, rethrow: false);
        var zone = Trigger("Zone", Vector3.Zero, new Vector3(2, 2, 2));
        zone.AddComponent<Thrower>();
        var quiet = zone.AddComponent<ContactProbe>();
        quiet.enabled = false; // a disabled behaviour still hears, so it can switch itself on
        var ball = Ball("Ball", Vector3.Zero, 0.25f);
        ball.GetComponent<Rigidbody>()!.useGravity = false;
        t.Frames(3);

        Assert.Equal(["TriggerEnter Ball", "TriggerStay Ball x2"], quiet.Folded());
        Assert.Contains(t.Logs.Lines, e => e.Message.Contains("OnTriggerEnter") && e.Message.Contains("Thrower"));
    }

    private sealed class Thrower : Behaviour
    {
        protected override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("zone broke");
    }

    /// <summary>
    /// The ball stays put, so the events come from the zone's state alone. Two frames each give an
    /// enter and a stay, then an exit followed by silence, then an enter and a stay again.
    /// </summary>
    [Fact]
    public void Re_enabling_a_zone_around_a_resting_body_enters_again()
    {
        using var t = NewEngine();
        var zone = Trigger("Zone", Vector3.Zero, new Vector3(2, 2, 2));
        var ball = Ball("Ball", Vector3.Zero, 0.25f);
        ball.GetComponent<Rigidbody>()!.useGravity = false;
        var probe = ball.AddComponent<ContactProbe>();
        t.Frames(2);
        zone.SetActive(false);
        t.Frames(2);
        zone.SetActive(true);
        t.Frames(2);
        Assert.Equal(["TriggerEnter Zone", "TriggerStay Zone", "TriggerExit Zone", "TriggerEnter Zone", "TriggerStay Zone"], probe.Folded());
    }

    /// <summary>
    /// Wall and Zone overlap from the start, but neither has a body, so no pair is made. The ball
    /// waits at x = 10, far beyond the zone's face at x = 1.
    /// </summary>
    [Fact]
    public void Static_colliders_never_pair_with_static_triggers_but_a_teleported_body_does()
    {
        using var t = NewEngine();
        var zone = Trigger("Zone", Vector3.Zero, new Vector3(2, 2, 2));
        var zoneProbe = zone.AddComponent<ContactProbe>();
        Box("Wall", Vector3.Zero, Vector3.One);
        var ball = Ball("Ball", new Vector3(10, 0, 0), 0.25f);
        ball.GetComponent<Rigidbody>()!.isKinematic = true; // never moves by itself, so never awake
        t.Frames(3);
        Assert.Empty(zoneProbe.log);

        // Writing the transform puts the ball inside without crossing the zone's face. The next
        // step must find the overlap, and the wall in the same place still adds no line.
        ball.transform.position = Vector3.Zero;
        t.Frames(3);
        Assert.Equal(["TriggerEnter Ball", "TriggerStay Ball x2"], zoneProbe.Folded());
    }
}
