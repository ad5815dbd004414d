using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.Rendering;

namespace com.qev.game;

/// <summary>
/// A flock of background birds circling their <see cref="SwarmCenter"/>: made as the flock starts, each bird on its
/// own ring and height about the centre, all flying the same way round.
/// </summary>
public class Swarm : Behaviour
{
    public SwarmCenter? center;

    public int count = 7;

    /// <summary>The middle radius of the birds' rings, in metres.</summary>
    public float radius = 9f;

    /// <summary>Metres a second along their rings.</summary>
    public float speed = 7f;

    public int seed = 1;

    private static Mesh? birdMesh;
    private static Material? birdMaterial;

    public IReadOnlyList<Bird> Birds => birds;

    private readonly List<Bird> birds = [];

    protected override void Awake()
    {
        if (center == null)
        {
            Log.Error($"Swarm '{Name}' has no centre to circle; it shows no birds.");
            return;
        }

        var random = new Random(seed);
        birdMesh ??= SceneryMeshes.Bird();
        birdMaterial ??= FlapMaterial();
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject($"Bird_{i}", active: false) { layer = gameObject.layer };
            go.transform.SetParent(transform, worldPositionStays: false);
            go.AddComponent<MeshFilter>().sharedMesh = birdMesh;
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.sharedMaterial = birdMaterial;
            renderer.castShadows = false;
            var bird = go.AddComponent<Bird>();
            bird.swarm = this;
            bird.ring = radius * (0.6f + 0.8f * (float)random.NextDouble());
            bird.height = ((float)random.NextDouble() - 0.5f) * radius * 0.5f;
            bird.angle = MathF.Tau * i / count + (float)random.NextDouble() * 0.4f;
            float scale = 0.8f + 0.4f * (float)random.NextDouble();
            go.transform.localScale = new Vector3(scale);
            go.SetActive(true);
            birds.Add(bird);
        }
    }

    private static Material FlapMaterial()
    {
        var m = new Material(ShaderNames.Lit, "Bird");
        m.SetFloat(ShaderNames.FlapAmount, 0.55f);
        return m;
    }
}
