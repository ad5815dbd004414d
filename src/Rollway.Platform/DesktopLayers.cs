using Rollway.Engine;
using Rollway.Engine.Diagnostics;
using Rollway.Engine.Platform;
using Rollway.Platform.Audio;
using Rollway.Platform.Input;
using Rollway.Platform.UI;

namespace Rollway.Platform;

/// <summary>
/// The desktop's frame layers around the 3D renderer, in their order: the pointer and keys polled first, the UI drawn
/// over the scene, the sound updated after the frame is drawn.
/// </summary>
public sealed class DesktopLayers : IFrameLayer, IDisposable
{
    private readonly RaylibInput input;
    private readonly RaylibUiRenderer ui;
    private readonly RaylibAudio audio;

    public DesktopLayers(GameEngine engine, Logger log)
    {
        input = new RaylibInput(log);
        ui = new RaylibUiRenderer(log);
        ui.Attach(engine);
        audio = new RaylibAudio(log);
        audio.Init();
    }

    public void BeforeFrame(GameEngine engine, in FrameInfo frame) => input.Poll(engine, frame.Width, frame.Height);

    public void Draw(GameEngine engine, in FrameInfo frame)
    {
        ui.Draw(engine, frame.Width, frame.Height);
        audio.Update(engine);
    }

    public void Dispose()
    {
        ui.Dispose();
        audio.Dispose();
    }
}
