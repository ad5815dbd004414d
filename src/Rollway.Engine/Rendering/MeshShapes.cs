/*
 * Builds closed solids as triangles and appends them to a caller's MeshBuilder. Each shape method
 * checks its sizes, then fills a fresh private Surface with points, outward normals and index
 * triples in the shape's own space; Cylinder, Cone and Capsule do this by handing a profile to
 * Lathe. Surface.Emit comes last: it applies the style's placement, shading and colour and writes
 * the vertices and triangles. Normals, not index order, decide which way a triangle faces, so a
 * shape must get its normals right but may list corners in either winding. Fit stands apart and
 * reshapes a finished Mesh in place.
 */
using System.Numerics;

namespace Rollway.Engine.Rendering;

/// <summary>
/// Solid shapes for generated models, each written into a <see cref="MeshBuilder"/> so that several parts make one
/// mesh (one draw) with vertex colours. Every shape is closed, its triangles face outwards, and its own space is
/// centred on the origin with its axis along y unless said otherwise.
/// </summary>
public static class MeshShapes
{
    /// <summary>
    /// Compared with the length of a cross product, which is twice the triangle's area, and
    /// measured before the placement is applied. It is an absolute limit: a right triangle with
    /// legs of about 1e-5 already falls to it, however much the placement would enlarge it.
    /// </summary>
    private const float DegenerateArea = 1e-10f;

    /// <summary>A closed cylinder along y, from −height/2 to height/2.</summary>
    public static void Cylinder(MeshBuilder b, ShapeStyle style, float radius, float height, int segments = 24)
    {
        Positive(radius, nameof(radius));
        Positive(height, nameof(height));
        // The profile is just the straight wall; both ends have a radius, so Lathe adds the two
        // caps.
        Lathe(b, style, [new(radius, -height / 2), new(radius, height / 2)], segments);
    }

    /// <summary>A cone along y: its base of <paramref name="radius"/> at −height/2, its tip at height/2.</summary>
    public static void Cone(MeshBuilder b, ShapeStyle style, float radius, float height, int segments = 24)
    {
        Positive(radius, nameof(radius));
        Positive(height, nameof(height));
        // The zero radius at the top means no cap there. Each wall quad has two corners on the
        // tip, so one of its two triangles has no area and Emit drops it.
        Lathe(b, style, [new(radius, -height / 2), new(0f, height / 2)], segments);
    }

    /// <summary>A capsule along y, <paramref name="height"/> tall from end to end (at least the diameter).</summary>
    public static void Capsule(MeshBuilder b, ShapeStyle style, float radius, float height, int segments = 24, int rings = 6)
    {
        Positive(radius, nameof(radius));
        ArgumentOutOfRangeException.ThrowIfLessThan(rings, 2);
        // Written as a negated comparison so that NaN is refused too. An infinite height gets past
        // this test but is stopped by Lathe's check of the profile points.
        if (!(height >= 2 * radius))
        {
            throw new ArgumentOutOfRangeException(nameof(height), height, $"A capsule is at least its diameter {2 * radius} tall.");
        }

        // Half the length of the straight wall, which is also the height of each hemisphere's
        // centre: radius 1 and height 4 give centres at y = -1 and 1.
        float half = height / 2 - radius;
        var profile = new List<Vector2>();
        for (int i = 0; i <= rings; i++)
        {
            // Runs from -90° at the bottom pole to 0° at the lower equator, keeping the
            // bottom-to-top order Lathe needs.
            float a = -MathF.PI / 2 + MathF.PI / 2 * i / rings;
            profile.Add(new Vector2(radius * MathF.Cos(a), -half + radius * MathF.Sin(a)));
        }

        // With a wall, the upper equator is a second point above the lower one. When the height
        // equals the diameter the two coincide, so the upper half starts one step later: 6 rings
        // give 14 points with a wall and 13 without.
        for (int i = half > 0 ? 0 : 1; i <= rings; i++)
        {
            float a = MathF.PI / 2 * i / rings;
            profile.Add(new Vector2(radius * MathF.Cos(a), half + radius * MathF.Sin(a)));
        }

        // The cosine of a rounded ±90° is a tiny non-zero number. Left alone, a negative one would
        // be rejected by Lathe and a positive one would get a needless cap, so both poles are set
        // to a radius of exactly 0.
        profile[0] = new Vector2(0, profile[0].Y);
        profile[^1] = new Vector2(0, profile[^1].Y);
        Lathe(b, style, [.. profile], segments);
    }

