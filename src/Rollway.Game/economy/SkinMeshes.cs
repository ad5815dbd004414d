/*
 * Builds, colours and caches the geometry of a code-made skin from its Look, the value that keys
 * every cached result. Ball, Shell and Shards go through Cached, which runs the matching Make
 * method on first request and afterwards hands out the same object. Paint is chosen by direction
 * from the centre: BaseColorAt gives the pattern and Patches the dots or stars above it. The ball
 * emits those patches as raised geometry, while the shards sample both layers through ColorAt.
 * Ring and RingArc serve the whole shell and its broken pieces alike, so the two match in shape
 * and colour.
 */
using System.Numerics;
using Rollway.Engine.Rendering;

namespace com.qev.game;

/// <summary>
/// The meshes of the skins made in code: a ball of diameter 1 painted cell by cell from its pattern (dots and stars
/// are round or pointed patches laid just over it, so their edges stay clean), the upright shell parts of the skins
/// that keep one, and the ball cut into curved shell fragments with a lighter inside for the debris. Meshes are made
/// once per look and shared by every copy.
/// </summary>
public static class SkinMeshes
{
    /// <summary>The lit material's float that makes a surface glossy (0 matte to 1).</summary>
    public const string GlossParameter = ShaderNames.Glossiness;

    public const float Radius = 0.5f;

    /// <summary>
    /// Depth of a debris fragment, measured inwards from Radius: the inner surface lies at 0.5 -
    /// 0.07 = 0.43.
    /// </summary>
    private const float ShellThickness = 0.07f;

    private static readonly Vector4 White = new(0.97f, 0.97f, 0.95f, 1f);

    // Shards: four latitude bands from pole to pole, cut into this many pieces each, each band's cuts turned a
    // little from the last so the cracks do not line up.
    private static readonly float[] BandEdges = [0f, 0.95f, MathF.PI / 2, MathF.PI - 0.95f, MathF.PI];
    /// <summary>
    /// Needs one entry for each gap between neighbouring BandEdges. The sum, 16, is the number of
    /// ball fragments before ring pieces and hubs are added.
    /// </summary>
    private static readonly int[] BandPieces = [3, 5, 5, 3];

    /// <summary>
    /// Look compares by value, so equal patterns and colours share an entry, while the slightest
    /// colour difference makes a new one. The string must stand for one result type, because Cached
    /// casts to it. Entries stay for the life of the process.
    /// </summary>
    private static readonly Dictionary<(Look, string), object> Made = [];

    /// <summary>A skin's paint: what it decides about every mesh made for it.</summary>
    public readonly record struct Look(SkinPattern Pattern, Vector4 Main, Vector4 Second, Vector4 Accent);

    /// <summary>One debris fragment: its mesh about its own centre and its pose in the debris.</summary>
    public sealed record Shard(Mesh Mesh, Vector3 Position, Quaternion Rotation, Bounds Bounds);

    public static Mesh Ball(Look look) => Cached(look, "ball", () => MakeBall(look));

    /// <summary>The upright shell of a skin that keeps one, or null.</summary>
    public static Mesh? Shell(Look look) => look.Pattern is SkinPattern.Planet or SkinPattern.Gyro ? Cached(look, "shell", () => MakeShell(look)) : null;

    public static IReadOnlyList<Shard> Shards(Look look) => Cached(look, "shards", () => MakeShards(look));

    /// <summary>The colour of the ball's surface in the unit direction <paramref name="d"/>, its patches included.</summary>
    public static Vector4 ColorAt(Look look, Vector3 d)
    {
        // The first patch that covers the direction wins; patterns without patches go straight to
        // the base colour.
        foreach (var patch in Patches(look))
        {
            if (patch.Covers(d))
            {
                return patch.Color;
            }
        }

        return BaseColorAt(look, d);
    }

    private static T Cached<T>(Look look, string part, Func<T> make)
        where T : class
    {
        // The lock is held while the mesh is made, so two threads cannot build the same part
        // twice. Making a ball or shards can come back here for "patches"; that works because a
        // thread may re-enter a lock it already holds. If make throws, nothing is stored and the
        // next call tries again.
        lock (Made)
        {
            if (!Made.TryGetValue((look, part), out var kept))
            {
                kept = make();
                Made[(look, part)] = kept;
            }

            return (T)kept;
        }
    }

