using System.Numerics;

namespace Rollway.Engine.Rendering;

/// <summary>
/// How a generated shape is written into a <see cref="MeshBuilder"/>: where it goes, whether its normals are smooth
/// or flat, and its colours. The colour function is asked in the shape's own space (before
/// <see cref="Placement"/>), so a stripe along a cylinder's axis stays one line of code wherever the part is put.
/// </summary>
public sealed class ShapeStyle
{
    /// <summary>Scale, rotation and translation from the shape's own space into the mesh.</summary>
    public Matrix4x4 Placement { get; init; } = Matrix4x4.Identity;

    /// <summary>Smooth normals shade curved surfaces round; flat ones facet every triangle (rocks, chamfers).</summary>
    public bool Smooth { get; init; } = true;

    /// <summary>
    /// Colour at a point with its normal, both in the shape's own space; null is white. With <see cref="PerFace"/>
    /// it is asked once per triangle at its centre, so stripes and trims have crisp edges.
    /// </summary>
    public Func<Vector3, Vector3, Vector4>? Color { get; init; }

    public bool PerFace { get; init; }

    public static ShapeStyle Solid(Vector4 color, Matrix4x4? placement = null, bool smooth = true) =>
        new() { Color = (_, _) => color, Placement = placement ?? Matrix4x4.Identity, Smooth = smooth };
}
