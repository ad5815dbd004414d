using Raylib_cs;
using Rollway.Engine.Diagnostics;
using Rollway.Engine.Rendering;

namespace Rollway.Platform.Window;

/// <summary>
/// The raylib window: opened portrait by default, resizable with a minimum size, titled, with a generated icon;
/// F11 toggles borderless full screen. It applies the engine's vertical sync and frame-rate settings when they
/// change and reports focus and minimising.
/// </summary>
public sealed class GameWindow : IDisposable
{
    private const int MinWidth = 270;
    private const int MinHeight = 480;

    private readonly Logger log;
    private int appliedVsync = -1;
    private int appliedFps = int.MinValue;
    private IdleWake? idleWake;
    private bool waitingForEvents;
    private bool open;

    /// <summary>
    /// Opens the window, trying again after a short pause when the display does not take it (a server that is
    /// resetting, or busy); throws <see cref="InvalidOperationException"/> with the last reason when no attempt opened it.
    /// </summary>
    public GameWindow(WindowOptions options, int msaa, Logger log)
    {
        this.log = log;
        if (!DisplayCheck.IsDisplaySet(out var unset))
        {
            throw new InvalidOperationException($"Cannot open a window: {unset}.");
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        int attempts = Math.Max(1, options.OpenAttempts);
        var pause = options.FirstRetryPause;
        for (int attempt = 1; ; attempt++)
        {
            if (TryOpen(options, msaa, out var reason))
            {
                break;
            }

            if (attempt >= attempts)
            {
                throw new InvalidOperationException(attempts == 1
                    ? $"Cannot open a window: {reason}."
                    : $"Cannot open a window after {attempts} attempts: {reason}.");
            }

            log.Warning($"The window did not open ({reason}); trying again in {pause.TotalMilliseconds:0} ms.");
            Thread.Sleep(pause);
            pause *= 2;
        }

        open = true;
        Raylib.SetExitKey(KeyboardKey.Null);
        if (options.Resizable)
        {
            Raylib.SetWindowMinSize(MinWidth, MinHeight);
        }

        SetIcon();
        if (options.Fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        log.Info($"Window {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()} open ({Rlgl.GetVersion()}).");
    }

    // One attempt: GLFW first (its failure is reported, where raylib's would crash), then raylib's window and context.
    private static bool TryOpen(WindowOptions options, int msaa, out string reason)
    {
        if (GlfwStart.Available)
        {
            if (!GlfwStart.TryStart(out reason))
            {
                return false;
            }
        }
        else if (!DisplayCheck.HasDisplay(out reason))
        {
            return false;
        }

        var flags = (ConfigFlags)0;
        if (options.Resizable)
        {
            flags |= ConfigFlags.ResizableWindow;
        }

        if (options.Hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }

        if (msaa > 0)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady() || Raylib.GetRenderWidth() <= 0 || Raylib.GetRenderHeight() <= 0)
        {
            reason = "the window or its OpenGL 3.3 context could not be made; see the raylib log above";
            return false;
        }

        reason = "";
        return true;
    }

    public int Width => Raylib.GetRenderWidth();

    public int Height => Raylib.GetRenderHeight();

    public bool CloseRequested => Raylib.WindowShouldClose();

    public bool Focused => Raylib.IsWindowFocused();

    public bool Minimized => Raylib.IsWindowMinimized();

    /// <summary>Per frame: F11 full screen, and the quality settings' vertical sync and frame rate.</summary>
    public void Update(QualitySettings quality)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            Raylib.ToggleBorderlessWindowed();
            log.Info(Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? "Full screen." : "Windowed.");
        }

        if (quality.vSyncLimit != appliedVsync)
        {
            appliedVsync = quality.vSyncLimit;
            if (appliedVsync > 0)
            {
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
        }

        int fps = quality.frameRateLimit;
        if (fps != appliedFps)
        {
            appliedFps = fps;
            Raylib.SetTargetFPS(fps);
        }
    }

    /// <summary>
    /// Just before a frame ends: while the engine's screen is still, the wait after this frame lasts until the next
    /// input event or the idle frame rate's tick, whichever comes first; otherwise the quality settings' rate holds.
    /// </summary>
    public void Pace(IdleFrameRate idle, QualitySettings quality)
    {
        int target = quality.targetFrameRate > 0 ? quality.targetFrameRate : 0;
        int fps = idle.FrameRate(target);
        bool still = fps != target;
        if (still && IdleWake.Available)
        {
            idleWake ??= new IdleWake();
            idleWake.Every(fps);
            fps = target;
        }
        else
        {
            idleWake?.Every(0);
        }

        if ((still && idleWake != null) != waitingForEvents)
        {
            waitingForEvents = !waitingForEvents;
            if (waitingForEvents)
            {
                Raylib.EnableEventWaiting();
            }
            else
            {
                Raylib.DisableEventWaiting();
            }
        }

        if (fps != appliedFps)
        {
            appliedFps = fps;
            Raylib.SetTargetFPS(fps);
        }
    }

    /// <summary>Saves the frame being drawn (call before EndDrawing) as a PNG; false if it could not be written.</summary>
    public bool SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            return Raylib.ExportImage(image, full);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    // A yellow ball on a violet tile, made in code: the game ships no image files for it.
    private static void SetIcon()
    {
        const int s = 64;
        var image = Raylib.GenImageColor(s, s, new Color(0, 0, 0, 0));
        Raylib.ImageDrawRectangle(ref image, 4, 4, s - 8, s - 8, new Color(92, 60, 190, 255));
        Raylib.ImageDrawCircle(ref image, s / 2, s / 2, 20, new Color(255, 196, 40, 255));
        Raylib.ImageDrawCircle(ref image, s / 2 - 7, s / 2 - 7, 6, new Color(255, 240, 180, 255));
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    public void Dispose()
    {
        idleWake?.Dispose();
        if (open)
        {
            open = false;
            Raylib.CloseWindow();
        }
    }
}