    /// <summary>A ring about the y axis: the tube's centre line has <paramref name="majorRadius"/>, the tube <paramref name="minorRadius"/>.</summary>
    public static void Torus(MeshBuilder b, ShapeStyle style, float majorRadius, float minorRadius, int majorSegments = 32, int minorSegments = 12)
    {
        Positive(minorRadius, nameof(minorRadius));
        // At equal radii the hole would close to a point, and below that the tube would cut
        // through itself. NaN fails this test as well.
        if (!(majorRadius > minorRadius))
        {
            throw new ArgumentOutOfRangeException(nameof(majorRadius), majorRadius, $"A ring's radius must exceed its tube's radius {minorRadius}.");
        }

        ArgumentOutOfRangeException.ThrowIfLessThan(majorSegments, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(minorSegments, 3);
        var s = new Surface();
        for (int i = 0; i <= majorSegments; i++)
        {
            // Grid does not wrap round, so the first row is added again as the last. The modulo
            // gives it angle 0 rather than a rounded 2π, which makes the seam points match
            // exactly; the inner loop does the same round the tube.
            float u = 2 * MathF.PI * (i % majorSegments) / majorSegments;
            var radial = new Vector3(MathF.Cos(u), 0, MathF.Sin(u));
            for (int j = 0; j <= minorSegments; j++)
            {
                float v = 2 * MathF.PI * (j % minorSegments) / minorSegments;
                var n = radial * MathF.Cos(v) + Vector3.UnitY * MathF.Sin(v);
                s.Add(radial * majorRadius + n * minorRadius, n);
            }
        }

        s.Grid(0, majorSegments + 1, minorSegments + 1);
        s.Emit(b, style);
    }

    /// <summary>
    /// A surface of revolution about y through the profile points (radius, height), bottom to top, closed by flat
    /// caps wherever an end has a radius. The normals are smooth along the profile.
    /// </summary>
    public static void Lathe(MeshBuilder b, ShapeStyle style, ReadOnlySpan<Vector2> profile, int segments = 24)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(profile.Length, 2);
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        // Negative radii would put points on the far side of the axis with normals facing the
        // wrong way, and non-finite values would spread through the normals.
        foreach (var p in profile)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || p.X < 0)
            {
                throw new ArgumentException($"Lathe profile point {p} needs a finite radius of at least 0.", nameof(profile));
            }
        }

        var s = new Surface();
        int n = profile.Length;
        for (int i = 0; i <= segments; i++)
        {
            // The extra last column repeats the first at exactly angle 0, so the seam closes
            // without a gap.
            float a = 2 * MathF.PI * (i % segments) / segments;
            var radial = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            for (int j = 0; j < n; j++)
            {
                // Sums the unit normals of the edges that meet at this point, so both count
                // equally whatever their length. An end point has one edge. Where a vertical wall
                // (1, 0) meets a flat top (0, 1), the result leans 45° between them.
                var edge = Vector2.Zero;
                if (j > 0)
                {
                    edge += EdgeNormal(profile[j - 1], profile[j]);
                }

                if (j < n - 1)
                {
                    edge += EdgeNormal(profile[j], profile[j + 1]);
                }

                var flat = Vector2.Normalize(edge);
                s.Add(radial * profile[j].X + Vector3.UnitY * profile[j].Y, Vector3.Normalize(radial * flat.X + Vector3.UnitY * flat.Y));
            }
        }

        // Must use start 0 and the column count n, because the profile points are the first ones
        // in the surface, stored one profile after another. The discs are appended after them.
        s.Grid(0, segments + 1, n);
        // An end on the axis is already closed. A cap brings its own points with straight up or
        // down normals, so its rim stays a hard edge instead of blending into the wall.
        if (profile[0].X > 0)
        {
            s.Disc(profile[0].X, profile[0].Y, -1, segments);
        }

        if (profile[n - 1].X > 0)
        {
            s.Disc(profile[n - 1].X, profile[n - 1].Y, 1, segments);
        }

        s.Emit(b, style);
    }

    /// <summary>
    /// A box of <paramref name="size"/> with its edges and corners rounded to <paramref name="bevel"/> in
    /// <paramref name="bevelSegments"/> steps (1 is a plain chamfer; a bevel of 0 is a sharp box). The flat middle of
    /// each face is cut into <paramref name="divisions"/> cells along x, y and z, so that per-face colours can stripe it.
    /// </summary>
    public static void BevelledBox(MeshBuilder b, ShapeStyle style, Vector3 size, float bevel, int bevelSegments = 3, (int X, int Y, int Z) divisions = default)
    {
        Positive(size.X, "size.x");
        Positive(size.Y, "size.y");
        Positive(size.Z, "size.z");
        var h = size / 2;
        float smallest = MathF.Min(h.X, MathF.Min(h.Y, h.Z));
        // Keeping the bevel strictly under the smallest half side leaves the inner box some width
        // on each axis. NaN is refused too.
        if (!(bevel >= 0 && bevel < smallest))
        {
            throw new ArgumentOutOfRangeException(nameof(bevel), bevel, $"A bevel must be at least 0 and under half the smallest side ({smallest}).");
        }

        // A positive bevel gets at least one step whatever was asked for; a bevel of 0 gets none,
        // so no zero-width strips are made.
        int segs = bevel > 0 ? Math.Max(1, bevelSegments) : 0;
        // Half size of the inner box. The rounded surface is the set of points one bevel away from
        // it.
        var inner = h - new Vector3(bevel);
        float[] Axis(float innerHalf, int cells)
        {
            var list = new List<float>();
            for (int k = segs; k >= 1; k--)
            {
                // Offsets follow the tangent so that the rounding turns by equal angles along an
                // edge. With a bevel of 0.1 and 3 steps they are about 0.027, 0.058 and 0.1 (15°,
                // 30° and 45°); the last reaches the full half size, where the neighbouring face
                // takes over.
                list.Add(-innerHalf - bevel * MathF.Tan(MathF.PI / 4 * k / segs));
            }

            // The default divisions are 0, which counts as one undivided cell. An axis then has 2
            // * segs + cells + 1 coordinates, in rising order: 8 for 3 steps and one cell.
            cells = Math.Max(1, cells);
            for (int k = 0; k <= cells; k++)
            {
                list.Add(-innerHalf + 2 * innerHalf * k / cells);
            }

            for (int k = 1; k <= segs; k++)
            {
                list.Add(innerHalf + bevel * MathF.Tan(MathF.PI / 4 * k / segs));
            }

            return [.. list];
        }

        var ax = new[] { Axis(inner.X, divisions.X), Axis(inner.Y, divisions.Y), Axis(inner.Z, divisions.Z) };
        var s = new Surface();
        for (int axis = 0; axis < 3; axis++)
        {
            // The two axes that span the face, taken in cyclic order: x gives y and z, y gives z
            // and x, z gives x and y.
            int ua = (axis + 1) % 3, va = (axis + 2) % 3;
            foreach (float sign in (ReadOnlySpan<float>)[1f, -1f])
            {
                // Each of the six faces adds its own block of points, so its grid has to start at
                // the current count.
                int start = s.Count;
                var us = ax[ua];
                var vs = ax[va];
                for (int i = 0; i < us.Length; i++)
                {
                    for (int j = 0; j < vs.Length; j++)
                    {
                        var p = Vector3.Zero;
                        p = With(p, axis, sign * Get(h, axis));
                        p = With(p, ua, us[i]);
                        p = With(p, va, vs[j]);
                        var face = With(Vector3.Zero, axis, sign);
                        if (bevel > 0)
                        {
                            // Pulls the point on the sharp box to the nearest point of the inner
                            // box, then steps one bevel back out. For half size 1 and bevel 0.2,
                            // (1, 1, 0) has core (0.8, 0.8, 0), normal (0.71, 0.71, 0) and ends
                            // near (0.94, 0.94, 0). In the flat middle the point comes back
                            // unchanged.
                            var core = Vector3.Clamp(p, -inner, inner);
                            var n = Vector3.Normalize(p - core);
                            s.Add(core + n * bevel, n);
                        }
                        else
                        {
                            // Without a bevel the inner box is the box itself, so p - core would
                            // be zero and could not be normalized; the face direction is used
                            // instead.
                            s.Add(p, face);
                        }
                    }
                }

                s.Grid(start, us.Length, vs.Length);
            }
        }

        s.Emit(b, style);
    }

    /// <summary>
    /// A ramp filling the box of <paramref name="size"/>: full along the bottom, rising from the low edge at −z to
    /// the full height at +z, with upright triangles at ±x. Its faces are always flat.
    /// </summary>
    public static void Wedge(MeshBuilder b, ShapeStyle style, Vector3 size)
    {
        Positive(size.X, "size.x");
        Positive(size.Y, "size.y");
        Positive(size.Z, "size.z");
        var h = size / 2;
        var s = new Surface();
        Vector3 lf = new(-h.X, -h.Y, -h.Z), rf = new(h.X, -h.Y, -h.Z), lb = new(-h.X, -h.Y, h.Z), rb = new(h.X, -h.Y, h.Z);
        Vector3 lt = new(-h.X, h.Y, h.Z), rt = new(h.X, h.Y, h.Z);
        // At right angles to the ramp's rise (0, size.Y, size.Z), pointing up and towards the low
        // edge. Height 3 and depth 4 give (0, 0.8, -0.6).
        var slope = Vector3.Normalize(new Vector3(0, size.Z, -size.Y));
        s.Quad(lf, rf, rb, lb, -Vector3.UnitY);
        s.Quad(lb, rb, rt, lt, Vector3.UnitZ);
        s.Quad(lf, rf, rt, lt, slope);
        s.Triangle(lf, lb, lt, -Vector3.UnitX);
        s.Triangle(rf, rb, rt, Vector3.UnitX);
        // Passes on the caller's style with smoothing turned off. A setting added to ShapeStyle
        // has to be copied here and in Prism too, or these shapes will ignore it.
        s.Emit(b, new ShapeStyle { Placement = style.Placement, Smooth = false, Color = style.Color, PerFace = style.PerFace });
    }

    /// <summary>
    /// A lumpy ball: an icosahedron split <paramref name="subdivisions"/> times, pushed in and out by up to
    /// <paramref name="roughness"/> (a share of the radius) with noise from <paramref name="seed"/>, then fitted to
    /// the box of <paramref name="size"/>. The same seed always gives the same rock.
    /// </summary>
    public static void NoisySphere(MeshBuilder b, ShapeStyle style, Vector3 size, int subdivisions = 2, float roughness = 0.25f, int seed = 1)
    {
        Positive(size.X, "size.x");
        Positive(size.Y, "size.y");
        Positive(size.Z, "size.z");
        ArgumentOutOfRangeException.ThrowIfNegative(subdivisions);
        // Each split multiplies the faces by four: 20 at 0, 320 at the default of 2, and 20480 at
        // 5.
        ArgumentOutOfRangeException.ThrowIfGreaterThan(subdivisions, 5);
        if (!(roughness >= 0 && roughness < 0.9f))
        {
            throw new ArgumentOutOfRangeException(nameof(roughness), roughness, "Roughness is a share of the radius from 0 to under 0.9.");
        }

        var (points, faces) = Icosahedron(subdivisions);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < points.Count; i++)
        {
            var d = points[i];
            // Broad lumps plus finer ones. The weights add up to 1, so the sum stays within about
            // -1..1 and a point moves by at most the roughness; with roughness under 0.9 the
            // radius stays above zero and the surface cannot pass through its centre.
            float lump = Noise(d * 1.7f, seed) * 0.7f + Noise(d * 3.9f, seed + 101) * 0.3f;
            points[i] = d * (1f + roughness * lump);
            min = Vector3.Min(min, points[i]);
            max = Vector3.Max(max, points[i]);
        }

        // Taken from the bounds after the noise, so the finished rock fills the size on each axis
        // and is centred on the origin, however uneven the lumps are.
        var scale = size / (max - min);
        var centre = (min + max) / 2;
        var s = new Surface();
        var normals = new Vector3[points.Count];
        for (int t = 0; t < faces.Count; t += 3)
        {
            // Left unnormalized, so larger faces weigh more in a point's normal. Nothing is
            // flipped here: this relies on Icosahedron winding its faces so that the cross product
            // points outwards.
            var face = Vector3.Cross(points[faces[t + 1]] - points[faces[t]], points[faces[t + 2]] - points[faces[t]]);
            for (int k = 0; k < 3; k++)
            {
                normals[faces[t + k]] += face;
            }
        }

        for (int i = 0; i < points.Count; i++)
        {
            // Normals go through the inverse of the fitting scale, so they stay true to the stretched surface.
            s.Add((points[i] - centre) * scale, Vector3.Normalize(normals[i] / scale));
        }

        // The points were added to an empty surface in their own order, so the face indices fit
        // without an offset.
        s.Triangles.AddRange(faces);
        s.Emit(b, style);
    }

    /// <summary>A prism: the convex <paramref name="outline"/> on the x-z plane, raised from y0 to y1. Flat faces.</summary>
    public static void Prism(MeshBuilder b, ShapeStyle style, ReadOnlySpan<Vector2> outline, float y0, float y1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(outline.Length, 3);
        if (!(y1 > y0))
        {
            throw new ArgumentOutOfRangeException(nameof(y1), y1, $"A prism's top must be above its bottom {y0}.");
        }

        // The average of the corners lies inside a convex outline. That makes it a sound centre
        // for the cap fans and a reference for which side of an edge is outside.
        var centre = Vector2.Zero;
        foreach (var p in outline)
        {
            centre += p;
        }

        centre /= outline.Length;
        var s = new Surface();
        for (int i = 0; i < outline.Length; i++)
        {
            var p = outline[i];
            var q = outline[(i + 1) % outline.Length];
            var mid = (p + q) / 2 - centre;
            // At right angles to the edge, but its sign depends on which way the outline runs. For
            // the edge (0,0) to (1,0) of a unit square it is -z, away from the centre; run
            // backwards it is +z and gets flipped. Outlines may therefore go either way round.
            var side = Vector3.Normalize(new Vector3(q.Y - p.Y, 0, p.X - q.X));
            if (Vector2.Dot(new Vector2(side.X, side.Z), mid) < 0)
            {
                side = -side;
            }

            s.Quad(new(p.X, y0, p.Y), new(q.X, y0, q.Y), new(q.X, y1, q.Y), new(p.X, y1, p.Y), side);
            s.Triangle(new(centre.X, y1, centre.Y), new(p.X, y1, p.Y), new(q.X, y1, q.Y), Vector3.UnitY);
            s.Triangle(new(centre.X, y0, centre.Y), new(p.X, y0, p.Y), new(q.X, y0, q.Y), -Vector3.UnitY);
        }

        s.Emit(b, new ShapeStyle { Placement = style.Placement, Smooth = false, Color = style.Color, PerFace = style.PerFace });
    }

    /// <summary>
    /// Moves and stretches a mesh, axis by axis, so that its bounds become exactly min..max; normals follow the
    /// stretch. Models are drawn to about the size asked for and then made to fit it exactly.
    /// </summary>
    public static void Fit(Mesh mesh, Vector3 min, Vector3 max)
    {
        var from = mesh.bounds;
        // The tiny floor avoids dividing by zero on an axis where the mesh is flat; its vertices
        // have no offset from from.min there, so they land on min.
        var scale = (max - min) / Vector3.Max(from.size, new Vector3(1e-12f));
        var v = mesh.vertices;
        for (int i = 0; i < v.Length; i++)
        {
            // With a mesh from 0 to 2 fitted to 10..11 the scale is 0.5, and a vertex at 1 moves
            // to 10.5.
            v[i] = min + (v[i] - from.min) * scale;
        }

        var n = mesh.normals;
        for (int i = 0; i < n.Length; i++)
        {
            // Normals are divided by the scale, not multiplied, to stay at right angles to the
            // surface: stretching x by 2 turns the direction (1, 1, 0) into (0.5, 1, 0).
            n[i] = GameMath.Normalize(n[i] / scale);
        }

        // The arrays were edited in place, so this call has to come after both loops.
        mesh.MarkChanged();
    }

    /// <summary>
    /// The edge from a to b turned a quarter clockwise. For a profile going up, (0, 1) becomes (1,
    /// 0), away from the axis; a profile listed top to bottom would get normals facing inwards.
    /// Coinciding points give zero, which leaves the other edge to decide the sum in Lathe.
    /// </summary>
    private static Vector2 EdgeNormal(Vector2 a, Vector2 b)
    {
        var d = b - a;
        return d.LengthSquared() > 0 ? Vector2.Normalize(new Vector2(d.Y, -d.X)) : Vector2.Zero;
    }

    /// <summary>
    /// Throws for zero, negative, NaN and infinite values; the negated comparison is what catches
    /// NaN.
    /// </summary>
    private static void Positive(float value, string what)
    {
        if (!(value > 0) || !float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(what, value, $"{what} must be a finite length above 0.");
        }
    }

    /// <summary>
    /// Get and With address a component by number (0 is x, 1 is y, otherwise z), so that
    /// BevelledBox can build its faces in one loop.
    /// </summary>
    private static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static Vector3 With(Vector3 v, int axis, float value) => axis switch
    {
        0 => v with { X = value },
        1 => v with { Y = value },
        _ => v with { Z = value },
    };

    /// <summary>
    /// Returns unit-length points and index triples that all wind the same way; NoisySphere's
    /// normals depend on that winding.
    /// </summary>
    private static (List<Vector3> Points, List<int> Faces) Icosahedron(int subdivisions)
    {
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var points = new List<Vector3>();
        foreach (var p in (ReadOnlySpan<Vector3>)[new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0), new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t), new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1)])
        {
            points.Add(Vector3.Normalize(p));
        }

        var faces = new List<int> { 0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8, 3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1 };
        for (int s = 0; s < subdivisions; s++)
        {
            // Remembers the midpoint of each edge split in this pass.
            var mids = new Dictionary<(int, int), int>();
            int Mid(int a, int c)
            {
                // Neighbouring triangles walk their common edge in opposite directions. Sorting
                // the pair gives both the same key and so the same point, which keeps the surface
                // joined and lets normals be shared.
                var key = a < c ? (a, c) : (c, a);
                if (!mids.TryGetValue(key, out int m))
                {
                    m = points.Count;
                    points.Add(Vector3.Normalize(points[a] + points[c]));
                    mids[key] = m;
                }

                return m;
            }

            var next = new List<int>(faces.Count * 4);
            for (int f = 0; f < faces.Count; f += 3)
            {
                int a = faces[f], bb = faces[f + 1], c = faces[f + 2];
                int ab = Mid(a, bb), bc = Mid(bb, c), ca = Mid(c, a);
                // Three corner triangles and the middle one, each wound like its parent.
                next.AddRange([a, ab, ca, bb, bc, ab, c, ca, bc, ab, bc, ca]);
            }

            faces = next;
        }

        return (points, faces);
    }

    /// <summary>Smooth value noise in −1..1 on an integer lattice hashed with the seed.</summary>
    private static float Noise(Vector3 p, int seed)
    {
        int x0 = (int)MathF.Floor(p.X), y0 = (int)MathF.Floor(p.Y), z0 = (int)MathF.Floor(p.Z);
        var f = p - new Vector3(x0, y0, z0);
        // Eases the position within the cell (3f² - 2f³): 0.25 becomes about 0.16 and 0.5 stays
        // 0.5. The slope is zero at both ends, so neighbouring cells meet without a crease.
        var w = f * f * (new Vector3(3) - 2 * f);
        float Corner(int dx, int dy, int dz)
        {
            // Mixes the seed and the lattice point into a repeatable value. Cells that share a
            // corner compute the same number for it, which makes the noise continuous. Negative
            // coordinates and the products rely on unsigned wrap-around.
            uint h = (uint)seed * 0x9E3779B1u;
            h ^= (uint)(x0 + dx) * 0x85EBCA77u;
            h = (h << 13 | h >> 19) * 0xC2B2AE3Du;
            h ^= (uint)(y0 + dy) * 0x27D4EB2Fu;
            h = (h << 11 | h >> 21) * 0x165667B1u;
            h ^= (uint)(z0 + dz) * 0x9E3779B1u;
            h ^= h >> 15;
            h *= 0x85EBCA77u;
            h ^= h >> 13;
            // The low 24 bits fit a float exactly; 0 maps to -1 and the largest value to about 1.
            return (h & 0xFFFFFF) / (float)0x7FFFFF - 1f;
        }

        // Blends the cell's eight corners along x, then y, then z.
        float X(int dy, int dz) => Corner(0, dy, dz) + (Corner(1, dy, dz) - Corner(0, dy, dz)) * w.X;
        float Y(int dz) => X(0, dz) + (X(1, dz) - X(0, dz)) * w.Y;
        return Y(0) + (Y(1) - Y(0)) * w.Z;
    }

    /// <summary>Points with smooth normals and triangles in any winding, written out in the style's shading.</summary>
    private sealed class Surface
    {
        /// <summary>
        /// Points and Normals run in parallel, one normal per point, so they must grow together
        /// through Add. Triangles holds three point indices per triangle.
        /// </summary>
        public readonly List<Vector3> Points = [];
        public readonly List<Vector3> Normals = [];
        public readonly List<int> Triangles = [];

        public int Count => Points.Count;

        public int Add(Vector3 p, Vector3 n)
        {
            Points.Add(p);
            Normals.Add(n);
            return Points.Count - 1;
        }

        /// <summary>Quads between rows of a rows x columns block of points added from <paramref name="start"/>.</summary>
        public void Grid(int start, int rows, int columns)
        {
            for (int i = 0; i < rows - 1; i++)
            {
                for (int j = 0; j < columns - 1; j++)
                {
                    // Point (i, j) sits at start + i * columns + j. With start 0 and 3 columns,
                    // the cell at row 1, column 0 gives (3, 6, 7) and (3, 7, 4).
                    int a = start + i * columns + j, c = a + columns;
                    Triangles.AddRange([a, c, c + 1, a, c + 1, a + 1]);
                }
            }
        }

        /// <summary>
        /// A flat fan facing up for side 1 and down for -1. Its rim uses the same angles as Lathe,
        /// so with equal segments it meets the wall exactly; the modulo joins the last rim point to
        /// the first.
        /// </summary>
        public void Disc(float radius, float y, float side, int segments)
        {
            var n = new Vector3(0, side, 0);
            int centre = Add(new Vector3(0, y, 0), n);
            int first = Count;
            for (int i = 0; i < segments; i++)
            {
                float a = 2 * MathF.PI * i / segments;
                Add(new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius), n);
            }

            for (int i = 0; i < segments; i++)
            {
                Triangles.AddRange([centre, first + i, first + (i + 1) % segments]);
            }
        }

        /// <summary>
        /// The corners must run in order round the edge, since the quad is split along a to c. They
        /// are new points, not shared with neighbouring faces.
        /// </summary>
        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n)
        {
            int i = Add(a, n);
            Add(b, n);
            Add(c, n);
            Add(d, n);
            Triangles.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
        }

        public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 n)
        {
            int i = Add(a, n);
            Add(b, n);
            Add(c, n);
            Triangles.AddRange([i, i + 1, i + 2]);
        }

        public void Emit(MeshBuilder b, ShapeStyle style)
        {
            var m = style.Placement;
            // Checked before anything is written, so a placement that fails leaves the builder as
            // it was.
            if (!Matrix4x4.Invert(m, out var inverse))
            {
                throw new ArgumentException("A shape's placement must not flatten it (its matrix has no inverse).", nameof(style));
            }

            // The inverse transpose keeps normals at right angles to the surface when the
            // placement stretches unevenly, and pointing outwards when it mirrors.
            var normalMatrix = Matrix4x4.Transpose(inverse);
            // Maps each surface point to its vertex in the builder, -1 until first used. Points
            // that occur just in skipped triangles are not written.
            var shared = new int[Points.Count];
            Array.Fill(shared, -1);
            var white = Vector4.One;
            Span<int> out3 = stackalloc int[3];
            for (int t = 0; t < Triangles.Count; t += 3)
            {
                int i0 = Triangles[t], i1 = Triangles[t + 1], i2 = Triangles[t + 2];
                var p0 = Points[i0];
                var p1 = Points[i1];
                var p2 = Points[i2];
                var cross = Vector3.Cross(p1 - p0, p2 - p0);
                if (cross.Length() <= DegenerateArea)
                {
                    continue; // a grid row collapsed to a point (a cone's tip, a pole)
                }

                // The summed point normals tell which side is outside, and the cross product is
                // flipped to agree, so the winding in Triangles does not matter.
                var smoothSum = Normals[i0] + Normals[i1] + Normals[i2];
                var faceNormal = Vector3.Normalize(Vector3.Dot(cross, smoothSum) >= 0 ? cross : -cross);
                var centroid = (p0 + p1 + p2) / 3;
                // The colour callback gets positions and normals in the shape's own space, before
                // placement. Without a callback the colour is white.
                var faceColor = style.PerFace ? style.Color?.Invoke(centroid, faceNormal) ?? white : white;
                // AddTriangle uses just the sign of a dot product with this, so its length is
                // free. It must be transformed, since the builder compares it with placed
                // positions.
                var facing = Vector3.TransformNormal(style.Smooth ? smoothSum : faceNormal, normalMatrix);
                for (int k = 0; k < 3; k++)
                {
                    int src = Triangles[t + k];
                    // Vertices can be shared only if normal and colour belong to the point. Flat
                    // normals or face colours differ between triangles, so there each corner gets
                    // its own vertex: a plain icosahedron takes 12 vertices shared and 60
                    // separate.
                    if (style.Smooth && !style.PerFace)
                    {
                        if (shared[src] < 0)
                        {
                            shared[src] = Vertex(b, m, normalMatrix, Points[src], Normals[src], style.Color?.Invoke(Points[src], Normals[src]) ?? white);
                        }

                        out3[k] = shared[src];
                    }
                    else
                    {
                        var n = style.Smooth ? Normals[src] : faceNormal;
                        var color = style.PerFace ? faceColor : style.Color?.Invoke(Points[src], n) ?? white;
                        out3[k] = Vertex(b, m, normalMatrix, Points[src], n, color);
                    }
                }

                b.AddTriangle(out3[0], out3[1], out3[2], facing);
            }
        }

        private static int Vertex(MeshBuilder b, Matrix4x4 m, Matrix4x4 normalMatrix, Vector3 p, Vector3 n, Vector4 color)
        {
            // The matrix changes a normal's length wherever the placement scales, hence the
            // normalizing afterwards.
            var normal = Vector3.Normalize(Vector3.TransformNormal(n, normalMatrix));
            return b.AddVertex(Vector3.Transform(p, m), normal, Vector2.Zero, color);
        }
    }
}