    private static (float Theta, float Phi) Angles(Vector3 d)
    {
        // Theta runs from 0 at +Y to pi at -Y. The clamp matters because rounding can push a unit
        // vector's Y just past 1, where Acos gives NaN.
        float theta = MathF.Acos(Math.Clamp(d.Y, -1f, 1f));
        // Phi is 0 at +Z and grows towards +X. Atan2 gives -pi to pi, so negatives are moved up a
        // turn: direction (-1, 0, 0) gives -pi/2, returned as 3pi/2.
        float phi = MathF.Atan2(d.X, d.Z);
        return (theta, phi < 0 ? phi + 2 * MathF.PI : phi);
    }

    /// <summary>
    /// The inverse of Angles for unit directions; it also accepts a phi beyond one turn, which the
    /// turned shard bands produce.
    /// </summary>
    private static Vector3 Direction(float theta, float phi) =>
        new(MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Cos(phi));

    // The ball's paint under its patches.
    private static Vector4 BaseColorAt(Look look, Vector3 d)
    {
        var (theta, phi) = Angles(d);
        switch (look.Pattern)
        {
            case SkinPattern.Segments:
                if (MathF.Abs(d.Y) > 0.94f)
                {
                    return White;
                }

                // Six sectors, the odd ones white. For example phi 2.5 gives 2.39, so sector 2 and
                // the second colour. The remainder catches a phi that rounds up to a full turn.
                int s = (int)(phi / (2 * MathF.PI) * 6) % 6;
                return (s & 1) == 1 ? White : s == 0 ? look.Main : s == 2 ? look.Second : look.Accent;
            case SkinPattern.Stripes:
                // Nine bands from pole to pole; band 4 straddles the equator. Theta of exactly pi
                // would give 9, hence the cap at 8.
                int band = Math.Min((int)(theta / MathF.PI * 9), 8);
                return band == 4 ? look.Accent : (band & 1) == 0 ? look.Main : look.Second;
            case SkinPattern.Checker:
                return Checker(theta, phi, 8, 6) ? look.Main : look.Second;
            case SkinPattern.Gyro:
                return Checker(theta, phi, 6, 4) ? look.Main : look.Second;
            case SkinPattern.Planet:
                // Uneven bands, darker towards the poles, as a gas giant's.
                float y = d.Y;
                // The tests run from the north down and each relies on those before it failing.
                // For example y = -0.4 fails down to -0.3, passes -0.5 and gets the mixed colour.
                var c = MathF.Abs(y) > 0.75f ? Shade(look.Main, 0.75f)
                    : y > 0.42f ? look.Second
                    : y > 0.18f ? look.Main
                    : y > 0.02f ? look.Accent
                    : y > -0.3f ? look.Second
                    : y > -0.5f ? Mix(look.Main, look.Accent, 0.5f)
                    : look.Main;
                return c;
            case SkinPattern.Swirl:
                if (MathF.Abs(d.Y) > 0.9f)
                {
                    return look.Accent;
                }

                // Adding a full turn to phi adds 4 to this value, an even number, so the arms meet
                // without a break where phi wraps. The theta term is what slants them. At theta
                // pi/2 and phi 0 it is 2.4, which floors to 2: the main colour.
                float turn = (phi + theta * 2.4f) / (2 * MathF.PI) * 4f;
                return ((int)MathF.Floor(turn) & 1) == 0 ? look.Main : look.Second;
            case SkinPattern.Zigzag:
                // A triangle wave round the ball shifts every band edge up and down.
                float wave = MathF.Abs(((phi / (2 * MathF.PI) * 10f) % 1f) * 2f - 1f) - 0.5f;
                int zig = Math.Clamp((int)((theta + wave * 0.28f) / MathF.PI * 7), 0, 6);
                return zig == 3 ? look.Accent : (zig & 1) == 0 ? look.Main : look.Second;
            case SkinPattern.Halves:
                return MathF.Abs(d.Y) < 0.12f ? look.Accent : d.Y > 0 ? look.Main : look.Second;
            case SkinPattern.Blotches:
                // The weights add up to 1, which keeps n within 0..1 for the thresholds below. The
                // second sample is finer and shifted, and roughens the outlines of the first.
                float n = Blotch(d * 2.2f) * 0.65f + Blotch(d * 4.7f + new Vector3(3.1f)) * 0.35f;
                return n < 0.42f ? look.Main : n < 0.6f ? look.Second : look.Accent;
            default:
                return look.Main;
        }
    }

