/*
 * Drives three engine ticks through a real window backend that carries three recording layers, the
 * middle one throwing on every call. The layers write to one shared list, so its order shows how
 * the backend interleaves them, while a memory log sink collects what is reported about the
 * failures. A screen capture is requested between the first and second tick. The checks on the
 * results come after the engine is disposed, because the layers' disposal is one of them.
 */
using Rollway.Engine;
using Rollway.Engine.Diagnostics;
using Rollway.Engine.Platform;
using Rollway.Engine.Rendering;
using Rollway.Platform.Tests.Support;
using Rollway.Platform.Window;

namespace Rollway.Platform.Tests.Window;

/// <summary>The backend in this process with a real window: the frame layers' order, failures and disposal, captures.</summary>
[Collection(InProcessWindow.Name)]
public sealed class BackendTests
{
    /// <summary>
    /// Writes its calls to the list it shares with the other layers and, when told to, throws from
    /// both frame methods.
    /// </summary>
    private sealed class Layer(string name, List<string> calls, bool throws = false) : IFrameLayer, IDisposable
    {
        public bool Disposed { get; private set; }

        public FrameInfo Last { get; private set; }

        public void BeforeFrame(GameEngine engine, in FrameInfo frame)
        {
            calls.Add($"{name}.before {frame.Frame}");
            // The call is recorded before the throw, so a broken layer still shows up in the
            // expected sequence.
            if (throws)
            {
                throw new InvalidOperationException("broken layer");
            }
        }

        public void Draw(GameEngine engine, in FrameInfo frame)
        {
            Last = frame;
            calls.Add($"{name}.draw {frame.Frame}");
            if (throws)
            {
                throw new InvalidOperationException("broken layer");
            }
        }

        public void Dispose() => Disposed = true;
    }

    [WindowFact(OpensWindowsInProcess = true)]
    public void Layers_run_in_order_around_the_frame_survive_a_broken_one_and_are_disposed_with_the_window()
    {
        InProcessWindow.UseTestDisplay();

        var folder = Directory.CreateTempSubdirectory("rollway-backend-").FullName;
        var logs = new MemoryLogSink();
        var logger = new Logger(logs);
        var calls = new List<string>();
        var first = new Layer("input", calls);
        var broken = new Layer("broken", calls, throws: true);
        var last = new Layer("ui", calls);
        var backend = new RaylibBackend(new WindowOptions { Width = 320, Height = 480 }, logger);
        backend.AddLayer(first);
        backend.AddLayer(broken);
        backend.AddLayer(last);
        var engine = new GameEngine(new EngineOptions { Logger = logger, PrefsPath = Path.Combine(folder, "prefs.json"), ContentRoot = folder, Backend = backend });
        var rt = new RenderTexture(320, 480);
        try
        {
            engine.Tick(1f / 60f);
            ScreenCapture.CaptureScreenshotIntoRenderTexture(rt);
            Assert.False(rt.IsCreated);
            engine.Tick(1f / 60f);
            engine.Tick(1f / 60f);
        }
        finally
        {
            // The test disposes neither the backend nor the layers itself: this call has to reach
            // them. The folder holds the preferences path and content root, so it goes only
            // afterwards.
            engine.Dispose();
            Directory.Delete(folder, recursive: true);
        }

        // Every BeforeFrame of a frame comes ahead of its first Draw; three frames of six calls
        // give 18 entries, with frames numbered from 1.
        string[] frame(int n) => [$"input.before {n}", $"broken.before {n}", $"ui.before {n}", $"input.draw {n}", $"broken.draw {n}", $"ui.draw {n}"];
        Assert.Equal([.. frame(1), .. frame(2), .. frame(3)], calls);
        Assert.Equal((320, 480), (last.Last.Width, last.Last.Height));
        Assert.True(rt.IsCreated, "a capture asked for between frames is taken at the end of the next one");
        Assert.Equal(2, rt.CapturedFrame);
        Assert.True(first.Disposed && broken.Disposed && last.Disposed);
        var errors = logs.Lines.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToArray();
        // The broken layer throws twice a frame, six times in all, yet only three errors are
        // logged, the last one announcing the silence.
        Assert.Equal(3, errors.Length);
        Assert.All(errors, m => Assert.Contains("broken layer", m));
        Assert.Contains("further failures are not logged", errors[^1]);
    }
}
