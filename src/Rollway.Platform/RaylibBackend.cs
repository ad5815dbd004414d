using Raylib_cs;
using Rollway.Engine;
using Rollway.Engine.Diagnostics;
using Rollway.Engine.Platform;
using Rollway.Engine.Rendering;
using Rollway.Platform.Rendering;
using Rollway.Platform.Window;

namespace Rollway.Platform;

/// <summary>
/// The desktop backend: owns the window and the renderer and runs the frame layers (input, audio, UI) around the
/// 3D frame. Per frame: <see cref="BeginFrame"/> reports window state to the engine and runs the layers'
/// BeforeFrame; <see cref="Render"/> draws the cameras and screen images, the layers' Draw, fulfils captures,
/// saves a requested screenshot and shows the frame.
/// </summary>
public sealed class RaylibBackend : IPlatformBackend, IVibrationMotor
{
    private readonly List<IFrameLayer> layers = [];
    private readonly List<int> layerFailures = [];
    private readonly Logger log;
    private readonly GameWindow window;
    private string? screenshotPath;
    private int screenshotFrame;
    private bool disposed;

    public RaylibBackend(WindowOptions options, Logger log, int msaa = 0)
    {
        this.log = log;
        window = new GameWindow(options, msaa, log);
        try
        {
            Renderer = new RaylibRenderer(log);
        }
        catch
        {
            window.Dispose();
            throw;
        }
    }

    public RaylibRenderer Renderer { get; }

    public GameWindow Window => window;

    public bool CloseRequested { get; private set; }

    /// <summary>True once a requested screenshot was written; false while pending or when writing failed.</summary>
    public bool ScreenshotSaved { get; private set; }

    public IReadOnlyList<IFrameLayer> Layers => layers;

    /// <summary>Adds a layer; layers run in the order added.</summary>
    public void AddLayer(IFrameLayer layer)
    {
        ArgumentNullException.ThrowIfNull(layer);
        layers.Add(layer);
    }

    /// <summary>Saves frame <paramref name="frame"/> (the engine's frame count) to <paramref name="path"/> as a PNG.</summary>
    public void RequestScreenshot(string path, int frame)
    {
        screenshotPath = path;
        screenshotFrame = frame;
        ScreenshotSaved = false;
    }

    public void BeginFrame(GameEngine engine)
    {
        if (window.CloseRequested)
        {
            CloseRequested = true;
        }

        // Losing focus or being minimised is the desktop's "going to the background": the game pauses.
        bool focused = window.Focused;
        bool paused = window.Minimized || !focused;
        if (paused != engine.IsPaused)
        {
            // Coming back only tells the game it is in front again: a game paused by its pause menu stays paused.
            log.Info(paused ? $"Window {(focused ? "minimised" : "lost focus")}: paused." : "Window back in the foreground.");
        }

        engine.SetFocused(focused);
        engine.SetPaused(paused);
        window.Update(engine.Graphics.Quality);
        engine.Graphics.SetScreenSize(Math.Max(1, window.Width), Math.Max(1, window.Height));
        var info = Info(engine);
        for (int i = 0; i < layers.Count; i++)
        {
            try
            {
                layers[i].BeforeFrame(engine, info);
            }
            catch (Exception e)
            {
                LayerFailed(i, "BeforeFrame", e);
            }
        }
    }

    public void Render(GameEngine engine)
    {
        var info = Info(engine);
        Raylib.BeginDrawing();
        try
        {
            Renderer.RenderScene(engine, info.Width, info.Height);
            for (int i = 0; i < layers.Count; i++)
            {
                try
                {
                    layers[i].Draw(engine, info);
                }
                catch (Exception e)
                {
                    LayerFailed(i, "Draw", e);
                }
            }

            Renderer.RenderOverInterface(engine, info.Width, info.Height);
            Renderer.DrawOverlayImages(engine, info.Width, info.Height);
            Renderer.FulfilCaptures(engine, info.Width, info.Height);
            if (screenshotPath != null && engine.Time.frameCount == screenshotFrame)
            {
                ScreenshotSaved = window.SaveScreenshot(screenshotPath);
                if (ScreenshotSaved)
                {
                    log.Info($"Screenshot of frame {screenshotFrame} saved to {Path.GetFullPath(screenshotPath)}.");
                }
                else
                {
                    log.Error($"The screenshot could not be written to {screenshotPath}.");
                }

                screenshotPath = null;
            }
        }
        finally
        {
            // Always close the frame, so a failure above cannot leave raylib mid-frame.
            window.Pace(IdleFrameRate.Of(engine), engine.Graphics.Quality);
            Raylib.EndDrawing();
        }
    }

    // A failing layer is reported a few times, then counted silently, so one broken part cannot flood the log
    // at the frame rate or stop the others.
    private void LayerFailed(int index, string where, Exception e)
    {
        while (layerFailures.Count <= index)
        {
            layerFailures.Add(0);
        }

        int n = ++layerFailures[index];
        if (n <= 3)
        {
            log.Error($"{where} of {layers[index].GetType().Name} failed{(n == 3 ? " (further failures are not logged)" : "")}: {e}");
        }
    }

    private FrameInfo Info(GameEngine engine)
        => new(engine.Graphics.ScreenWidth, engine.Graphics.ScreenHeight, engine.Time.unscaledDeltaTime, engine.Time.frameCount);

    private readonly Input.GamepadRumble rumble = new();

    public string Description => rumble.Description;

    public bool Vibrate(long milliseconds, float strength) => rumble.Vibrate(milliseconds, strength);

    public void Cancel() => rumble.Cancel();

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        foreach (var layer in layers)
        {
            if (layer is IDisposable d)
            {
                try
                {
                    d.Dispose();
                }
                catch (Exception e)
                {
                    log.Error($"Closing {layer.GetType().Name} failed: {e.Message}");
                }
            }
        }

        Renderer.Dispose();
        window.Dispose();
    }
}