    // Smooth value noise over space, 0..1, the same for every run.
    private static float Blotch(Vector3 p)
    {
        var i = new Vector3(MathF.Floor(p.X), MathF.Floor(p.Y), MathF.Floor(p.Z));
        var f = p - i;
        // Eases the fraction as 3f² - 2f³ (0.25 becomes about 0.156), so the slope is zero at cell
        // borders and no creases show there.
        f = f * f * (new Vector3(3f) - 2f * f);
        float Corner(float x, float y, float z)
        {
            // A pseudo-random value that depends only on the lattice corner, so cells sharing a
            // corner agree on it and the noise is continuous.
            float h = MathF.Sin((i.X + x) * 127.1f + (i.Y + y) * 311.7f + (i.Z + z) * 74.7f) * 43758.5453f;
            return h - MathF.Floor(h);
        }

        // The two digits in these names are the corner's y and z; x has already been blended away.
        float x00 = float.Lerp(Corner(0, 0, 0), Corner(1, 0, 0), f.X), x10 = float.Lerp(Corner(0, 1, 0), Corner(1, 1, 0), f.X);
        float x01 = float.Lerp(Corner(0, 0, 1), Corner(1, 0, 1), f.X), x11 = float.Lerp(Corner(0, 1, 1), Corner(1, 1, 1), f.X);
        return float.Lerp(float.Lerp(x00, x10, f.Y), float.Lerp(x01, x11, f.Y), f.Z);
    }

    /// <summary>
    /// The caps keep a phi of 2pi or a theta of pi in the last square. The count around must be
    /// even, or two squares of one colour would meet where phi wraps.
    /// </summary>
    private static bool Checker(float theta, float phi, int around, int down) =>
        ((Math.Min((int)(phi / (2 * MathF.PI) * around), around - 1) + Math.Min((int)(theta / MathF.PI * down), down - 1)) & 1) == 0;

    private static Mesh MakeBall(Look look)
    {
        // Cells are 5 degrees wide and 3.75 degrees tall. The 8 by 6 and 6 by 4 checkers fall
        // exactly on cell borders; edges that do not, such as those of the nine stripes, step
        // along the nearest cells.
        const int rings = 48, segments = 72;
        var b = new MeshBuilder();
        for (int r = 0; r < rings; r++)
        {
            float t0 = MathF.PI * r / rings, t1 = MathF.PI * (r + 1) / rings;
            for (int s = 0; s < segments; s++)
            {
                float p0 = 2 * MathF.PI * s / segments, p1 = 2 * MathF.PI * (s + 1) / segments;
                // Only the base paint is sampled, at the cell's middle. Using ColorAt here would
                // put a jagged copy of each dot or star under the clean one.
                var col = BaseColorAt(look, Direction((t0 + t1) / 2, (p0 + p1) / 2));
                Cell(b, t0, t1, p0, p1, Radius, col, outward: true);
            }
        }

        foreach (var patch in Patches(look))
        {
            // Lifts the patches 0.003 above the ball, so that they do not compete with the cells
            // at the same depth.
            patch.Emit(b, Radius * 1.006f);
        }

        return b.ToMesh($"Skin{look.Pattern}");
    }

