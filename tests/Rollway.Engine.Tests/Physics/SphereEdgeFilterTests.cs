using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Rollway.Engine.Physics;

namespace Rollway.Engine.Tests.Physics;

public class SphereEdgeFilterTests
{
    private const float R = 0.35f;

    /// <summary>
    /// Two squares of two triangles each sharing the edge x = 0: one flat on y = 0 for x in [-1, 0], the other
    /// rising by <paramref name="creaseDegrees"/> beyond it (falling for a negative angle), all facing up.
    /// </summary>
    private static (World World, RigidBody Track, RigidBody Ball) Scene(float creaseDegrees)
    {
        float h = MathF.Tan(creaseDegrees * MathF.PI / 180f);
        JVector[] v = [new(-1, 0, -1), new(-1, 0, 1), new(0, 0, 1), new(0, 0, -1), new(1, h, 1), new(1, h, -1)];
        var tris = new List<JTriangle>
        {
            new(v[0], v[1], v[2]), new(v[0], v[2], v[3]), // flat half
            new(v[3], v[2], v[4]), new(v[3], v[4], v[5]), // tilted half
        };
        var world = new World();
        var track = world.CreateRigidBody();
        track.AddShapes(TriangleShape.CreateAllShapes(new TriangleMesh(tris)), MassInertiaUpdateMode.Preserve);
        track.MotionType = MotionType.Static;
        var ball = world.CreateRigidBody();
        ball.AddShape(new SphereShape(R));
        return (world, track, ball);
    }

    public static TheoryData<float, bool> Creases => new()
    {
        // crease between the two triangles in degrees (negative: the far one falls away, a ridge), and whether the
        // contact points must agree too. On a sharp ridge a contact over the edge has its normal right at the border
        // of the two faces' normals, where the library's solver, a few thousandths off, sometimes lands outside and
        // moves the point half the depth; there only the decisions and the normals are compared.
        { 0f, true },
        { -6f, true },
        { 6f, true },
        { -40f, false },
        { 40f, true },
    };

    [Theory]
    [MemberData(nameof(Creases))]
    public void It_keeps_drops_and_turns_sphere_contacts_as_the_library_filter_does(float creaseDegrees, bool samePoints)
    {
        var (world, track, ball) = Scene(creaseDegrees);
        var sphere = (RigidBodyShape)ball.Shapes[0];
        var stock = new TriangleEdgeCollisionFilter();
        var fast = new SphereEdgeFilter(stock);
        int compared = 0, kept = 0;
        float worstNormal = 0, worstPoint = 0;
        // Resting depths, a ball pressed in and one pushed through the surface (whose contacts point into the back
        // faces and are dropped); along a line across the crease, at three distances from the squares' diagonals.
        foreach (float depth in new[] { 0.002f, 0.006f, 0.02f, 0.45f })
        {
            for (float x = -0.8f; x <= 0.8f; x += 0.037f)
            {
                foreach (float z in new[] { -0.31f, 0.13f, 0.52f })
                {
                    float surface = x > 0 ? x * MathF.Tan(creaseDegrees * MathF.PI / 180f) : 0f;
                    ball.Position = new JVector(x, surface + R - depth, z);
                    foreach (var shape in track.Shapes)
                    {
                        var triangle = (TriangleShape)shape;
                        foreach (bool triangleFirst in new[] { true, false })
                        {
                            var a = triangleFirst ? (RigidBodyShape)triangle : sphere;
                            var b = triangleFirst ? sphere : (RigidBodyShape)triangle;
                            if (!NarrowPhase.MprEpa(a, b, a.RigidBody.Orientation, b.RigidBody.Orientation, a.RigidBody.Position, b.RigidBody.Position,
                                    out var pA, out var pB, out var n, out float pen))
                            {
                                continue;
                            }

                            var (sa, sb, sn, sp) = (pA, pB, n, pen);
                            bool stockKept = stock.Filter(a, b, ref sa, ref sb, ref sn, ref sp);
                            var (fa, fb, fn, fp) = (pA, pB, n, pen);
                            bool fastKept = fast.Filter(a, b, triangle, ball.Position, R, ref fa, ref fb, ref fn, ref fp);
                            compared++;
                            Assert.True(stockKept == fastKept, $"x {x}, z {z}, depth {depth}, triangle {triangle.Index}: library {stockKept}, sphere filter {fastKept}");
                            if (stockKept)
                            {
                                kept++;
                                worstNormal = MathF.Max(worstNormal, (sn - fn).Length());
                                worstPoint = MathF.Max(worstPoint, MathF.Max((sa - fa).Length(), (sb - fb).Length()));
                            }
                        }
                    }
                }
            }
        }

        world.Dispose();
        Assert.InRange(kept, compared / 2, compared - 100); // both kinds of decision were taken many times
        Assert.True(worstNormal < 0.01f, $"normals differ by up to {worstNormal}");
        Assert.True(!samePoints || worstPoint < 0.002f, $"points differ by up to {worstPoint}");
    }
}
