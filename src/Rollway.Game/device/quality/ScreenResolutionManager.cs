using System.Runtime.CompilerServices;
using Rollway.Engine;

namespace com.qev.game;

/// <summary>
/// The native window size, recorded once per run, and the cap on the 3D view's width. On the desktop the cap never
/// resizes the window: a portrait (or tall) window draws its 3D view at the capped width and scales it up, while the
/// interface keeps the window's resolution; a landscape or square window keeps its native size whatever the cap.
/// </summary>
public sealed class ScreenResolutionManager
{
    private static readonly ConditionalWeakTable<GameEngine, ScreenResolutionManager> PerGame = [];

    private readonly GameEngine engine;
    private int target = 1080;

    private ScreenResolutionManager(GameEngine engine)
    {
        this.engine = engine;
        currentWidth = engine.Graphics.ScreenWidth;
        currentHeight = engine.Graphics.ScreenHeight;
        currentAspect = currentHeight / (float)Math.Max(1, currentWidth);
        Refresh();
    }

    /// <summary>The running game's manager, made on first use.</summary>
    public static ScreenResolutionManager Instance => PerGame.GetValue(GameEngine.Require(), static e => new ScreenResolutionManager(e));

    public int currentWidth { get; }

    public int currentHeight { get; }

    /// <summary>Height ÷ width of the native size.</summary>
    public float currentAspect { get; }

    public int targetWidth
    {
        get => target;
        set
        {
            if (value != target)
            {
                target = value;
                Refresh();
            }
        }
    }

    // The renderer applies the portrait-only rule itself, against the window's size of each frame, so a window
    // resized during the run is capped as it is now.
    private void Refresh() => engine.Graphics.Quality.renderWidthCap = target;
}