    // One cell of a sphere between two latitudes and two longitudes, smooth-shaded, in one colour.
    private static void Cell(MeshBuilder b, float t0, float t1, float p0, float p1, float radius, Vector4 col, bool outward, Func<Vector3, Vector3>? place = null)
    {
        // Each cell has four vertices of its own, so colours change sharply between cells, while
        // the radial normals agree at shared corners and keep the shading smooth.
        Span<Vector3> d = [Direction(t0, p0), Direction(t1, p0), Direction(t1, p1), Direction(t0, p1)];
        Span<int> v = stackalloc int[4];
        var facingSign = outward ? 1f : -1f;
        for (int i = 0; i < 4; i++)
        {
            var p = d[i] * radius;
            var n = d[i] * facingSign;
            v[i] = b.AddVertex(place != null ? place(p) : p, place != null ? Rotate(place, n) : n, Vector2.Zero, col);
        }

        var mid = Direction((t0 + t1) / 2, (p0 + p1) / 2) * facingSign;
        var facing = place != null ? Rotate(place, mid) : mid;
        // At the north pole corners 0 and 3 coincide, so this triangle would have no area; at the
        // south pole the same holds for corners 1 and 2 and the other triangle.
        if (t0 > 0.0001f)
        {
            b.AddTriangle(v[0], v[2], v[3], facing);
        }

        if (t1 < MathF.PI - 0.0001f)
        {
            b.AddTriangle(v[0], v[1], v[2], facing);
        }
    }

    // A direction carried through a placement that only turns and moves.
    private static Vector3 Rotate(Func<Vector3, Vector3> place, Vector3 n) => place(n) - place(Vector3.Zero);

    // The ring of a shell skin: a tube round the shell's local z (its up), flattened and tilted for a planet's ring,
    // taller and striped for a bumper band.
    private static (float Major, float Minor, Matrix4x4 Placement, Func<Vector3, Vector4> Color) Ring(Look look)
    {
        // Transforms apply from left to right: flatten along the tube's y, turn that axis onto z,
        // then tilt. The colour functions take the point before placement, so their radii refer to
        // the unflattened ring, which spans 0.63 to 0.89 here.
        if (look.Pattern == SkinPattern.Planet)
        {
            return (0.76f, 0.13f, Matrix4x4.CreateScale(1f, 0.18f, 1f) * Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateRotationY(0.35f),
                p => MathF.Sqrt(p.X * p.X + p.Z * p.Z) is var r && r < 0.7f ? Mix(look.Accent, White, 0.45f) : r < 0.8f ? look.Accent : Shade(look.Accent, 0.7f));
        }

        // Sixteen stripes. Adding 1 keeps the value positive, since the cast rounds towards zero
        // and would otherwise merge the two stripes on either side of angle 0.
        return (0.52f, 0.055f, Matrix4x4.CreateScale(1f, 1.6f, 1f) * Matrix4x4.CreateRotationX(MathF.PI / 2),
            p => ((int)((MathF.Atan2(p.Z, p.X) / (2 * MathF.PI) + 1f) * 16) & 1) == 0 ? look.Accent : White);
    }

    private static Mesh MakeShell(Look look)
    {
        var b = new MeshBuilder();
        var ring = Ring(look);
        RingArc(b, ring, 0f, 2 * MathF.PI, 64, Vector3.Zero);
        if (look.Pattern == SkinPattern.Gyro)
        {
            // A hub at each end of the axle the core spins on (local y).
            foreach (float side in new[] { 1f, -1f })
            {
                MeshShapes.Cylinder(b, ShapeStyle.Solid(Shade(look.Accent, 0.8f), Matrix4x4.CreateTranslation(0, side * 0.5f, 0)), 0.12f, 0.09f, 20);
            }
        }

        return b.ToMesh($"Skin{look.Pattern}Shell");
    }

