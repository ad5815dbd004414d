using Rollway.Engine;
using Rollway.Engine.Physics;
using Rollway.Engine.Rendering;

namespace com.qev.BezierCurve_raw;

/// <summary>
/// A track piece stored as its curve and cross-section. When its level is built (its first activation) it generates
/// one platform per profile part under itself: a render mesh, a collision mesh and the curve platform data, with the
/// track frames baked into the mesh. A fenced road gives the road and two fence platforms.
/// </summary>
public class CurveTrack : Behaviour, Rollway.Engine.Content.IContentChecked
{
    [Rollway.Engine.Content.ContentRange(2, 100000)]
    public List<BezierPoint> points = [];
    public TrackProfileKind profile = TrackProfileKind.Road;
    public float width = 4f;
    public float fenceHeight = 0.6f;
    public float pipeRadius = 3f;

    /// <summary>Distance between the rings of the generated mesh.</summary>
    [Rollway.Engine.Content.ContentRange(0, 100, MinimumExcluded = true)]
    public float spacing = 0.5f;

    public PlatformType platformType;
    public bool useDirectionRotation = true;
    public bool useDirectionOnlyForward;
    public float directionRotation;
    public Material? material;

    private bool built;

    public IReadOnlyList<CurvePlatform> Platforms { get; private set; } = [];

    protected override void Awake() => Build();

    public string? ContentProblem() => points.Count < 2 ? $"a curve track needs at least two points; it has {points.Count}" : null;

    /// <summary>Generates the platforms once; a curve with fewer than two points is a content error, reported.</summary>
    public void Build()
    {
        if (built)
        {
            return;
        }

        built = true;
        if (points.Count < 2)
        {
            Log.Error($"Curve track '{Name}' needs at least two points; it has {points.Count}.");
            return;
        }

        var shape = (profile switch
        {
            TrackProfileKind.FencedRoad => TrackProfile.FencedRoad(width, fenceHeight),
            TrackProfileKind.HalfPipe => TrackProfile.HalfPipe(pipeRadius),
            _ => TrackProfile.FlatRoad(width),
        }).ForSurface(platformType);

        // A level built again (a restart) has the same tracks: reuse their meshes, and with them the physics' and
        // the renderer's work on them.
        var key = new TrackMeshCache.Key(points, profile, width, fenceHeight, pipeRadius, spacing, platformType);
        var meshes = TrackMeshCache.Get(key, () =>
        {
            var curve = new BezierCurve(points);
            return [.. shape.Parts.Select(part => TrackMeshBuilder.Build(curve, part, spacing))];
        });

        var made = new List<CurvePlatform>(shape.Parts.Count);
        for (int i = 0; i < shape.Parts.Count; i++)
        {
            var part = shape.Parts[i];
            var mesh = meshes[i];
            var go = new GameObject(part.Name, active: false)
            {
                layer = gameObject.layer,
            };
            go.transform.SetParent(transform, worldPositionStays: false);
            go.AddComponent<MeshFilter>().sharedMesh = mesh;
            go.AddComponent<MeshRenderer>().sharedMaterial = material ?? PartMaterial(part);
            go.AddComponent<MeshCollider>().sharedMesh = mesh;
            var platform = go.AddComponent<CurvePlatform>();
            platform.platformType = platformType;
            platform.useDirectionRotation = useDirectionRotation;
            platform.useDirectionOnlyForward = useDirectionOnlyForward;
            platform.directionRotation = directionRotation;
            platform.platformShapes.Add(new PlatformShape { isFence = part.IsFence });
            go.SetActive(true);
            made.Add(platform);
        }

        Platforms = made;
    }

    /// <summary>How glossy an icy road is: a bright sun highlight slides over it as the camera moves.</summary>
    public const float IceGlossiness = 0.6f;

    private Material PartMaterial(ProfilePart part)
    {
        // The part's colour is already in the vertex colours; the material stays white so it is not applied twice.
        var material = new Material(ShaderNames.Lit, part.Name);
        if (platformType == PlatformType.ICE)
        {
            material.SetFloat(ShaderNames.Glossiness, IceGlossiness);
        }
        else if (!part.IsFence)
        {
            // The road takes the world's palette, keeping the shading baked into its vertices.
            material.shader = ShaderNames.Track;
            material.SetColor(ShaderNames.TrackBaseColor, part.Color);
        }

        return material;
    }
}
