using System.Numerics;

namespace Rollway.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its transform's forward (+z, left-handed). Screen points are window pixels
/// with the origin at the bottom-left; viewport points run 0..1 over the window; the z of both is the distance in
/// front of the camera in world units. The window size comes from <see cref="RenderWorld.ScreenWidth"/>.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private float fov = 60f;
    private float near = 0.3f;
    private float far = 1000f;
    private float[] cullDistances = new float[32];

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? main => GameEngine.Require().Graphics.MainCamera;

    /// <summary>The vertical field of view in degrees, 1..179.</summary>
    public float fieldOfView
    {
        get => fov;
        set => fov = Math.Clamp(value, 1f, 179f);
    }

    public float nearClipPlane
    {
        get => near;
        set => near = Math.Max(value, 0.001f);
    }

    /// <summary>The far plane; it is kept beyond the near plane.</summary>
    public float farClipPlane
    {
        get => far;
        set => far = Math.Max(value, near + 0.01f);
    }

    /// <summary>
    /// Per layer, the distance beyond which objects of that layer are not drawn; 0 uses the far plane. Assign a
    /// whole array (32 entries) to change it, as the values are copied.
    /// </summary>
    public float[] layerCullDistances
    {
        get => (float[])cullDistances.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length != 32)
            {
                throw new ArgumentException($"Cull distances come one per layer, 32 in all; got {value.Length}.", nameof(value));
            }

            cullDistances = (float[])value.Clone();
        }
    }

    /// <summary>Bit per layer: which layers the camera draws.</summary>
    public int cullingMask { get; set; } = -1;

    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.Skybox;

    /// <summary>The clear colour with <see cref="CameraClearFlags.SolidColor"/>, and the colour behind a missing sky.</summary>
    public Vector4 backgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>
    /// Draw after the screens (the UI) instead of under them, over what they show: a camera for models that are part
    /// of the interface. Such a camera keeps the picture and clears only the depth.
    /// </summary>
    public bool drawsOverInterface { get; set; }

    /// <summary>Cameras draw in increasing depth order; later ones draw over earlier ones.</summary>
    public float depth { get; set; }

    public int pixelWidth => Math.Max(1, Engine.Graphics.ScreenWidth);

    public int pixelHeight => Math.Max(1, Engine.Graphics.ScreenHeight);

    public float aspect => pixelWidth / (float)pixelHeight;

    /// <summary>The distance beyond which an object of <paramref name="layer"/> is not drawn.</summary>
    public float CullDistance(int layer)
    {
        float d = (uint)layer < 32u ? cullDistances[layer] : 0f;
        return d > 0f ? Math.Min(d, far) : far;
    }

    /// <summary>A world point in camera space: x right, y up, z forward.</summary>
    public Vector3 WorldToCameraPoint(Vector3 world)
        => Vector3.Transform(world - transform.position, Quaternion.Conjugate(transform.rotation));

    public Vector3 CameraToWorldPoint(Vector3 local) => transform.position + Vector3.Transform(local, transform.rotation);

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = WorldToCameraPoint(world);
        float t = TanHalfFov;
        float z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
        return new Vector3(
            v.X / (z * t * aspect) * 0.5f + 0.5f,
            v.Y / (z * t) * 0.5f + 0.5f,
            v.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float t = TanHalfFov;
        var local = new Vector3(
            (viewport.X * 2f - 1f) * viewport.Z * t * aspect,
            (viewport.Y * 2f - 1f) * viewport.Z * t,
            viewport.Z);
        return CameraToWorldPoint(local);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / pixelWidth, screen.Y / pixelHeight, screen.Z);

    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * pixelWidth, viewport.Y * pixelHeight, viewport.Z);

    /// <summary>The ray from the camera through a screen point, as origin and unit direction.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector3 screen)
    {
        var origin = transform.position;
        var through = ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 1f));
        return (origin, Vector3.Normalize(through - origin));
    }

    /// <summary>
    /// Whether a world box on <paramref name="layer"/> can show: the layer is in the mask, the box is nearer than
    /// the layer's cull distance and it is not wholly outside one side of the view volume.
    /// </summary>
    public bool CanSee(in Bounds worldBounds, int layer)
    {
        if ((cullingMask & (1 << (layer & 31))) == 0)
        {
            return false;
        }

        var pos = transform.position;
        var nearest = Vector3.Clamp(pos, worldBounds.min, worldBounds.max);
        float limit = CullDistance(layer);
        if (Vector3.DistanceSquared(nearest, pos) > limit * limit)
        {
            return false;
        }

        var inv = Quaternion.Conjugate(transform.rotation);
        float tx = TanHalfFov * aspect, ty = TanHalfFov;
        int outLeft = 0, outRight = 0, outDown = 0, outUp = 0, outNear = 0, outFar = 0;
        var min = worldBounds.min;
        var max = worldBounds.max;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var v = Vector3.Transform(corner - pos, inv);
            if (v.X < -v.Z * tx)
            {
                outLeft++;
            }

            if (v.X > v.Z * tx)
            {
                outRight++;
            }

            if (v.Y < -v.Z * ty)
            {
                outDown++;
            }

            if (v.Y > v.Z * ty)
            {
                outUp++;
            }

            if (v.Z < near)
            {
                outNear++;
            }

            if (v.Z > far)
            {
                outFar++;
            }
        }

        return outLeft < 8 && outRight < 8 && outDown < 8 && outUp < 8 && outNear < 8 && outFar < 8;
    }

    private float TanHalfFov => MathF.Tan(fov * 0.5f * MathF.PI / 180f);

    protected override void OnEnable() => Engine.Graphics.Add(this);

    protected override void OnDisable() => Engine.Graphics.Remove(this);
}