    // Part of the ring from angle a0 to a1 (all of it closes on itself), placed and then moved by -origin; an open
    // arc gets flat ends.
    private static void RingArc(MeshBuilder b, (float Major, float Minor, Matrix4x4 Placement, Func<Vector3, Vector4> Color) ring, float a0, float a1, int segments, Vector3 origin)
    {
        const int around = 10;
        // The placement scales unevenly, so normals need its inverse transpose; carried by the
        // placement itself they would no longer stand square to the surface. A placement must
        // therefore be invertible.
        Matrix4x4.Invert(ring.Placement, out var inverse);
        var normals = Matrix4x4.Transpose(inverse);
        bool closed = a1 - a0 >= 2 * MathF.PI - 1e-4f;
        // There is one more row than segments, so a closed ring's last row repeats the first.
        // Around the tube the index wraps instead.
        var rows = new int[segments + 1, around];
        for (int i = 0; i <= segments; i++)
        {
            float u = a0 + (a1 - a0) * i / segments;
            var radial = new Vector3(MathF.Cos(u), 0, MathF.Sin(u));
            for (int j = 0; j < around; j++)
            {
                float v = 2 * MathF.PI * j / around;
                var n = radial * MathF.Cos(v) + Vector3.UnitY * MathF.Sin(v);
                var p = radial * ring.Major + n * ring.Minor;
                rows[i, j] = b.AddVertex(Vector3.Transform(p, ring.Placement) - origin, Vector3.Normalize(Vector3.TransformNormal(n, normals)), Vector2.Zero, ring.Color(p));
            }
        }

        for (int i = 0; i < segments; i++)
        {
            float u = a0 + (a1 - a0) * (i + 0.5f) / segments;
            var radial = new Vector3(MathF.Cos(u), 0, MathF.Sin(u));
            for (int j = 0; j < around; j++)
            {
                int k = (j + 1) % around;
                float v = 2 * MathF.PI * (j + 0.5f) / around;
                var facing = Vector3.TransformNormal(radial * MathF.Cos(v) + Vector3.UnitY * MathF.Sin(v), normals);
                b.AddTriangle(rows[i, j], rows[i + 1, j], rows[i + 1, k], facing);
                b.AddTriangle(rows[i, j], rows[i + 1, k], rows[i, k], facing);
            }
        }

        if (closed)
        {
            return;
        }

        // Side turns the tangent so that it points out of the arc at both ends. The fan reuses the
        // tube's edge vertices and adds only a centre vertex.
        foreach (var (i, u, side) in new[] { (0, a0, -1f), (segments, a1, 1f) })
        {
            var tangent = Vector3.TransformNormal(new Vector3(-MathF.Sin(u), 0, MathF.Cos(u)) * side, normals);
            var centre = Vector3.Transform(new Vector3(MathF.Cos(u), 0, MathF.Sin(u)) * ring.Major, ring.Placement) - origin;
            int c = b.AddVertex(centre, Vector3.Normalize(tangent), Vector2.Zero, ring.Color(new Vector3(MathF.Cos(u), 0, MathF.Sin(u)) * ring.Major));
            for (int j = 0; j < around; j++)
            {
                b.AddTriangle(c, rows[i, j], rows[i, (j + 1) % around], tangent);
            }
        }

    }

