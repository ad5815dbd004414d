namespace Rollway.Engine.Platform;

/// <summary>
/// A part of the desktop platform that the window backend runs every frame besides the 3D renderer: pointer and
/// keyboard input, the audio update, the UI drawing. Layers run in the order they were added. A layer that is
/// also <see cref="IDisposable"/> is disposed by the backend before the window closes (so it can free its GPU and
/// audio resources while the context still exists).
/// </summary>
public interface IFrameLayer
{
    /// <summary>At the start of the frame, after the window polled its events and before any game code runs.</summary>
    void BeforeFrame(GameEngine engine, in FrameInfo frame);

    /// <summary>After the 3D scene and the screen images are drawn, before the frame is captured and shown.</summary>
    void Draw(GameEngine engine, in FrameInfo frame);
}
