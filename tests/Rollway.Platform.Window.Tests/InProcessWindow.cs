using System.Runtime.InteropServices;
using Rollway.Engine;
using Rollway.Engine.Diagnostics;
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

    public static Screenshot Render(int width, int height, Action<GameEngine> build, int frames = 2, MemoryLogSink? logs = null)
    {
        UseTestDisplay();

        var folder = Directory.CreateTempSubdirectory("rollway-window-").FullName;
        var logger = new Logger(logs ?? new MemoryLogSink());
        var backend = new RaylibBackend(new WindowOptions { Width = width, Height = height, Resizable = false }, logger);
        var shot = Path.Combine(folder, "frame.png");
        try
        {
            using var engine = new GameEngine(new EngineOptions { Logger = logger, PrefsPath = Path.Combine(folder, "prefs.json"), ContentRoot = folder, Backend = backend });
            engine.Graphics.Quality.vSyncCount = 0;
            build(engine);
            backend.RequestScreenshot(shot, frames);
            for (int i = 0; i < frames; i++)
            {
                engine.Tick(1f / 60f);
            }

            Assert.True(backend.ScreenshotSaved, "the frame should have been saved");
            return Screenshot.Load(shot);
        }
        finally
        {
            backend.Dispose();
            Directory.Delete(folder, recursive: true);
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}

[CollectionDefinition(InProcessWindow.Name, DisableParallelization = true)]
public sealed class InProcessWindowCollection;
