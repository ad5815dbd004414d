/*
 * Wraps a GameEngine and a HeadlessRunner so a test can step frames by hand and read the captured
 * logs. Each instance works in a temporary folder with a unique name, which Dispose deletes after
 * the engine.
 */
using Rollway.Engine;
using Rollway.Engine.Diagnostics;

namespace Rollway.Testing;

/// <summary>A headless engine with captured logs, a private preference file and data folder, run at a fixed frame time.</summary>
public sealed class TestEngine : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "rollway-test-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Without a contentRoot, content is looked up in the empty private folder. A prefsPath from
    /// the caller can lie outside that folder and so outlive this engine, which lets a second one
    /// reopen it.
    /// </summary>
    public TestEngine(float frameTime = 1f / 60f, bool rethrow = true, float fixedDeltaTime = 0.02f, float maximumDeltaTime = 0.05f, string? contentRoot = null, string? prefsPath = null)
    {
        Directory.CreateDirectory(folder);
        Logs = new MemoryLogSink();
        Engine = new GameEngine(new EngineOptions
        {
            Logger = new Logger(Logs),
            PrefsPath = prefsPath ?? Path.Combine(folder, "prefs.json"),
            ContentRoot = contentRoot ?? folder,
            DataFolder = folder,
            RethrowExceptions = rethrow,
            FixedDeltaTime = fixedDeltaTime,
            MaximumDeltaTime = maximumDeltaTime,
        });
        Runner = new HeadlessRunner(Engine, frameTime);
    }

    public GameEngine Engine { get; }

    public HeadlessRunner Runner { get; }

    public MemoryLogSink Logs { get; }

    public GameTime Time => Engine.Time;

    public void Frame() => Runner.Frame();

    public void Frames(int n) => Runner.Frames(n);

    public void Dispose()
    {
        Engine.Dispose();
        try
        {
            // An IOException here is swallowed, so a leftover folder does not fail the test.
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
