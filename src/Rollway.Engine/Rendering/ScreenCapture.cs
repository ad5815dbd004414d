namespace Rollway.Engine.Rendering;

/// <summary>Copies the drawn frame into a render texture, for covers that hide a scene change.</summary>
public static class ScreenCapture
{
    /// <summary>
    /// Captures this frame, as drawn at its end (3D scene, images and UI), into <paramref name="target"/>; it is
    /// ready from the next frame on (<see cref="RenderTexture.IsCreated"/>). The texture should be the size of the
    /// screen; the frame is scaled to it otherwise. Without a window nothing is drawn: the texture is marked
    /// captured at once and holds no picture.
    /// </summary>
    public static void CaptureScreenshotIntoRenderTexture(RenderTexture target)
        => GameEngine.Require().Graphics.RequestCapture(target);
}