    private static List<Shard> MakeShards(Look look)
    {
        var shards = new List<Shard>();
        var inside = Mix(look.Main, White, 0.55f);
        float inner = Radius - ShellThickness;
        for (int band = 0; band < BandPieces.Length; band++)
        {
            float t0 = BandEdges[band], t1 = BandEdges[band + 1];
            int count = BandPieces[band];
            float turn = band * 0.45f;
            for (int k = 0; k < count; k++)
            {
                float p0 = turn + 2 * MathF.PI * k / count, p1 = turn + 2 * MathF.PI * (k + 1) / count;
                var midDir = Direction((t0 + t1) / 2, (p0 + p1) / 2);
                // The fragment's origin is halfway through the shell's thickness, at radius 0.465.
                var centre = midDir * (Radius - ShellThickness / 2);
                // Turns local y to point out of the ball. Place undoes this pose, so the mesh lies
                // flat about its own origin and its bounds fit closely; the pose stored in the
                // Shard puts it back in the ball.
                var rotation = FromTo(Vector3.UnitY, midDir);
                var back = Quaternion.Inverse(rotation);
                Vector3 Place(Vector3 p) => Vector3.Transform(p - centre, back);

                var b = new MeshBuilder();
                // Steps are at most 0.1 radians: a polar band of 0.95 gets 10 rows, and a third of
                // a turn gets 21 columns.
                int nt = Math.Max(2, (int)MathF.Ceiling((t1 - t0) / 0.1f));
                int np = Math.Max(2, (int)MathF.Ceiling((p1 - p0) / 0.1f));
                for (int i = 0; i < nt; i++)
                {
                    float a0 = t0 + (t1 - t0) * i / nt, a1 = t0 + (t1 - t0) * (i + 1) / nt;
                    for (int j = 0; j < np; j++)
                    {
                        float b0 = p0 + (p1 - p0) * j / np, b1 = p0 + (p1 - p0) * (j + 1) / np;
                        // The fragments have no raised patches, so dots and stars are painted into
                        // the outer cells, patch colours included.
                        Cell(b, a0, a1, b0, b1, Radius, ColorAt(look, Direction((a0 + a1) / 2, (b0 + b1) / 2)), outward: true, Place);
                        Cell(b, a0, a1, b0, b1, inner, inside, outward: false, Place);
                    }
                }

                // The broken edges: walls between the outer and the inner surface along the piece's four sides.
                for (int i = 0; i < nt; i++)
                {
                    float a0 = t0 + (t1 - t0) * i / nt, a1 = t0 + (t1 - t0) * (i + 1) / nt;
                    Wall(b, Direction(a0, p0), Direction(a1, p0), midDir, inner, inside, Place);
                    Wall(b, Direction(a0, p1), Direction(a1, p1), midDir, inner, inside, Place);
                }

                for (int j = 0; j < np; j++)
                {
                    float b0 = p0 + (p1 - p0) * j / np, b1 = p0 + (p1 - p0) * (j + 1) / np;
                    // At a pole the edge shrinks to a point and there is nothing to close.
                    if (t0 > 0.0001f)
                    {
                        Wall(b, Direction(t0, b0), Direction(t0, b1), midDir, inner, inside, Place);
                    }

                    if (t1 < MathF.PI - 0.0001f)
                    {
                        Wall(b, Direction(t1, b0), Direction(t1, b1), midDir, inner, inside, Place);
                    }
                }

                shards.Add(Piece(b.ToMesh($"Skin{look.Pattern}Shard{shards.Count}"), centre, rotation));
            }
        }

        if (look.Pattern is SkinPattern.Planet or SkinPattern.Gyro)
        {
            // The shell's ring breaks in four, and a bumper's hubs come off.
            var ring = Ring(look);
            for (int k = 0; k < 4; k++)
            {
                // Each quarter gives up 0.04 radians at both ends, so neighbours start 0.08 apart;
                // the first runs from 0.04 to about 1.53.
                float a0 = k * MathF.PI / 2 + 0.04f, a1 = (k + 1) * MathF.PI / 2 - 0.04f, mid = (a0 + a1) / 2;
                // RingArc subtracts this point after placement, so the mesh is already turned and
                // its pose needs only the position.
                var centre = Vector3.Transform(new Vector3(MathF.Cos(mid), 0, MathF.Sin(mid)) * ring.Major, ring.Placement);
                var b = new MeshBuilder();
                RingArc(b, ring, a0, a1, 16, centre);
                shards.Add(Piece(b.ToMesh($"Skin{look.Pattern}Ring{k}"), centre, Quaternion.Identity));
            }

            if (look.Pattern == SkinPattern.Gyro)
            {
                foreach (float side in new[] { 1f, -1f })
                {
                    var b = new MeshBuilder();
                    // Built about its own origin, unlike the shell's hub, because the Shard's
                    // position moves it to the axle's end.
                    MeshShapes.Cylinder(b, ShapeStyle.Solid(Shade(look.Accent, 0.8f)), 0.12f, 0.09f, 20);
                    shards.Add(Piece(b.ToMesh($"SkinGyroHub{(side > 0 ? 0 : 1)}"), new Vector3(0, side * 0.5f, 0), Quaternion.Identity));
                }
            }
        }

        return shards;
    }

    // A piece posed in the debris, with the bounds of its mesh for its collider.
    private static Shard Piece(Mesh mesh, Vector3 position, Quaternion rotation)
    {
        // The bounds are in the piece's own turned frame. A mesh with no vertices would leave min
        // above max.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in mesh.vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        return new Shard(mesh, position, rotation, Bounds.FromMinMax(min, max));
    }

