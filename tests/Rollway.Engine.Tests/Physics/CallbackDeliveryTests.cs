using System.Numerics;
using Rollway.Engine.Physics;
using Rollway.Testing;
using static Rollway.Engine.Tests.Physics.PhysicsKit;

namespace Rollway.Engine.Tests.Physics;

/// <summary>Who hears a pair's callbacks when listeners come and go, and pairs asleep that a callback ends.</summary>
public class CallbackDeliveryTests
{
    public static TheoryData<string> ListenerChanges => ["added", "disabled", "destroyed"];

    /// <summary>A ball resting in a zone on a floor, with trigger and collision pairs already formed; then the zone's
    /// and the floor's listener changes. A disabled behaviour still hears (it may switch itself on); a destroyed one
    /// does not, and one added hears the very next step.</summary>
    [Theory]
    [MemberData(nameof(ListenerChanges))]
    public void A_listener_changed_after_the_pair_formed_hears_from_the_next_step(string change)
    {
        using var t = NewEngine();
        var floor = Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var zone = Trigger("Zone", new Vector3(0, 0.5f, 0), new Vector3(3, 1, 3));
        var ball = Ball("Ball", new Vector3(0, 0.25f, 0), 0.25f);
        var rb = ball.GetComponent<Rigidbody>()!;
        ball.AddComponent<ActionBehaviour>().onFixedUpdate = () => rb.velocity = new Vector3(0.2f, rb.velocity.Y, 0); // stays awake
        ContactProbe? zoneProbe = change == "added" ? null : zone.AddComponent<ContactProbe>();
        ContactProbe? floorProbe = change == "added" ? null : floor.AddComponent<ContactProbe>();
        t.Frames(10);

        switch (change)
        {
            case "added":
                zoneProbe = zone.AddComponent<ContactProbe>();
                floorProbe = floor.AddComponent<ContactProbe>();
                break;
            case "disabled":
                zoneProbe!.enabled = false;
                floorProbe!.enabled = false;
                break;
            default:
                SceneObject.Destroy(zoneProbe!);
                SceneObject.Destroy(floorProbe!);
                break;
        }

        int zoneBefore = zoneProbe!.log.Count;
        int floorBefore = floorProbe!.log.Count;
        t.Frames(3);

        var zoneHeard = zoneProbe.log.Skip(zoneBefore).ToList();
        var floorHeard = floorProbe.log.Skip(floorBefore).ToList();
        if (change == "destroyed")
        {
            Assert.Empty(zoneHeard);
            Assert.Empty(floorHeard);
        }
        else
        {
            Assert.Equal(["TriggerStay Ball", "TriggerStay Ball", "TriggerStay Ball"], zoneHeard);
            Assert.Equal(["CollisionStay Ball", "CollisionStay Ball", "CollisionStay Ball"], floorHeard);
        }
    }

    [Fact]
    public void A_sleeping_pair_that_a_callback_ends_exits_in_the_same_step_as_before()
    {
        // The ball's pair with the floor forms first; the crate lands later and falls asleep. A collision callback of
        // the ball's pair switches the crate's collider off: its pair with the floor comes later in the order, so its
        // exit goes out in the same step, although neither of its bodies is awake.
        using var t = NewEngine();
        var floor = Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var floorProbe = floor.AddComponent<ContactProbe>();
        var ball = Ball("Ball", new Vector3(-5, 0.25f, 0), 0.25f);
        var rb = ball.GetComponent<Rigidbody>()!;
        ball.AddComponent<ActionBehaviour>().onFixedUpdate = () => rb.velocity = new Vector3(0.2f, rb.velocity.Y, 0);
        t.Frames(5);
        var crate = Box("Crate", new Vector3(5, 0.4f, 0), new Vector3(0.6f), body: true);
        for (int i = 0; i < 600 && !crate.GetComponent<Rigidbody>()!.IsSleeping(); i++)
        {
            t.Frame();
        }

        Assert.True(crate.GetComponent<Rigidbody>()!.IsSleeping());
        var switcher = ball.AddComponent<SwitchOnCollision>();
        switcher.target = crate.GetComponent<BoxCollider>()!;
        t.Frames(2);

        var exit = Assert.Single(floorProbe.collisions, c => c.Kind == "CollisionExit");
        Assert.Equal("Crate", exit.Other);
        Assert.Equal(switcher.switchedAt, exit.Step);
    }

    /// <summary>
    /// A zone's enter callback changes listeners while the enter is going out: a listener it adds hears that same
    /// enter, on the zone's object or on the ball's (whose side hears after the zone's); one it destroys at once,
    /// further down the zone's components, hears nothing, and neither does one on the ball it deactivates.
    /// </summary>
    public static TheoryData<string, string[]> ChangesDuringAnEnter => new()
    {
        { "added to the zone", ["TriggerEnter Ball", "TriggerStay Ball x2"] },
        { "added to the ball", ["TriggerEnter Zone", "TriggerStay Zone x2"] },
        { "destroyed on the zone", [] },
        { "ball deactivated", [] },
    };

    [Theory]
    [MemberData(nameof(ChangesDuringAnEnter))]
    public void A_listener_changed_by_an_enter_callback_hears_that_enter_or_nothing(string change, string[] heard)
    {
        using var t = NewEngine();
        var zone = Trigger("Zone", Vector3.Zero, new Vector3(2, 2, 2));
        var changer = zone.AddComponent<ChangeOnEnter>();
        var doomed = zone.AddComponent<ContactProbe>();
        var ball = Ball("Ball", Vector3.Zero, 0.25f);
        ball.GetComponent<Rigidbody>()!.useGravity = false;
        ContactProbe? probe = change switch
        {
            "destroyed on the zone" => doomed,
            "ball deactivated" => ball.AddComponent<ContactProbe>(),
            _ => null,
        };
        changer.change = () =>
        {
            switch (change)
            {
                case "added to the zone":
                    probe = zone.AddComponent<ContactProbe>();
                    break;
                case "added to the ball":
                    probe = ball.AddComponent<ContactProbe>();
                    break;
                case "ball deactivated":
                    ball.SetActive(false);
                    break;
                default:
                    SceneObject.DestroyImmediate(doomed);
                    break;
            }
        };
        t.Frames(3);

        Assert.NotNull(probe);
        Assert.Equal(heard, probe.Folded());
    }

    private sealed class ChangeOnEnter : Behaviour
    {
        public Action? change;

        protected override void OnTriggerEnter(Collider other) => change?.Invoke();
    }

    private sealed class SwitchOnCollision : Behaviour
    {
        public Collider? target;
        public long switchedAt = -1;

        protected override void OnCollisionStay(Collision collision)
        {
            if (target is not null && target.enabled)
            {
                target.enabled = false;
                switchedAt = Engine.Physics.stepCount;
            }
        }
    }
}
