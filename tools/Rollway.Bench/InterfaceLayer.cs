using Rollway.Engine;
using Rollway.Engine.Diagnostics;
using Rollway.Engine.Platform;
using Rollway.Platform.UI;

namespace Rollway.Bench;

/// <summary>The engine's screens drawn over the renderer's frame for one engine at a time, so the baseline's frames and the renderer's carry the same interface.</summary>
internal sealed class InterfaceLayer(Logger log) : IFrameLayer, IDisposable
{
    private readonly RaylibUiRenderer ui = new(log);
    private GameEngine? engine;

    /// <summary>Draws this engine's screens from now on; null draws none.</summary>
    public void Use(GameEngine? target)
    {
        engine = target;
        if (target != null)
        {
            ui.Attach(target);
        }
    }

    public void BeforeFrame(GameEngine e, in FrameInfo frame)
    {
    }

    public void Draw(GameEngine e, in FrameInfo frame)
    {
        if (engine == e)
        {
            ui.Draw(e, frame.Width, frame.Height);
        }
    }

    public void Dispose() => ui.Dispose();
}
