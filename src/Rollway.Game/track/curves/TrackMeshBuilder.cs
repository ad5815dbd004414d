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
    /// <param name="spacing">Distance between rings along the track; finer spacing follows tight turns better.</param>
    public static Mesh Build(BezierCurve curve, ProfilePart part, float spacing = 0.5f)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(spacing);
        int rings = Math.Max(2, (int)MathF.Ceiling(curve.Length / spacing) + 1);
        var frames = curve.Frames(rings);
        var profile = part.Points;
        int steps = profile.Count - 1;

        // Each profile step gets its own pair of vertices per ring, so corners of the section stay sharp.
        int perRing = steps * 2;
        var vertices = new Vector3[rings * perRing];
        var normals = new Vector3[vertices.Length];
        var uv = new Vector2[vertices.Length];
        var frameChannel = new Vector4[vertices.Length];
        var colors = new Vector4[vertices.Length];
        var triangles = new int[(rings - 1) * steps * 6];

        var lateralAt = new float[profile.Count];
        for (int j = 1; j < profile.Count; j++)
        {
            lateralAt[j] = lateralAt[j - 1] + Vector2.Distance(profile[j - 1], profile[j]);
        }

        for (int k = 0; k < rings; k++)
        {
            var f = frames[k];
            var right = -f.left;
            var up = f.up;
            var q = new Vector4(f.rotation.X, f.rotation.Y, f.rotation.Z, f.rotation.W);
            for (int s = 0; s < steps; s++)
            {
                var p0 = profile[s];
                var p1 = profile[s + 1];
                var stepWorld = right * (p1.X - p0.X) + up * (p1.Y - p0.Y);
                var normal = GameMath.Normalize(Vector3.Cross(stepWorld, f.forward));
                var color = Shade(part.Color, p1 - p0, f.distance);
                for (int e = 0; e < 2; e++)
                {
                    var p = e == 0 ? p0 : p1;
                    int v = k * perRing + s * 2 + e;
                    vertices[v] = f.position + right * p.X + up * p.Y;
                    normals[v] = normal;
                    uv[v] = new Vector2(lateralAt[s + e], f.distance);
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
