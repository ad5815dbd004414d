using System.Runtime.ExceptionServices;
using Rollway.Engine.Assets;
using Rollway.Engine.Diagnostics;
using Rollway.Engine.Physics;
using Rollway.Engine.Platform;
using Rollway.Engine.Rendering;
using Rollway.Engine.Storage;

namespace Rollway.Engine;

/// <summary>
/// One running game: the object graph, the clock, routines, physics, preferences, assets and the platform backend.
/// <see cref="Tick"/> runs one frame in this order:
/// <list type="number">
/// <item>input (the backend polls the window and devices);</item>
/// <item>pending Start calls;</item>
/// <item>each due physics step: FixedUpdate, the physics step with its trigger and collision callbacks, then the
/// routines waiting for a physics step;</item>
/// <item>the drawn pose of interpolated bodies, and asset loading progress;</item>
/// <item>Update, then routines waiting for frames, seconds or conditions, then LateUpdate;</item>
/// <item>drawing, then routines waiting for the end of the frame;</item>
/// <item>destructions asked for during the frame, then a scene load asked for during the frame.</item>
/// </list>
/// Everything runs on the thread that calls <see cref="Tick"/>; that thread's <see cref="Current"/> is this engine.
/// </summary>
public sealed class GameEngine : IDisposable
{
    [ThreadStatic]
    private static GameEngine? current;

    /// <summary>How many frames a background load takes in a deterministic run: it spans a frame, as a real one does.</summary>
    public const int DeterministicLoadFrames = 2;

    private const int DeterministicSeed = 20240611;

    private readonly bool rethrow;
    private readonly bool ownsBackend;
    private readonly string? tempPrefsFolder;
    private readonly string? tempDataFolder;
    private bool disposed;

    public GameEngine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        rethrow = options.RethrowExceptions;
        Log = options.Logger ?? new Logger(new ConsoleLogSink());
        Time = new GameTime
        {
            fixedDeltaTime = options.FixedDeltaTime,
            maximumDeltaTime = options.MaximumDeltaTime,
        };
        World = new SceneWorld(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        // The regular solver's contact order varies from run to run under load; the fixed order measured no slower.
        Physics = new PhysicsWorld(this) { deterministic = true };
        Graphics = new RenderWorld(this);
        var prefsPath = options.PrefsPath;
        if (prefsPath == null)
        {
            tempPrefsFolder = Path.Combine(Path.GetTempPath(), "rollway-prefs-" + Guid.NewGuid().ToString("N"));
            prefsPath = Path.Combine(tempPrefsFolder, "prefs.json");
        }

        Prefs = new PreferenceStore(prefsPath, Log);
        if (options.DataFolder == null)
        {
            tempDataFolder = Path.Combine(Path.GetTempPath(), "rollway-data-" + Guid.NewGuid().ToString("N"));
        }

        DataFolder = Path.GetFullPath(options.DataFolder ?? tempDataFolder!);
        Assets = new AssetStore(options.ContentRoot ?? AssetStore.DefaultRoot(), Log);
        Assets.RegisterLoader([".json"], Content.ContentBuilder.Load);
        Backend = options.Backend;
        Vibrator = options.Backend as IVibrationMotor;
        Deterministic = options.Deterministic ?? options.Backend == null;
        Random = Deterministic ? new Random(DeterministicSeed) : new Random();
        if (Deterministic)
        {
            Assets.FixedLoadFrames = DeterministicLoadFrames;
        }

        ownsBackend = options.OwnsBackend;
        current = this;
    }

    /// <summary>The engine running on this thread (the last one created or ticked here).</summary>
    public static GameEngine? Current => current;

    public Logger Log { get; }

    public GameTime Time { get; }

    public SceneWorld World { get; }

    public RoutineScheduler Routines { get; }

    public SceneManager Scenes { get; }

    public PhysicsWorld Physics { get; }

    /// <summary>What the platform draws: cameras, lights, renderers, lighting, global shader state, quality.</summary>
    public RenderWorld Graphics { get; }

    public PreferenceStore Prefs { get; }

    /// <summary>The folder for the game's own files (see <see cref="EngineOptions.DataFolder"/>); made by whoever writes there.</summary>
    public string DataFolder { get; }

    public AssetStore Assets { get; }

    public IPlatformBackend? Backend { get; }

    /// <summary>What vibrates on this machine: the backend when it has a motor, else none.</summary>
    public IVibrationMotor? Vibrator { get; set; }

    /// <summary>Whether the same inputs and frame times give the same run bit for bit (see <see cref="EngineOptions.Deterministic"/>).</summary>
    public bool Deterministic { get; }

    /// <summary>The random numbers of game code: seeded, so a deterministic run draws the same ones every time.</summary>
    public Random Random { get; }

    /// <summary>True between the start and the end of <see cref="Tick"/>.</summary>
    public bool InFrame { get; private set; }

    public bool IsPaused { get; private set; }

    public bool IsFocused { get; private set; } = true;

