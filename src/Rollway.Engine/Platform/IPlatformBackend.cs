namespace Rollway.Engine.Platform;

/// <summary>
/// What a desktop backend plugs into the engine loop: it feeds input at the start of a frame, draws the frame after
/// the late update and reports the window's state. Headless runs have none, so they make no GPU calls.
/// </summary>
public interface IPlatformBackend : IDisposable
{
    /// <summary>Polls the window and input devices and writes this frame's input into the engine.</summary>
    void BeginFrame(GameEngine engine);

    /// <summary>Draws the frame from the engine's render and UI models.</summary>
    void Render(GameEngine engine);

    /// <summary>True once the player closed the window.</summary>
    bool CloseRequested { get; }
}