    private static void Wall(MeshBuilder b, Vector3 d0, Vector3 d1, Vector3 pieceDir, float inner, Vector4 col, Func<Vector3, Vector3> place)
    {
        var mid = Vector3.Normalize(d0 + d1);
        // Removing the part along mid leaves the direction that runs along the ball's surface away
        // from the piece's middle, which is how the wall faces. If almost nothing is left, mid
        // stands in, as normalizing a zero vector gives NaN.
        var away = mid - pieceDir;
        away -= mid * Vector3.Dot(away, mid);
        var n = away.LengthSquared() > 1e-8f ? Vector3.Normalize(away) : mid;
        var pn = Rotate(place, n);
        int a = b.AddVertex(place(d0 * Radius), pn, Vector2.Zero, col);
        int c = b.AddVertex(place(d1 * Radius), pn, Vector2.Zero, col);
        int e = b.AddVertex(place(d1 * inner), pn, Vector2.Zero, col);
        int f = b.AddVertex(place(d0 * inner), pn, Vector2.Zero, col);
        b.AddTriangle(a, c, e, pn);
        b.AddTriangle(a, e, f, pn);
    }

    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float dot = Vector3.Dot(from, to);
        // Both vectors must be unit length. When they are nearly parallel or opposite their cross
        // product vanishes and gives no axis, so those cases are answered directly. The half turn
        // about x is right only for a from square to x, as the y axis passed by MakeShards is.
        if (dot > 0.99999f)
        {
            return Quaternion.Identity;
        }

