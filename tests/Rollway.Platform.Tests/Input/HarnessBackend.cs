using Raylib_cs;
using Rollway.Engine;
using Rollway.Engine.Platform;
using Rollway.Platform.Audio;
using Rollway.Platform.Input;
using Rollway.Platform.UI;

namespace Rollway.Platform.Tests.Input;

/// <summary>
/// The smallest backend over the window: input at the start of a frame, the UI drawn over a cleared screen, an
/// optional look at the finished frame before it is shown. It is also the wiring a full backend does per frame.
/// </summary>
public sealed class HarnessBackend : IPlatformBackend
{
    private readonly RaylibInput input;
    private readonly RaylibAudio audio;

    public HarnessBackend(Rollway.Engine.Diagnostics.Logger log)
    {
        input = new RaylibInput(log);
        audio = new RaylibAudio(log);
        Ui = new RaylibUiRenderer(log);
    }

    public RaylibUiRenderer Ui { get; }

    public RaylibInput Input => input;

    /// <summary>Called with the frame drawn, before it is shown.</summary>
    public Action? AfterDraw { get; set; }

    public bool DrawUi { get; set; } = true;

    public Action? CustomDraw { get; set; }

    public bool CloseRequested => Raylib.WindowShouldClose();

    public void BeginFrame(GameEngine engine) => input.Poll(engine, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public void Render(GameEngine engine)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        if (DrawUi)
        {
            Ui.Draw(engine, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }

        CustomDraw?.Invoke();
        AfterDraw?.Invoke();
        Raylib.EndDrawing();
        audio.Update(engine);
    }

    public void Dispose()
    {
        Ui.Dispose();
        audio.Dispose();
    }

    /// <summary>The back buffer as RGBA bytes, top row first.</summary>
    public static unsafe byte[] Capture(out int width, out int height)
    {
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        width = img.Width;
        height = img.Height;
        var colors = Raylib.LoadImageColors(img);
        var bytes = new byte[width * height * 4];
        new ReadOnlySpan<byte>(colors, bytes.Length).CopyTo(bytes);
        Raylib.UnloadImageColors(colors);
        Raylib.UnloadImage(img);
        return bytes;
    }
}
