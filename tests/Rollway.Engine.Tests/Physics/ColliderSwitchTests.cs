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

    /// <summary>
    /// Pooled shots: each is fired from the muzzle (switched on there, moving), hits a wall and is switched off
    /// again when it has come to rest, over and over. Static shots are pooled markers without a body.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_pooled_shot_switched_off_and_on_in_play_allocates_nothing(bool body)
    {
        using var t = NewEngine();
        Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        Box("Wall", new Vector3(4f, 1f, 0f), new Vector3(1f, 2f, 4f));
        var shots = new GameObject[3];
        for (int i = 0; i < shots.Length; i++)
        {
            shots[i] = Ball("Shot" + i, new Vector3(0f, 0.3f, i - 1f), radius: 0.2f, body: body);
            shots[i].SetActive(false);
        }

        t.Frames(5);
        int next = 0;

        void Fire()
        {
            var shot = shots[next++ % shots.Length];
            shot.transform.position = new Vector3(0f, 0.3f, (next % shots.Length) - 1f);
            shot.SetActive(true);
            if (body)
            {
                shot.GetComponent<Rigidbody>()!.velocity = new Vector3(8f, 0f, 0f);
            }

            t.Frames(3);
            shot.SetActive(false);
        }

        for (int i = 0; i < shots.Length * 2; i++)
        {
            Fire();
        }

        Assert.Equal(0, SteadyAllocation.Bytes(() =>
        {
            for (int i = 0; i < 30; i++)
            {
                Fire();
            }
        }));
    }

    /// <summary>
    /// A crate made before the ball, with a second crate beside it, drops the ball onto the pair; with
    /// <paramref name="reuse"/> the first crate, after it touched the floor, was switched off and on, else a new copy
    /// takes its place then.
    /// Returns where the ball and both crates ended up.
    /// </summary>
    private static (Vector3, Vector3, Vector3) DropOnCrates(bool reuse)
    {
        using var t = NewEngine();
        Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var other = Box("Other", new Vector3(1.02f, 0.5f, 0f), Vector3.One, body: true);
        var crate = Box("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One, body: true);
        t.Frames(3);
        crate.SetActive(false);
        t.Frames(2);
        if (reuse)
        {
            crate.SetActive(true);
        }
        else
        {
            // A new copy where the old one stopped, with the motion it kept.
            var old = crate.GetComponent<Rigidbody>()!;
            crate = Box("Crate", crate.transform.position, Vector3.One, body: true);
            crate.transform.rotation = old.transform.rotation;
            var rb = crate.GetComponent<Rigidbody>()!;
            rb.velocity = old.velocity;
            rb.angularVelocity = old.angularVelocity;
        }

        var ball = Ball("Ball", new Vector3(0.55f, 3f, 0.1f));
        t.Frames(120);
        return (ball.transform.position, crate.transform.position, other.transform.position);
    }

    [Fact]
    public void A_body_switched_off_and_on_plays_exactly_as_a_new_one()
    {
        var reused = DropOnCrates(reuse: true);
        var made = DropOnCrates(reuse: false);

        Assert.True(reused.Item1.Y > 0.6f, "the ball ends up on the crates or beside them, not inside the floor");
        Assert.Equal(Bits(made.Item1), Bits(reused.Item1));
        Assert.Equal(Bits(made.Item2), Bits(reused.Item2));
        Assert.Equal(Bits(made.Item3), Bits(reused.Item3));
    }

    /// <summary>A shot growing from a small size to its own as it flies (again each time it is fired), as a sphere, a
    /// sphere off its object's origin or a box.</summary>
    [Theory]
    [InlineData("sphere", 0.5f)]
    [InlineData("offset sphere", 0f)]
    [InlineData("box", 0.5f)]
    public void A_growing_shot_keeps_its_shapes_and_comes_to_rest_at_its_full_size(string kind, float halfHeight)
    {
        using var t = NewEngine();
        Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var shot = new GameObject("Shot");
        shot.transform.position = new Vector3(0f, 1f, 0f);
        switch (kind)
        {
            case "sphere": shot.AddComponent<SphereCollider>().radius = 0.5f; break;
            case "offset sphere": shot.AddComponent<SphereCollider>().center = new Vector3(0f, 0.5f, 0f); break;
            default: shot.AddComponent<BoxCollider>().size = Vector3.One; break;
        }

        shot.AddComponent<Rigidbody>();
        void Grow()
        {
            for (int i = 0; i <= 8; i++)
            {
                shot.transform.localScale = new Vector3(0.2f + 0.1f * i);
                t.Frames(1);
            }
        }

        Grow();
        long bytes = SteadyAllocation.Bytes(Grow);
        shot.transform.localScale = Vector3.One;
        t.Frames(100);

        Assert.Equal(0, bytes);
        Assert.Equal(halfHeight, shot.transform.position.Y, 0.02f);
    }

    private static (int, int, int) Bits(Vector3 v) => (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));
}
