using System.Numerics;
using Rollway.Engine.Physics;
using Rollway.Testing;
using static Rollway.Engine.Tests.Physics.PhysicsKit;

namespace Rollway.Engine.Tests.Physics;

/// <summary>Steps leave resting bodies alone; what wakes them, moves them or reads them must still reach them.</summary>
public class SleepingBodyTests
{
    private static Rigidbody Crate(Vector3 position, bool interpolate)
    {
        var rb = Box("Crate", position, new Vector3(0.6f), body: true).GetComponent<Rigidbody>()!;
        rb.interpolation = interpolate ? RigidbodyInterpolation.Interpolate : RigidbodyInterpolation.None;
        return rb;
    }

    /// <summary>The transform shows the simulated pose (to the rounding of the transform's own normalising).</summary>
    private static void AssertPose(Rigidbody rb)
    {
        Assert.True(Vector3.Distance(rb.position, rb.transform.position) < 1e-5f, $"drawn at {rb.transform.position}, simulated at {rb.position}");
        Assert.True(MathF.Abs(Quaternion.Dot(rb.rotation, rb.transform.rotation)) > 0.999999f);
    }

    private static void RunUntilAsleep(TestEngine t, Rigidbody rb, int limit = 600)
    {
        for (int i = 0; i < limit && !rb.IsSleeping(); i++)
        {
            t.Frame();
        }

        Assert.True(rb.IsSleeping());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_body_that_falls_asleep_shows_its_resting_pose_and_is_then_left_alone(bool interpolate)
    {
        // Frames of a third of a step, so the interpolation blends at changing factors while the crate settles.
        using var t = new TestEngine(frameTime: Dt / 3f, fixedDeltaTime: Dt);
        Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var rb = Crate(new Vector3(0, 1.2f, 0), interpolate);
        rb.transform.rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f); // lands on an edge and tumbles
        RunUntilAsleep(t, rb);
        t.Frames(9); // the steps after the last one in which it moved

        AssertPose(rb);
        ulong revision = rb.transform.Revision;
        t.Frames(300);
        Assert.Equal(revision, rb.transform.Revision);
        Assert.True(rb.IsSleeping());
    }

    public static TheoryData<string, bool> Wakers => new()
    {
        { "a ball rolling into it", false },
        { "a ball rolling into it", true },
        { "an impulse", false },
        { "an impulse", true },
        { "a velocity set by code", true },
        { "a kinematic pusher moved by code", false },
        { "a kinematic pusher moved by code", true },
        { "its transform moved by code", false },
        { "its transform moved by code", true },
        { "the floor moved away by code", true },
    };

