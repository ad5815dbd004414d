using System.Numerics;

namespace Rollway.Engine.Rendering;

/// <summary>
/// Draws the mesh of the <see cref="MeshFilter"/> on the same object with its materials: material i draws the
/// whole mesh for i below the count (one material is the usual case).
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    private Material?[] materials = [];
    private bool ownsFirst;
    private ulong boundsTransformRevision = ulong.MaxValue;
    private int boundsMeshRevision = -1;
    private Mesh? boundsMesh;
    private Bounds worldBounds;

    /// <summary>The first material, shared with every renderer that uses it.</summary>
    public Material? sharedMaterial
    {
        get => materials.Length > 0 ? materials[0] : null;
        set
        {
            materials = value == null ? [] : [value];
            ownsFirst = false;
        }
    }

    /// <summary>All materials; assigning copies the array.</summary>
    public Material?[] sharedMaterials
    {
        get => (Material?[])materials.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            materials = (Material?[])value.Clone();
            ownsFirst = false;
        }
    }

    /// <summary>How many materials the renderer has.</summary>
    public int materialCount => materials.Length;

    /// <summary>Material <paramref name="index"/> without copying the array (for the renderer's per-frame loop).</summary>
    public Material? GetSharedMaterial(int index) => materials[index];

    /// <summary>
    /// This renderer's own first material: on first use a copy of the shared one is made and put in its place, so
    /// changes to it affect no other renderer.
    /// </summary>
    public Material? material
    {
        get
        {
            if (!ownsFirst && materials.Length > 0 && materials[0] != null)
            {
                materials[0] = new Material(materials[0]!) { name = materials[0]!.name + " (Instance)" };
                ownsFirst = true;
            }

            return sharedMaterial;
        }
        set => sharedMaterial = value;
    }

    public bool castShadows { get; set; } = true;

    public bool receiveShadows { get; set; } = true;

    /// <summary>The mesh from the object's <see cref="MeshFilter"/>, or null.</summary>
    public Mesh? Mesh => gameObject.GetComponent<MeshFilter>()?.sharedMesh;

    /// <summary>The world-space box around the drawn mesh (empty at the object's position without a mesh).</summary>
    public Bounds bounds
    {
        get
        {
            var mesh = Mesh;
            var t = transform;
            if (mesh != boundsMesh || t.Revision != boundsTransformRevision || (mesh != null && mesh.Revision != boundsMeshRevision))
            {
                boundsMesh = mesh;
                boundsTransformRevision = t.Revision;
                boundsMeshRevision = mesh?.Revision ?? -1;
                worldBounds = mesh == null ? new Bounds(t.position, Vector3.Zero) : Transform(mesh.bounds, t.localToWorldMatrix);
            }

            return worldBounds;
        }
    }

    /// <summary>A box moved by a matrix: the box around the moved box.</summary>
    public static Bounds Transform(in Bounds local, in Matrix4x4 m)
    {
        var center = Vector3.Transform(local.center, m);
        var e = local.extents;
        var extents = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(center, extents);
    }

    protected override void OnEnable() => Engine.Graphics.Add(this);

    protected override void OnDisable() => Engine.Graphics.Remove(this);
}
