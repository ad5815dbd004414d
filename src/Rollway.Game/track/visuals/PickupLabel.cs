using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.Rendering;

namespace com.qev.game;

/// <summary>
/// The sign over an extra-ball pickup: a green badge reading "+1" beside a ball, which turns about the vertical to
/// face the camera so it reads from any side. Drawn in code into one texture shared by every such sign; it carries
/// no words, so it reads the same in every language.
/// </summary>
public class PickupLabel : Behaviour
{
    private const int TextureWidth = 256;
    private const int TextureHeight = 128;

    /// <summary>The badge's width in metres (its height is half of it).</summary>
    public float width = 1.2f;

    private static readonly Lazy<Texture2D> Badge = new(MakeBadge);
    private static readonly Dictionary<float, Mesh> Quads = [];

    protected override void Awake()
    {
        var filter = GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
        filter.sharedMesh = Quad(width);
        var renderer = GetComponent<MeshRenderer>() ?? gameObject.AddComponent<MeshRenderer>();
        renderer.sharedMaterial ??= new Material(ShaderNames.Transparent, Name) { mainTexture = Badge.Value };
    }

    protected override void LateUpdate()
    {
        var camera = Camera.main;
        if (camera == null)
        {
            return;
        }

        // The badge's front is its local −z: local +z points away from the camera, level with the ground.
        var away = transform.position - camera.transform.position;
        away.Y = 0f;
        if (away.LengthSquared() > 1e-6f)
        {
            transform.rotation = GameMath.LookRotation(Vector3.Normalize(away), Vector3.UnitY);
        }
    }

    private static Mesh Quad(float width)
    {
        lock (Quads)
        {
            if (!Quads.TryGetValue(width, out var mesh))
            {
                float w = width / 2f, h = width / 4f;
                var b = new MeshBuilder();
                b.AddQuad(new(-w, -h, 0), new(-w, h, 0), new(w, h, 0), new(w, -h, 0), -Vector3.UnitZ, Vector4.One);
                mesh = b.ToMesh("PickupLabel");
                Quads[width] = mesh;
            }

            return mesh;
        }
    }

    private static Texture2D MakeBadge()
    {
        var t = new Texture2D(TextureWidth, TextureHeight, "PickupLabel");
        float px = 2f / TextureHeight;
        for (int y = 0; y < TextureHeight; y++)
        {
            for (int x = 0; x < TextureWidth; x++)
            {
                // x from -2 to 2, y from -1 to 1 (row 0 at the bottom).
                var p = new Vector2((x + 0.5f) / TextureHeight * 2f - 2f, (y + 0.5f) / TextureHeight * 2f - 1f);
                float badge = RoundBox(p, new Vector2(1.9f, 0.9f), 0.9f);
                float rim = MathF.Abs(badge + 0.06f) - 0.06f;
                float plus = MathF.Min(Segment(p, new(-1.45f, 0f), new(-0.75f, 0f), 0.12f), Segment(p, new(-1.1f, -0.35f), new(-1.1f, 0.35f), 0.12f));
                float one = MathF.Min(Segment(p, new(-0.25f, -0.55f), new(-0.25f, 0.58f), 0.13f), Segment(p, new(-0.25f, 0.58f), new(-0.52f, 0.36f), 0.11f));
                float ball = new Vector2(p.X - 0.95f, p.Y).Length() - 0.58f;
                float stripe = MathF.Abs(p.Y + 0.25f * (p.X - 0.95f)) - 0.12f;

                var colour = new Vector3(0.22f, 0.72f, 0.34f);
                float alpha = Cover(badge, px);
                colour = Vector3.Lerp(colour, Vector3.One, Cover(rim, px));
                colour = Vector3.Lerp(colour, Vector3.One, Cover(MathF.Min(plus, one), px));
                float inBall = Cover(ball, px);
                var ballColour = Vector3.Lerp(new Vector3(1f, 0.55f, 0.18f), new Vector3(1f, 0.9f, 0.5f), Cover(stripe, px));
                colour = Vector3.Lerp(colour, ballColour, inBall);
                colour = Vector3.Lerp(colour, Vector3.One, Cover(MathF.Abs(ball) - 0.05f, px));
                t.SetPixel(x, y, new Vector4(colour, alpha));
            }
        }

        t.Apply();
        return t;
    }

    private static float Cover(float distance, float pixel) => Math.Clamp(0.5f - distance / pixel, 0f, 1f);

    private static float Segment(Vector2 p, Vector2 a, Vector2 b, float halfWidth)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return (p - (a + ab * t)).Length() - halfWidth;
    }

    private static float RoundBox(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }
}
