using System.Runtime.InteropServices;
using Rollway.Engine;
using Rollway.Engine.Diagnostics;
using Rollway.Engine.Platform;
using Rollway.Platform.UI;
using Rollway.Platform.Window;

namespace Rollway.Platform.Tests.Support;

/// <summary>
/// Opens the backend's window in the test process, lets a test build a scene, draws some frames and returns the
/// last one. raylib has one window per process, so every test using it belongs to the <see cref="Name"/>
/// collection, which xunit runs one test at a time.
/// </summary>
public static partial class InProcessWindow
{
    public const string Name = "raylib window in this process";

    /// <summary>Points this process at the test display, for windows opened in it.</summary>
    public static void UseTestDisplay()
    {
        // GLFW reads the native environment, which Environment.SetEnvironmentVariable does not change on Linux.
        Environment.SetEnvironmentVariable("DISPLAY", XServer.Display);
        if (OperatingSystem.IsLinux())
        {
            SetEnv("DISPLAY", XServer.Display!, 1);
        }
    }

    private static RaylibBackend? shared;
    private static RaylibUiRenderer? sharedUi;
    private static (int Width, int Height) sharedSize;
    private static readonly MemoryLogSink SharedLogs = new();

    /// <summary>What the window and its drawing logged (its fonts' warnings among them), over every render so far.</summary>
    public static IReadOnlyList<(LogLevel Level, string Message)> SharedLogLines => SharedLogs.Lines;

    /// <summary>
    /// Builds a scene in a fresh engine, draws <paramref name="frames"/> frames into the process's one window and
    /// returns the last. The window is opened once and kept for the whole test process: opening and closing raylib
    /// windows again and again in one process crashes it now and then.
    /// </summary>
    public static Screenshot Render(int width, int height, Action<GameEngine> build, int frames = 2, MemoryLogSink? logs = null, string? contentRoot = null)
        => Run(width, height, build, (engine, backend, folder) =>
        {
            var shot = Path.Combine(folder, "frame.png");
            backend.RequestScreenshot(shot, engine.Time.frameCount + frames);
            for (int i = 0; i < frames; i++)
            {
                engine.Tick(1f / 60f);
            }

            Assert.True(backend.ScreenshotSaved, "the frame should have been saved");
            return Screenshot.Load(shot);
        }, logs, contentRoot);

    /// <summary>
    /// Builds a scene in a fresh engine on the process's one window, then hands the engine, the backend and a scratch
    /// folder to <paramref name="run"/>, which ticks it as it needs.
    /// </summary>
    public static T Run<T>(int width, int height, Action<GameEngine> build, Func<GameEngine, RaylibBackend, string, T> run, MemoryLogSink? logs = null, string? contentRoot = null)
    {
        UseTestDisplay();
        if (shared == null)
        {
            shared = new RaylibBackend(new WindowOptions { Width = width, Height = height, Resizable = false }, new Logger(SharedLogs));
            sharedSize = (width, height);
            sharedUi = new RaylibUiRenderer(new Logger(SharedLogs));
            shared.AddLayer(new UiLayer(sharedUi));
        }
        else if (sharedSize != (width, height))
        {
            throw new InvalidOperationException($"The test window is {sharedSize.Width}x{sharedSize.Height}; every in-process render uses that size.");
        }

        var backend = shared;
        var folder = Directory.CreateTempSubdirectory("rollway-window-").FullName;
        var logger = new Logger(logs ?? new MemoryLogSink());
        try
        {
            using var engine = new GameEngine(new EngineOptions { Logger = logger, PrefsPath = Path.Combine(folder, "prefs.json"), ContentRoot = contentRoot ?? folder, Backend = backend, OwnsBackend = false });
            engine.Graphics.Quality.vSyncCount = 0;
            sharedUi!.Attach(engine);
            build(engine);
            return run(engine, backend, folder);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Draws the engine's screens over the scene, as the game's window does; a scene without a canvas draws none.</summary>
    private sealed class UiLayer(RaylibUiRenderer ui) : IFrameLayer
    {
        public void BeforeFrame(GameEngine engine, in FrameInfo frame)
        {
        }

        public void Draw(GameEngine engine, in FrameInfo frame) => ui.Draw(engine, frame.Width, frame.Height);
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}

[CollectionDefinition(InProcessWindow.Name, DisableParallelization = true)]
public sealed class InProcessWindowCollection;