    /// <summary>Set once <see cref="Quit"/> has run; the runner stops.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>
    /// "Rollway" in the user's data folder ($XDG_DATA_HOME or ~/.local/share on Linux, %LOCALAPPDATA% on Windows):
    /// where the desktop game keeps its log and its other files.
    /// </summary>
    public static string DefaultDataFolder() => Path.Combine(
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify),
        "Rollway");

    /// <summary>The engine of this thread, or a clear error for code that runs outside any engine.</summary>
    public static GameEngine Require()
        => current ?? throw new InvalidOperationException("No engine is running on this thread; create a GameEngine first.");

    /// <summary>Makes this engine the one that static helpers (object creation, finds, logging) use on this thread.</summary>
    public void MakeCurrent() => current = this;

    /// <summary>Runs one frame of <paramref name="frameSeconds"/> real seconds.</summary>
    public void Tick(float frameSeconds)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (InFrame)
        {
            throw new InvalidOperationException("Tick was called from inside a frame.");
        }

        current = this;
        InFrame = true;
        try
        {
            int steps = Time.BeginFrame(frameSeconds);
            Backend?.BeginFrame(this);
            var input = Input.InputState.Of(this);
            input.scriptedPointer?.Feed(input);
            input.BeginFrame();
            World.RunPendingStarts();

            for (int s = 0; s < steps; s++)
            {
                Time.BeginFixedStep();
                try
                {
                    World.RunPendingStarts();
                    RunPass(World.FixedUpdates, HookMask.FixedUpdate);
                    Physics.Step(Time.fixedDeltaTime);
                    Routines.RunFixedStepWaiters();
                }
                finally
                {
                    Time.EndFixedStep();
                }
            }

            Physics.Interpolate(Time.interpolationFactor);
            Assets.Update();
            Scenes.UpdateLoads();

            World.RunPendingStarts();
            RunPass(World.Updates, HookMask.Update);
            Routines.RunFrameWaiters();
            RunPass(World.LateUpdates, HookMask.LateUpdate);

            Backend?.Render(this);
            Routines.RunEndOfFrameWaiters();

            World.FlushDestroys();
            Scenes.ProcessPendingLoad();
        }
        finally
        {
            InFrame = false;
        }
    }

    /// <summary>The application went to the background (true) or came back (false): minimised, or the window hidden.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused)
        {
            return;
        }

        IsPaused = paused;
        TellPaused(paused);
    }

    public void SetFocused(bool focused)
    {
        if (IsFocused == focused)
        {
            return;
        }

        IsFocused = focused;
        TellFocused(focused);
    }

    // The telling lives apart from the checks above: a lambda that captures a parameter has its closure made as its
    // method is entered, and the window reports its state every frame, almost always unchanged.
    private void TellPaused(bool paused)
        => World.ForEachBehaviour(b => Invoke(b, "OnApplicationPause", x => x.RunOnApplicationPause(paused)));

    private void TellFocused(bool focused)
        => World.ForEachBehaviour(b => Invoke(b, "OnApplicationFocus", x => x.RunOnApplicationFocus(focused)));

    /// <summary>Tells every behaviour the application is quitting, saves the preferences and asks the runner to stop.</summary>
    public void Quit()
    {
        if (QuitRequested)
        {
            return;
        }

        QuitRequested = true;
        World.ForEachBehaviour(b => Invoke(b, "OnApplicationQuit", static x => x.RunOnApplicationQuit()));
        Prefs.Save();
    }

    internal void Invoke(Behaviour b, string hookName, Action<Behaviour> hook)
    {
        try
        {
            hook(b);
        }
        catch (Exception e)
        {
            ReportException(b, hookName, e);
        }
    }

    private void RunPass(BehaviourList list, HookMask hook)
    {
        list.BeginPass();
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b is null || !b.started || !b.enableCalled)
            {
                continue;
            }

            try
            {
                switch (hook)
                {
                    case HookMask.FixedUpdate:
                        b.RunFixedUpdate();
                        break;
                    case HookMask.Update:
                        b.RunUpdate();
                        break;
                    default:
                        b.RunLateUpdate();
                        break;
                }
            }
            catch (Exception e)
            {
                ReportException(b, hook.ToString(), e);
            }
        }
    }

    internal void ReportException(Behaviour? owner, string where, Exception e)
    {
        if (rethrow)
        {
            ExceptionDispatchInfo.Capture(e).Throw();
        }

        var who = owner is null ? "engine" : $"{owner.GetType().Name} on '{owner.Name}'";
        Log.Error($"{where} of {who} failed: {e}");
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        Prefs.Save();
        Physics.Dispose();
        Assets.Dispose();
        if (ownsBackend)
        {
            Backend?.Dispose();
        }
        DeleteTemporaryFolder(tempPrefsFolder);
        DeleteTemporaryFolder(tempDataFolder);

        if (current == this)
        {
            current = null;
        }
    }

    private static void DeleteTemporaryFolder(string? folder)
    {
        if (folder == null || !Directory.Exists(folder))
        {
            return;
        }

        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
