using System.Numerics;
using Rollway.Engine.Rendering;
using Rollway.Platform.Showcase;
using Rollway.Testing;

namespace Rollway.Platform.Tests.Support;

/// <summary>
/// Runs the same showcase the executable shows, headless and with the same fixed frame time, to learn where
/// things are on screen at a given frame. Screen points come back in image coordinates (top-left origin).
/// </summary>
public sealed class ShowcaseProbe : IDisposable
{
    private readonly TestEngine test = new(1f / 60f);

    public ShowcaseProbe(string showcaseOptions, int frames)
    {
        var host = new GameHost(test.Engine) { Showcase = ShowcaseOptions.Parse(showcaseOptions, out _)! };
        host.LoadFirstScene();
        test.Frames(frames);
        Director = host.ShowcaseDirector!;
    }

    public ShowcaseDirector Director { get; }

    public RenderSettings Settings => test.Engine.Graphics.Settings;

    public Camera Camera => Director.Camera;

    /// <summary>Where a world point lands in the screenshot, and its distance in front of the camera.</summary>
    public (int X, int Y, float Depth) ToImage(Vector3 world)
    {
        var s = Camera.WorldToScreenPoint(world);
        return ((int)MathF.Round(s.X), (int)MathF.Round(Camera.pixelHeight - s.Y), s.Z);
    }

    public void Dispose() => test.Dispose();
}
