using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.Rendering;

namespace com.qev.BezierCurve_raw;

/// <summary>
/// Extrudes a profile part along a curve into one triangle mesh (one mesh per platform, so the physics can smooth
/// over its inner edges). Every vertex carries the track frame of its ring in the second texture channel as a
/// quaternion (x, y, z, w) in the platform's local space: local x runs along the track, local y is its up.
/// </summary>
public static class TrackMeshBuilder
{
    /// <summary>Vertex-colour alpha of the riding surface: the track shader tiles it and trims its ends with kerbs.</summary>
    public const float RoadRole = 1f;

    /// <summary>Vertex-colour alpha of a slab's sides.</summary>
    public const float SideRole = 0.66f;

    /// <summary>Vertex-colour alpha of a slab's underside.</summary>
    public const float UndersideRole = 0.33f;

    /// <summary>Vertex-colour alpha of a fence.</summary>
    public const float FenceRole = 0f;

    /// <summary>Neighbouring section steps meeting at less than this angle share a smooth normal; steeper meetings stay sharp corners.</summary>
    public const float SmoothAngleDegrees = 35f;

    /// <param name="spacing">Distance between rings along the track; finer spacing follows tight turns better.</param>
    public static Mesh Build(BezierCurve curve, ProfilePart part, float spacing = 0.5f)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(spacing);
        int rings = Math.Max(2, (int)MathF.Ceiling(curve.Length / spacing) + 1);
        var frames = curve.Frames(rings);
        var profile = part.Points;
        int steps = profile.Count - 1;

        // Each profile step gets its own pair of vertices per ring, so corners of the section stay sharp (and the
        // collision mesh keeps its layout); where two steps meet at a shallow angle they share one normal instead.
        int perRing = steps * 2;
        var vertices = new Vector3[rings * perRing];
        var normals = new Vector3[vertices.Length];
        var uv = new Vector2[vertices.Length];
        var frameChannel = new Vector4[vertices.Length];
        var colors = new Vector4[vertices.Length];
        var triangles = new int[(rings - 1) * steps * 6];

        // The first texture channel: x is the distance across the section from the middle of the riding surface
        // (so its kerbs lie at ± half its width), y the distance along the track.
        var lateralAt = new float[profile.Count];
        for (int j = 1; j < profile.Count; j++)
        {
            lateralAt[j] = lateralAt[j - 1] + Vector2.Distance(profile[j - 1], profile[j]);
        }

        float middle = part.HasRoad ? (lateralAt[part.RoadFirst] + lateralAt[part.RoadLast + 1]) / 2 : 0f;
        var (stepNormals, roles) = SectionNormals(part);
        float smoothCos = MathF.Cos(SmoothAngleDegrees * MathF.PI / 180f);

        for (int k = 0; k < rings; k++)
        {
            var f = frames[k];
            var right = -f.left;
            var up = f.up;
            var q = new Vector4(f.rotation.X, f.rotation.Y, f.rotation.Z, f.rotation.W);
            for (int s = 0; s < steps; s++)
            {
                var color = Shade(part.Color, profile[s + 1] - profile[s], f.distance) with { W = roles[s] };
                for (int e = 0; e < 2; e++)
                {
                    var p = e == 0 ? profile[s] : profile[s + 1];
                    var n2 = stepNormals[s];
                    int neighbour = s + (e == 0 ? -1 : 1);
                    if (neighbour >= 0 && neighbour < steps && Vector2.Dot(n2, stepNormals[neighbour]) >= smoothCos)
                    {
                        n2 = Vector2.Normalize(n2 + stepNormals[neighbour]);
                    }

                    int v = k * perRing + s * 2 + e;
                    vertices[v] = f.position + right * p.X + up * p.Y;
                    normals[v] = GameMath.Normalize(right * n2.X + up * n2.Y);
                    uv[v] = new Vector2(lateralAt[s + e] - middle, f.distance);
                    frameChannel[v] = q;
                    colors[v] = color;
                }
            }
        }

        int t = 0;
        for (int k = 0; k < rings - 1; k++)
        {
            for (int s = 0; s < steps; s++)
            {
                int a = k * perRing + s * 2, c = a + 1, b = a + perRing, d = b + 1;
                triangles[t++] = a;
                triangles[t++] = c;
                triangles[t++] = b;
                triangles[t++] = c;
                triangles[t++] = d;
                triangles[t++] = b;
            }
        }

        var mesh = new Mesh(part.Name)
        {
            vertices = vertices,
        };
        mesh.triangles = triangles;
        mesh.normals = normals;
        mesh.uv = uv;
        mesh.uv2 = frameChannel;
        mesh.colors = colors;
        return mesh;
    }

    /// <summary>Width of the riding surface of a part, measured across its section (0 for a part without one).</summary>
    public static float RoadWidth(ProfilePart part)
    {
        float w = 0f;
        for (int s = part.RoadFirst; s <= part.RoadLast; s++)
        {
            w += Vector2.Distance(part.Points[s], part.Points[s + 1]);
        }

        return w;
    }

    // Each step's front normal in the section plane (x right, y up), and what the step is for the track shader.
    private static (Vector2[] Normals, float[] Roles) SectionNormals(ProfilePart part)
    {
        var profile = part.Points;
        int steps = profile.Count - 1;
        var normals = new Vector2[steps];
        var roles = new float[steps];
        for (int s = 0; s < steps; s++)
        {
            var d = profile[s + 1] - profile[s];
            // The front face is on the left of the step seen along the track: the step turned a quarter clockwise.
            var n = new Vector2(d.Y, -d.X);
            normals[s] = n.LengthSquared() > 0f ? Vector2.Normalize(n) : Vector2.UnitY;
            roles[s] = part.IsFence ? FenceRole
                : s >= part.RoadFirst && s <= part.RoadLast ? RoadRole
                : part.IsKeel || normals[s].Y < -0.5f ? UndersideRole
                : SideRole;
        }

        return (normals, roles);
    }

    /// <summary>Band length along the track: soft light and dark bands show the player how fast the road goes by.</summary>
    private const float BandLength = 4f;

    // Faces that run up or down the section (a road's edges, a fence's sides) are darker, so the edge reads clearly.
    private static Vector4 Shade(Vector4 color, Vector2 step, float distance)
    {
        float steep = step.LengthSquared() > 0f ? MathF.Abs(step.Y) / step.Length() : 0f;
        float band = 0.5f + 0.5f * MathF.Cos(distance * (2f * MathF.PI / BandLength));
        float light = (1f - 0.28f * steep) * (1f - 0.07f * band);
        return new Vector4(color.X * light, color.Y * light, color.Z * light, color.W);
    }
}
