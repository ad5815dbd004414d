/*
 * Rolls a ball at 10 units per second along a finely triangulated strip and measures how far its
 * vertical velocity strays from what the slope under it calls for. Strip bends a flat grid into
 * shape with Height; Roll builds the scene, samples from a fixed-update callback and returns the
 * worst deviation on the flat and on the curved stretches. The theory bounds the flat value with
 * contact smoothing on, and the fact expects the same bound to be exceeded with it off.
 */
using System.Numerics;
using Rollway.Engine.Physics;
using Rollway.Engine.Rendering;
using Rollway.Testing;
using static Rollway.Engine.Tests.Physics.PhysicsKit;

namespace Rollway.Engine.Tests.Physics;

public class MeshRollingTests
{
    private const float Length = 60f;
    private const float Width = 4f;

    /// <summary>Flat for 15 units, a smooth 1.5-unit hump over 30, flat again: 200 × 10 quads, 4,000 triangles.</summary>
    private static float Height(float x) => x is > 15f and < 45f ? 0.75f * (1f - MathF.Cos(2f * MathF.PI * (x - 15f) / 30f)) : 0f;

    /// <summary>The strip, optionally with every triangle's corners as vertices of their own (as at seams).</summary>
    private static Mesh Strip(bool split = false)
    {
        const int nx = 200, nz = 10;
        var mesh = Grid(nx, nz);
        var v = mesh.vertices;
        for (int i = 0; i < v.Length; i++)
        {
            float x = v[i].X * (Length / nx);
            v[i] = new Vector3(x, Height(x), v[i].Z * (Width / nz));
        }

        mesh.vertices = v;
        if (split)
        {
            // The 4,000 triangles become 12,000 vertices numbered 0 to 11,999, so no two triangles
            // share an index. The old indices must be read before they are replaced, and v already
            // holds the bent positions.
            var t = mesh.triangles;
            mesh.vertices = [.. t.Select(i => v[i])];
            mesh.triangles = [.. Enumerable.Range(0, t.Length)];
        }

        return mesh;
    }

    /// <summary>
    /// Cells are 0.4 wide in z, so 2.0 lies on a vertex line and 1.9 does not. The diagonal drifts
    /// about 2.6 units and ends near z = 3.2, still on the strip.
    /// </summary>
    public static TheoryData<string, float, float, bool> Paths => new()
    {
        // path, start z, sideways speed, triangles with vertices of their own
        { "between vertex lines", 1.9f, 0f, false },
        { "along a vertex line", 2.0f, 0f, false },
        { "diagonal", 0.6f, 0.45f, false },
        { "along a vertex line, split mesh", 2.0f, 0f, true },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void A_ball_rolled_at_10_along_a_finely_tessellated_strip_does_not_bump_on_flat_parts(string path, float z, float vz, bool split)
    {
        var (flatWorst, _) = Roll(z, vz, smooth: true, split);
        Assert.True(flatWorst <= 0.05f, $"{path}: worst vertical velocity on flat parts {flatWorst:0.0000}");
    }

    [Fact]
    public void Without_the_contact_correction_the_same_ball_bumps()
    {
        // Shows the check above can fail: the library's own edge filter leaves the contact ahead of the ball.
        var (flatWorst, _) = Roll(2.0f, 0f, smooth: false);
        Assert.True(flatWorst > 0.05f, $"worst vertical velocity {flatWorst:0.0000}");
    }

    internal static (float flat, float curved) Roll(float z, float vz, bool smooth, bool split = false)
    {
        using var t = NewEngine();
        t.Engine.Physics.smoothMeshContacts = smooth;
        var track = new GameObject("Track");
        track.AddComponent<MeshCollider>().sharedMesh = Strip(split);
        const float r = 0.35f;
        var ball = Ball("Ball", new Vector3(1f, r, z), r);
        var rb = ball.GetComponent<Rigidbody>()!;
        rb.velocity = new Vector3(10f, 0f, vz);
        float flat = 0f, curved = 0f;
        ball.AddComponent<ActionBehaviour>().onFixedUpdate = () =>
        {
            var p = rb.position;
            var v = rb.velocity;
            // Compare with the surface's own vertical speed under the ball (slope × forward speed).
            float slope = (Height(p.X + 0.01f) - Height(p.X - 0.01f)) / 0.02f;
            // Climbing is not a bump: at x = 22.5 the slope is about 0.157, so a vertical speed of
            // 1.57 counts as no deviation.
            float spike = MathF.Abs(v.Y - slope * v.X);
            // Keeps one unit clear of the hump's ends at 15 and 45, and skips the first unit of
            // travel.
            bool onFlat = p.X is > 2f and < 14f or > 46f and < 58f;
            if (onFlat)
            {
                flat = MathF.Max(flat, spike);
            }
            else if (p.X is > 16f and < 44f)
            {
                curved = MathF.Max(curved, spike);
            }

            // Restores the horizontal speed after sampling but keeps v.Y, since overwriting it
            // would erase the bumps being measured.
            rb.velocity = new Vector3(10f, v.Y, vz);
        };

        // A step covers 0.2 units, so the 57.5 units take about 288 frames; the limit of 300 ends
        // the loop if the ball gets stuck.
        for (int i = 0; i < 300 && rb.position.X < 58.5f; i++)
        {
            t.Frame();
        }

        if (smooth)
        {
            Assert.True(rb.position.X > 58f, "the ball reached the end");
            Assert.InRange(rb.position.Y, r - 0.02f, r + 0.02f);
        }

        return (flat, curved);
    }
}
