/*
 * Checks that a simulation repeats to the last bit. BuildScene makes a level whose ball is driven
 * by a step counter, Run plays it for 1,000 steps and folds the poses into one number through
 * Hash, and the test compares three such numbers. The third run first plays and destroys another
 * copy of the level in the same engine, so whatever that leaves behind must not affect the result.
 */
using System.Numerics;
using Rollway.Engine.Physics;
using Rollway.Testing;
using static Rollway.Engine.Tests.Physics.PhysicsKit;

namespace Rollway.Engine.Tests.Physics;

public class DeterminismTests
{
    /// <summary>A 50 × 50 track of 5,000 triangles, 50 boxes (25 on the ball's circle, five stacks of five) and a
    /// hand-driven ball going round at 5 units/s.</summary>
    private static GameObject BuildScene(TestEngine t, out Rigidbody ball)
    {
        var root = new GameObject("Level");
        var track = new GameObject("Track");
        track.transform.SetParent(root.transform);
        track.transform.position = new Vector3(-25, 0, -25);
        track.AddComponent<MeshCollider>().sharedMesh = Grid(50, 50, (x, z) => 0.2f * MathF.Sin(x / 5f) * MathF.Cos(z / 7f));
        for (int i = 0; i < 25; i++)
        {
            float a = i / 25f * 2f * MathF.PI;
            var crate = Box("Crate" + i, new Vector3(10 * MathF.Cos(a), 1f, 10 * MathF.Sin(a)), new Vector3(0.6f, 0.6f, 0.6f), body: true);
            crate.transform.SetParent(root.transform);
        }

        for (int s = 0; s < 5; s++)
        {
            for (int k = 0; k < 5; k++)
            {
                var crate = Box($"Stack{s}.{k}", new Vector3(-15 + s * 7, 0.6f + k * 0.62f, 18), new Vector3(0.6f, 0.6f, 0.6f), body: true);
                crate.transform.SetParent(root.transform);
            }
        }

        var go = Ball("Ball", new Vector3(10, 1f, 0), 0.35f);
        go.transform.SetParent(root.transform);
        ball = go.GetComponent<Rigidbody>()!;
        ball.useGravity = false;
        // A lambda cannot capture an out parameter, so the callback uses this local copy of the
        // reference.
        var rb = ball;
        int steps = 0;
        go.AddComponent<ActionBehaviour>().onFixedUpdate = () =>
        {
            // The angle comes from a counter that starts at 0 for each built scene, not from a
            // clock, so inputs repeat exactly. It grows 0.01 rad per step; 5 units/s at 0.5 rad/s
            // gives a circle of radius 10.
            float theta = steps++ * Dt * 0.5f;
            var v = rb.velocity;
            rb.velocity = new Vector3(-5f * MathF.Sin(theta), v.Y - 9.81f * Dt, 5f * MathF.Cos(theta));
        };
        return root;
    }

    /// <summary>
    /// Chains the raw bits of each pose into h, so the result depends on the order of bodies as
    /// well as on their values.
    /// </summary>
    private static ulong Hash(GameObject root, ulong h)
    {
        foreach (var rb in root.GetComponentsInChildren<Rigidbody>())
        {
            var p = rb.position;
            var q = rb.rotation;
            foreach (float f in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W })
            {
                h = (h ^ (uint)BitConverter.SingleToInt32Bits(f)) * 1099511628211UL;
            }
        }

        return h;
    }

    private static ulong Run(bool rebuildFirst)
    {
        using var t = NewEngine();
        t.Engine.Physics.deterministic = true;
        if (rebuildFirst)
        {
            var first = BuildScene(t, out _);
            t.Frames(100);
            SceneObject.Destroy(first);
            t.Frame();
        }

        var root = BuildScene(t, out var ball);
        ulong h = 14695981039346656037UL;
        // Hashing once a second catches runs that part and later settle into equal poses.
        for (int second = 0; second < 20; second++)
        {
            t.Frames(50);
            h = Hash(root, h);
        }

        Assert.True(ball.position.Y is > 0f and < 1f, "the ball stayed on the track");
        return h;
    }

    [Fact]
    public void The_same_scene_and_inputs_give_the_same_poses_bit_for_bit()
    {
        ulong a = Run(rebuildFirst: false);
        ulong b = Run(rebuildFirst: false);
        ulong c = Run(rebuildFirst: true);
        Assert.Equal(a, b);
        Assert.Equal(a, c);
    }
}