    [Theory]
    [MemberData(nameof(Wakers))]
    public void A_sleeping_body_woken_moves_its_transform_again_and_comes_to_rest_where_it_stops(string waker, bool interpolate)
    {
        using var t = NewEngine();
        var floor = Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30));
        var rb = Crate(new Vector3(0, 0.3f, 0), interpolate);
        RunUntilAsleep(t, rb);
        var rest = rb.transform.position;
        t.Frames(10);

        switch (waker)
        {
            case "a ball rolling into it":
                var ball = Ball("Ball", new Vector3(-3, 0.3f, 0), 0.3f).GetComponent<Rigidbody>()!;
                ball.mass = 5f;
                ball.velocity = new Vector3(6, 0, 0);
                break;
            case "an impulse":
                rb.AddForce(new Vector3(4, 0, 0), ForceMode.Impulse);
                break;
            case "a velocity set by code":
                rb.velocity = new Vector3(4, 0, 0);
                break;
            case "a kinematic pusher moved by code":
                var pusher = Box("Pusher", new Vector3(-1, 0.3f, 0), new Vector3(0.6f), body: true, kinematic: true).GetComponent<Rigidbody>()!;
                var drive = pusher.gameObject.AddComponent<ActionBehaviour>();
                int steps = 0;
                drive.onFixedUpdate = () =>
                {
                    if (steps++ < 40)
                    {
                        pusher.MovePosition(pusher.position + new Vector3(3 * Dt, 0, 0));
                    }
                };
                break;
            case "its transform moved by code":
                rb.transform.position = rest + new Vector3(2, 1, 0);
                break;
            default:
                floor.transform.position = new Vector3(0, -5.5f, 0);
                break;
        }

        t.Frames(40);
        Assert.False(rb.IsSleeping());
        Assert.True(Vector3.Distance(rest, rb.position) > 0.05f, $"still at {rb.position}");
        Assert.True(Vector3.Distance(rest, rb.transform.position) > 0.05f, $"drawn still at {rb.transform.position}");

        if (waker.StartsWith("the floor"))
        {
            return; // falls for ever
        }

        RunUntilAsleep(t, rb);
        t.Frames(3);
        AssertPose(rb);
        Assert.True(Vector3.Distance(rest, rb.transform.position) > 0.3f);
    }

    [Fact]
    public void A_step_visits_the_awake_bodies_only_and_allocates_nothing()
    {
        using var t = NewEngine();
        Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60));
        var crates = new List<Rigidbody>();
        for (int i = 0; i < 10; i++)
        {
            for (int k = 0; k < 10; k++)
            {
                crates.Add(Crate(new Vector3(-18 + i * 4, 0.3f, -18 + k * 4), interpolate: (i + k) % 2 == 0));
            }
        }

        var zone = Trigger("Zone", new Vector3(-18, 0.5f, -18), new Vector3(3, 1, 3));
        var stays = zone.AddComponent<StayCounter>();
        t.Frames(150);
        Assert.All(crates, c => Assert.True(c.IsSleeping()));

        // A ball floats to and fro on a clear lane between the rows (clear of the floor too: the library's own contact
        // bookkeeping allocates now and then as contacts come and go).
        var ball = Ball("Ball", new Vector3(-16, 0.5f, 0), 0.3f).GetComponent<Rigidbody>()!;
        ball.useGravity = false;
        var drive = ball.gameObject.AddComponent<ActionBehaviour>();
        int step = 0;
        drive.onFixedUpdate = () => ball.velocity = new Vector3(((step++ / 100) % 2 == 0 ? 3 : -3), 0, 0);
        t.Frames(20);

        Assert.InRange(t.Engine.Physics.VisitedBodyCount, 1, 3);
        Assert.Equal(0, SteadyAllocation.Bytes(() => t.Frames(100)));
        Assert.All(crates, c => Assert.True(c.IsSleeping()));

        // The crate resting in the zone is still reported inside it every step.
        Assert.Equal((1, 0), (stays.enters, stays.exits));
        int before = stays.stays;
        t.Frames(10);
        Assert.Equal(before + 10, stays.stays);
    }

    /// <summary>A ball floating along a row of zones, each with a listener, meets a new one in every window: meeting
    /// a zone for the first time allocates nothing either (what a pair needs is ready before play).</summary>
    [Fact]
    public void A_ball_meeting_zones_for_the_first_time_allocates_nothing()
    {
        using var t = NewEngine();
        var counters = new List<StayCounter>();
        for (int i = 0; i < 12; i++)
        {
            counters.Add(Trigger($"Zone {i}", new Vector3(-2 + 1.5f * i, 0, 0), Vector3.One).AddComponent<StayCounter>());
        }

        var ball = Ball("Ball", new Vector3(-4, 0, 0), 0.2f).GetComponent<Rigidbody>()!;
        ball.useGravity = false;
        ball.gameObject.AddComponent<ActionBehaviour>().onFixedUpdate = () => ball.velocity = new Vector3(3, 0, 0);
        t.Frames(60); // through the first zone, to x = -0.4
        Assert.Equal(0, counters[2].enters);

        Assert.Equal(0, SteadyAllocation.Bytes(() => t.Frames(25))); // 1.5 m: a new zone in each window
        Assert.Equal(1, counters[2].enters);
    }

    /// <summary>Many balls floating into one zone at once (props tumbling into a finish area): the zone's own list of
    /// pairs holds them all without growing in play. The first group, through its own zone, warms the code up; the next
    /// two, each through a zone of its own, are measured. The runtime may allocate once on a busy machine (a method
    /// tiered up late), which lands in one group's passage; a zone that grows shows in both, so the lesser counts.</summary>
    [Fact]
    public void Many_bodies_entering_one_zone_allocates_nothing()
    {
        using var t = NewEngine();
        var zones = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 10), new Vector3(0, 0, 20) }
            .Select((at, i) => Trigger($"Zone {i}", at, new Vector3(2, 2, 2)).AddComponent<StayCounter>()).ToArray();
        for (int i = 0; i < 72; i++)
        {
            int group = i / 24;
            var ball = Ball($"Ball {i}", new Vector3(-3.5f - 6 * group, -0.8f + 0.07f * (i % 24), 10 * group - 0.8f + 0.07f * (i % 5)), 0.02f)
                .GetComponent<Rigidbody>()!;
            ball.useGravity = false;
            ball.gameObject.AddComponent<ActionBehaviour>().onFixedUpdate = () => ball.velocity = new Vector3(2, 0, 0);
        }

        t.Frames(200); // the first group through its zone and out, the others on their way
        Assert.Equal((24, 24, 0, 0), (zones[0].enters, zones[0].exits, zones[1].enters, zones[2].enters));

        long least = long.MaxValue;
        for (int passage = 1; passage <= 2; passage++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            t.Frames(250);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Equal((24, 24), (zones[passage].enters, zones[passage].exits));
        }

        Assert.Equal(0, least);
    }

    private sealed class StayCounter : Behaviour
    {
        public int enters;
        public int stays;
        public int exits;

        protected override void OnTriggerEnter(Collider other) => enters++;

        protected override void OnTriggerStay(Collider other) => stays++;

        protected override void OnTriggerExit(Collider other) => exits++;
    }

    [Fact]
    public void A_collider_moved_on_a_sleeping_body_is_rebuilt_where_it_now_is()
    {
        using var t = NewEngine();
        Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var rb = Crate(new Vector3(0, 0.3f, 0), interpolate: false);
        var arm = new GameObject("Arm");
        arm.transform.SetParent(rb.transform, false);
        arm.transform.localPosition = new Vector3(0, 0, 0);
        arm.AddComponent<BoxCollider>().size = new Vector3(0.2f);
        RunUntilAsleep(t, rb);

        var zone = Trigger("Zone", new Vector3(0, 0.3f, 5), new Vector3(1, 1, 1));
        var zoneProbe = zone.AddComponent<ContactProbe>();
        t.Frames(5);
        Assert.Empty(zoneProbe.log);

        arm.transform.localPosition = new Vector3(0, 0, 5); // reaches into the zone
        t.Frames(3);
        Assert.Equal("TriggerEnter Arm", zoneProbe.log[0]);
    }
}
