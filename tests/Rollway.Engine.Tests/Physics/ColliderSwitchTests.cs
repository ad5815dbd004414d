using System.Numerics;
using Rollway.Engine.Physics;
using Rollway.Testing;
using static Rollway.Engine.Tests.Physics.PhysicsKit;

namespace Rollway.Engine.Tests.Physics;

/// <summary>
/// A collider on a moving body switched off and on again (a fan's zone opening and closing) comes back as it was:
/// it collides as a new one would, to the bit, allocates nothing, and takes changes made while it was off. A prop
/// whose rigid body is taken away (a zone retiring it) keeps its colliders in place as static ones, also without
/// allocating.
/// </summary>
public class ColliderSwitchTests
{
    /// <summary>
    /// A pad on a lift, made before the ball, is switched off and on (with <paramref name="whileOff"/> done in between)
    /// before the ball drops onto it; returns where the ball came to rest.
    /// </summary>
    private static Vector3 DropOnPad(Action<BoxCollider> whileOff)
    {
        using var t = NewEngine();
        var pad = Box("Lift", Vector3.Zero, new Vector3(4f, 0.5f, 4f), body: true, kinematic: true).GetComponent<BoxCollider>()!;
        var ball = Ball("Ball", new Vector3(0.3f, 2f, 0.2f)).GetComponent<Rigidbody>()!;
        t.Frames(2);
        pad.enabled = false;
        whileOff(pad);
        t.Frames(2);
        pad.enabled = true;
        t.Frames(80);
        return ball.position;
    }

    [Fact]
    public void A_pad_switched_off_and_on_holds_the_ball_exactly_as_one_whose_shapes_are_made_anew()
    {
        var kept = DropOnPad(_ => { });
        var remade = DropOnPad(p => p.size = p.size);

        Assert.Equal(0.75f, kept.Y, 0.02f);
        Assert.Equal(Bits(remade), Bits(kept));
    }

    [Theory]
    [InlineData("size", 1.25f)]
    [InlineData("center", 1.75f)]
    public void A_pad_changed_while_off_comes_back_changed(string change, float restY)
    {
        var rest = DropOnPad(p =>
        {
            if (change == "size")
            {
                p.size = new Vector3(4f, 1.5f, 4f);
            }
            else
            {
                p.center = new Vector3(0f, 1f, 0f);
            }
        });

        Assert.Equal(restY, rest.Y, 0.02f);
    }

    [Fact]
    public void Switching_a_zone_on_a_moving_body_off_and_on_allocates_nothing()
    {
        using var t = NewEngine();
        Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        var fan = Box("Fan", new Vector3(0f, 1f, 0f), new Vector3(0.5f), body: true, kinematic: true);
        var zone = new GameObject("Zone");
        zone.transform.parent = fan.transform;
        zone.transform.localPosition = new Vector3(0f, 0f, 1f);
        var box = zone.AddComponent<BoxCollider>();
        box.isTrigger = true;
        Ball("Ball", new Vector3(0f, 0.5f, 1f));
        t.Frames(10);

        void Cycle()
        {
            box.enabled = false;
            t.Frames(1);
            box.enabled = true;
            t.Frames(1);
        }

        Cycle();
        Assert.Equal(0, SteadyAllocation.Bytes(() =>
        {
            for (int i = 0; i < 10; i++)
            {
                Cycle();
            }
        }));
    }

    [Fact]
    public void A_prop_whose_rigid_body_is_removed_stays_put_as_a_static_block_without_allocating()
    {
        using var t = NewEngine();
        Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var crates = new Rigidbody[3];
        for (int i = 0; i < crates.Length; i++)
        {
            crates[i] = Box("Crate" + i, new Vector3(i * 3f, 0.5f, 0f), Vector3.One, body: true).GetComponent<Rigidbody>()!;
        }

        t.Frames(30);
        int next = 0;
        long bytes = SteadyAllocation.Bytes(() =>
        {
            SceneObject.DestroyImmediate(crates[next++]);
            t.Frames(2);
        }, windows: crates.Length);

        var ball = Ball("Ball", new Vector3(3f, 3f, 0f)).GetComponent<Rigidbody>()!;
        t.Frames(100);
        Assert.Equal(0, bytes);
        Assert.Equal(1.5f, ball.position.Y, 0.02f); // resting on the middle crate, which did not move
        Assert.Equal(3f, ball.position.X, 0.02f);
    }

    private static (int, int, int) Bits(Vector3 v) => (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));
}
