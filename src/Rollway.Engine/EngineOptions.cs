using Rollway.Engine.Diagnostics;
using Rollway.Engine.Platform;

namespace Rollway.Engine;

/// <summary>How to build an engine. Everything has a headless, test-friendly default.</summary>
public sealed class EngineOptions
{
    /// <summary>The logger; by default one that writes to the console.</summary>
    public Logger? Logger { get; init; }

    /// <summary>The preference file. Null gives a store in a fresh temporary folder that is removed on dispose.</summary>
    public string? PrefsPath { get; init; }

    /// <summary>
    /// The folder for the game's own files beside the preferences (analytics events, for one); the desktop passes
    /// <see cref="GameEngine.DefaultDataFolder"/>. Null gives a fresh temporary folder that is removed on dispose.
    /// </summary>
    public string? DataFolder { get; init; }

    /// <summary>The content folder assets are loaded from; by default the one beside the executable.</summary>
    public string? ContentRoot { get; init; }

    public float FixedDeltaTime { get; init; } = 0.02f;

    /// <summary>The catch-up limit: the most game time one frame may advance (and so the most physics it may run).</summary>
    public float MaximumDeltaTime { get; init; } = 0.05f;

    /// <summary>Let exceptions from hooks and routines escape instead of logging them (tests use it to fail loudly).</summary>
    public bool RethrowExceptions { get; init; }

    /// <summary>
    /// Make runs repeat bit for bit: background loads land on a fixed frame and <see cref="GameEngine.Random"/> starts
    /// from a fixed seed. Null (the default) makes headless engines deterministic and windowed ones not, since a
    /// window's frame times come from the wall clock anyway.
    /// </summary>
    public bool? Deterministic { get; init; }

    /// <summary>The window, renderer and input backend; null runs headless.</summary>
    public IPlatformBackend? Backend { get; init; }

    /// <summary>Whether disposing the engine disposes the backend too (false when one window serves several engines, as in tests).</summary>
    public bool OwnsBackend { get; init; } = true;
}