        if (dot < -0.99999f)
        {
            return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        }

        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(from, to)), MathF.Acos(dot));
    }

    private static Vector4 Shade(Vector4 c, float f) => new(c.X * f, c.Y * f, c.Z * f, c.W);

    /// <summary>
    /// Like Shade, keeps the first colour's alpha and changes only red, green and blue.
    /// </summary>
    private static Vector4 Mix(Vector4 a, Vector4 b, float t) => Vector4.Lerp(a, b, t) with { W = a.W };

    /// <summary>
    /// Cached apart from the meshes because ColorAt asks for the patches once per outer shard cell,
    /// about 2170 times for one set.
    /// </summary>
    private static IEnumerable<Patch> Patches(Look look) => look.Pattern switch
    {
        SkinPattern.Dots => Cached(look, "patches", () => DotPatches(look)),
        SkinPattern.Stars => Cached(look, "patches", () => StarPatches(look)),
        _ => [],
    };

    private static Patch[] DotPatches(Look look)
    {
        // The corners of an icosahedron: twelve dots evenly apart.
        float g = (1f + MathF.Sqrt(5f)) / 2f;
        var corners = new List<Vector3>();
        foreach (float a in new[] { -1f, 1f })
        {
            foreach (float c in new[] { -g, g })
            {
                corners.Add(new Vector3(0, a, c));
                corners.Add(new Vector3(a, c, 0));
                corners.Add(new Vector3(c, 0, a));
            }
        }

        // Neighbouring corners are about 1.1 radians apart, so dots of radius 0.3 stay clear of
        // each other.
        return [.. corners.Select(c => Patch.Round(Vector3.Normalize(c), 0.3f, look.Second))];
    }

    private static Patch[] StarPatches(Look look)
    {
        var patches = new List<Patch>();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var axis in axes)
        {
            patches.Add(Patch.Star(axis, 0.5f, 0.21f, look.Second));
        }

        foreach (float x in new[] { -1f, 1f })
        {
            foreach (float y in new[] { -1f, 1f })
            {
                foreach (float z in new[] { -1f, 1f })
                {
                    // The small dots sit at the cube's corners, about 0.96 radians from the
                    // nearest star's centre. As 0.5 + 0.09 is less than that, no patches overlap
                    // and their order does not matter.
                    patches.Add(Patch.Round(Vector3.Normalize(new Vector3(x, y, z)), 0.09f, look.Accent));
                }
            }
        }

        return [.. patches];
    }

    /// <summary>A patch of paint on the ball about a direction, its edge given as angles from it every so many degrees.</summary>
    private sealed class Patch(Vector3 centre, float[] edge, Vector4 color)
    {
        /// <summary>
        /// First axis of the frame in which edge angles are counted; centre must be a unit vector.
        /// The helper axis changes near the poles, where a cross product with y would shrink to
        /// zero.
        /// </summary>
        private readonly Vector3 u = Vector3.Normalize(Vector3.Cross(MathF.Abs(centre.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, centre));

        public Vector4 Color => color;

        public static Patch Round(Vector3 centre, float angle, Vector4 color) => new(centre, Enumerable.Repeat(angle, 32).ToArray(), color);

        /// <summary>A five-pointed star with straight edges, sampled finely enough that the patch follows the ball's curve.</summary>
        public static Patch Star(Vector3 centre, float outer, float inner, Vector4 color)
        {
            const int corners = 10, perEdge = 8;
            var edge = new float[corners * perEdge];
            for (int k = 0; k < corners; k++)
            {
                var p0 = Corner(k);
                var p1 = Corner(k + 1);
                for (int i = 0; i < perEdge; i++)
                {
                    float az = 2 * MathF.PI * (k * perEdge + i) / edge.Length;
                    var d = new Vector2(MathF.Cos(az), MathF.Sin(az));
                    var side = p1 - p0;
                    // Distance along the ray d to the straight line from p0 to p1. At i = 0 the
                    // ray passes through p0 and gives its radius: 0.5 at a tip, 0.21 in a notch.
                    // The next corner is written by the next edge.
                    edge[k * perEdge + i] = Cross(p0, side) / Cross(d, side);
                }
            }

            return new(centre, edge, color);

            Vector2 Corner(int k)
            {
                float az = 2 * MathF.PI * k / corners;
                float r = (k & 1) == 0 ? outer : inner;
                return new Vector2(MathF.Cos(az), MathF.Sin(az)) * r;
            }

            static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
        }

        private Vector3 V => Vector3.Cross(centre, u);

        public bool Covers(Vector3 d)
        {
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(d, centre), -1f, 1f));
            // A cheap way out for directions beyond the farthest edge point.
            if (angle > edge.Max())
            {
                return false;
            }

            float az = MathF.Atan2(Vector3.Dot(d, V), Vector3.Dot(d, u));
            float step = 2 * MathF.PI / edge.Length;
            // Position round the edge in samples: with 32 of them, an azimuth of -pi/2 becomes
            // 3pi/2 and gives 24. The limit is blended between that sample and the next, wrapping
            // from the last to the first.
            float at = (az < 0 ? az + 2 * MathF.PI : az) / step;
            int i = (int)at % edge.Length;
            float limit = float.Lerp(edge[i], edge[(i + 1) % edge.Length], at - MathF.Floor(at));
            return angle <= limit;
        }

        public void Emit(MeshBuilder b, float radius)
        {
            // A fan from the centre, three steps out along every edge ray so it follows the ball's curve.
            const int steps = 4;
            int first = b.AddVertex(centre * radius, centre, Vector2.Zero, color);
            var rows = new int[edge.Length, steps];
            for (int i = 0; i < edge.Length; i++)
            {
                float az = 2 * MathF.PI * i / edge.Length;
                var along = u * MathF.Cos(az) + V * MathF.Sin(az);
                for (int s = 0; s < steps; s++)
                {
                    float a = edge[i] * (s + 1) / steps;
                    // Centre and along are perpendicular unit vectors, so d is a unit vector at
                    // angle a from the centre and also serves as the normal.
                    var d = centre * MathF.Cos(a) + along * MathF.Sin(a);
                    rows[i, s] = b.AddVertex(d * radius, d, Vector2.Zero, color);
                }
            }

            for (int i = 0; i < edge.Length; i++)
            {
                int j = (i + 1) % edge.Length;
                b.AddTriangle(first, rows[i, 0], rows[j, 0], centre);
                for (int s = 1; s < steps; s++)
                {
                    b.AddTriangle(rows[i, s - 1], rows[i, s], rows[j, s], centre);
                    b.AddTriangle(rows[i, s - 1], rows[j, s], rows[j, s - 1], centre);
                }
            }
        }
    }
}
