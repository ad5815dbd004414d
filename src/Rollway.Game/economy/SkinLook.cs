using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.Physics;
using Rollway.Engine.Rendering;

namespace com.qev.game;

/// <summary>
/// Paints a skin made in code: the ball on the skin's first child (its core), the upright shell of a skin that does
/// not roll freely on the skin itself, and the shell fragments of its debris (<see cref="Character.Explode_Thin"/>:
/// pieces under the debris' first child), all in the skin's colours and finish. Skins are templates that are never
/// shown themselves, so the scene builder paints them (<see cref="Build"/>) rather than their own start-up.
/// </summary>
public class SkinLook : Behaviour
{
    private const float PieceMass = 0.08f;

    public SkinPattern pattern;

    public Vector4 mainColor = new(0.9f, 0.2f, 0.2f, 1f);
    public Vector4 secondColor = new(0.96f, 0.96f, 0.94f, 1f);
    public Vector4 accentColor = new(1f, 0.8f, 0.1f, 1f);

    /// <summary>0 matte to 1 glossy: the strength and tightness of the sun's highlight.</summary>
    public float gloss;

    /// <summary>The model draws itself (the paper and metal forms' own models): only its debris is painted.</summary>
    public bool debrisOnly;

    public bool isBuilt { get; private set; }

    /// <summary>Gives the skin, its core and its debris their meshes, materials and pieces; later calls do nothing.</summary>
    public void Build()
    {
        if (isBuilt)
        {
            return;
        }

        isBuilt = true;
        var look = new SkinMeshes.Look(pattern, mainColor, secondColor, accentColor);
        var material = new Material(ShaderNames.Lit, Name);
        material.SetFloat(SkinMeshes.GlossParameter, Math.Clamp(gloss, 0f, 1f));

        if (!debrisOnly)
        {
            if (transform.childCount == 0)
            {
                Log.Error($"Skin '{Name}' has no core child to paint.");
                return;
            }

            Paint(transform.GetChild(0).gameObject, SkinMeshes.Ball(look), material);
            if (SkinMeshes.Shell(look) is { } shell)
            {
                Paint(gameObject, shell, material);
            }
        }

        var debris = GetComponent<Character>()?.Explode_Thin;
        if (debris == null)
        {
            return;
        }

        if (debris.transform.childCount == 0)
        {
            new GameObject("Pieces", active: true).transform.SetParent(debris.transform, false);
        }

        // Debris whose pieces the content spells out keeps them.
        var holder = debris.transform.GetChild(0);
        if (holder.childCount > 0)
        {
            return;
        }

        var pieces = SkinMeshes.Shards(look);
        for (int i = 0; i < pieces.Count; i++)
        {
            var shard = pieces[i];
            var go = new GameObject($"Piece_{i}", active: true);
            go.transform.SetParent(holder, false);
            go.transform.localPosition = shard.Position;
            go.transform.localRotation = shard.Rotation;
            Paint(go, shard.Mesh, material);
            var box = go.AddComponent<BoxCollider>();
            box.center = shard.Bounds.center;
            box.size = shard.Bounds.size * new Vector3(0.8f, 1f, 0.8f);
            go.AddComponent<Rigidbody>().mass = PieceMass;
            go.AddComponent<SliceExplodeBallPart>();
        }
    }

    private static void Paint(GameObject go, Mesh mesh, Material material)
    {
        (go.GetComponent<MeshFilter>() ?? go.AddComponent<MeshFilter>()).sharedMesh = mesh;
        (go.GetComponent<MeshRenderer>() ?? go.AddComponent<MeshRenderer>()).sharedMaterial = material;
    }
}
