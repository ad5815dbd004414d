using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.Rendering;

namespace com.qev.game;

/// <summary>
/// Makes a level's flat water or lava ground reach the horizon: its plane is swapped for one as wide as the follow
/// camera sees, so no window shape shows its edge; the far part lies deep in the fog, which has the sky's horizon
/// colour.
/// </summary>
public static class HorizonGround
{
    /// <summary>How far the ground reaches from its centre on every side (the camera sees 4100 units at most).</summary>
    public const float Reach = 4200f;

    private static readonly Dictionary<Vector4, Mesh> Planes = [];

    /// <summary>Widens every flat, level plane drawn under <paramref name="ground"/>; other models are left alone.</summary>
    public static void Stretch(GameObject ground)
    {
        foreach (var filter in ground.GetComponentsInChildren<MeshFilter>(includeInactive: true))
        {
            if (filter.sharedMesh is { } mesh && IsFlatPlane(filter.transform, mesh))
            {
                filter.sharedMesh = Plane(mesh.colors.Length > 0 ? mesh.colors[0] : Vector4.One);
            }
        }
    }

    private static bool IsFlatPlane(Transform t, Mesh mesh)
    {
        var size = mesh.bounds.size;
        var up = Vector3.Transform(Vector3.UnitY, t.rotation);
        return mesh.vertexCount > 0 && size.Y < 0.001f && size.X > 1f && size.Z > 1f && up.Y > 0.999f;
    }

    private static Mesh Plane(Vector4 color)
    {
        lock (Planes)
        {
            if (!Planes.TryGetValue(color, out var plane))
            {
                plane = MeshBuilder.Plane(Reach * 2f, color, name: "HorizonGround");
                Planes[color] = plane;
            }

            return plane;
        }
    }
}
