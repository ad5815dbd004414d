namespace Rollway.Engine.Rendering;

/// <summary>
/// Everything the platform needs to draw a frame of one engine: the enabled cameras, lights, renderers and screen
/// images, the lighting environment, the global shader state, the quality settings, the window size and the frame
/// captures asked for. Plain data: headless runs keep it up to date and draw nothing.
/// </summary>
public sealed class RenderWorld
{
    private readonly GameEngine engine;
    private readonly List<Camera> cameras = [];
    private readonly List<Light> lights = [];
    private readonly List<MeshRenderer> renderers = [];
    private readonly List<ScreenImage> images = [];
    private readonly List<ParticleSystem> particleSystems = [];
    private readonly List<RenderTexture> captures = [];

    internal RenderWorld(GameEngine engine)
    {
        this.engine = engine;
        Globals = new ShaderGlobals();
        Settings = new RenderSettings(Globals);
    }

    public RenderSettings Settings { get; }

    public ShaderGlobals Globals { get; }

    public QualitySettings Quality { get; } = new();

    /// <summary>The graphics can draw many copies of a mesh in one call (every GL 3.3 context can; the headless model says yes).</summary>
    public bool supportsInstancing { get; set; } = true;

    /// <summary>The window's drawable size in pixels; the backend updates it, headless it stays at the default.</summary>
    public int ScreenWidth { get; private set; } = 540;

    public int ScreenHeight { get; private set; } = 960;

    /// <summary>Enabled cameras in the order they were enabled (the renderer sorts them by depth).</summary>
    public IReadOnlyList<Camera> Cameras => cameras;

    public IReadOnlyList<Light> Lights => lights;

    public IReadOnlyList<MeshRenderer> Renderers => renderers;

    public IReadOnlyList<ScreenImage> Images => images;

    public IReadOnlyList<ParticleSystem> ParticleSystems => particleSystems;

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in cameras)
            {
                if (c.CompareTag(Camera.MainCameraTag))
                {
                    return c;
                }
            }

            return null;
        }
    }

    /// <summary>The light the renderer uses: the first one enabled.</summary>
    public Light? Sun => lights.Count > 0 ? lights[0] : null;

    /// <summary>Render textures waiting to receive the frame being drawn.</summary>
    public IReadOnlyList<RenderTexture> PendingCaptures => captures;

    public void SetScreenSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A screen needs a positive size; got {width} x {height}.");
        }

        ScreenWidth = width;
        ScreenHeight = height;

        // The pointer's screen is the same window: one size for viewport conversions and drag scaling alike.
        Input.InputState.Of(engine).SetScreenSize(width, height);
    }

    internal void RequestCapture(RenderTexture target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (engine.Backend == null)
        {
            target.MarkCaptured(engine.Time.frameCount);
            return;
        }

        if (!captures.Contains(target))
        {
            captures.Add(target);
        }
    }

    /// <summary>The backend takes the captures it fulfils at the end of drawing the frame.</summary>
    public RenderTexture[] TakePendingCaptures()
    {
        var taken = captures.ToArray();
        captures.Clear();
        return taken;
    }

    internal void Add(Camera c) => cameras.Add(c);

    internal void Remove(Camera c) => cameras.Remove(c);

    internal void Add(Light l) => lights.Add(l);

    internal void Remove(Light l) => lights.Remove(l);

    internal void Add(MeshRenderer r) => renderers.Add(r);

    internal void Remove(MeshRenderer r) => renderers.Remove(r);

    internal void Add(ScreenImage i) => images.Add(i);

    internal void Remove(ScreenImage i) => images.Remove(i);

    internal void Add(ParticleSystem p) => particleSystems.Add(p);

    internal void Remove(ParticleSystem p) => particleSystems.Remove(p);
}
