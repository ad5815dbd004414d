/*
 * Builds a small UI world for tests: a test engine, one canvas scaled to a chosen window size, and
 * helpers that add elements and steer the mouse. A test places elements in canvas units, turns
 * canvas points into window pixels with Pixel, passes those to Move, Press or Release, and runs
 * Frame or Frames. Input and Ui are looked up from the same TestEngine, and disposing the scene
 * disposes that engine.
 */
using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.Input;
using Rollway.Engine.UI;
using Rollway.Testing;

namespace Rollway.Engine.Tests.UI;

/// <summary>A test engine with one canvas fitted to a window, and helpers to build elements and drive the pointer.</summary>
internal sealed class UiScene : IDisposable
{
    public UiScene(int windowWidth = 540, int windowHeight = 960, CanvasScaleMode mode = CanvasScaleMode.Expand)
    {
        Test = new TestEngine();
        // Must come before ApplyScaling, which takes its window size from Input.screenSize.
        Input.SetScreenSize(windowWidth, windowHeight);
        var go = new GameObject("Canvas");
        Canvas = go.AddComponent<Canvas>();
        Canvas.scaleMode = mode;
        Canvas.ApplyScaling(Input.screenSize);
    }

    public TestEngine Test { get; }

    public GameEngine Engine => Test.Engine;

    public Canvas Canvas { get; }

    public InputState Input => InputState.Of(Test.Engine);

    public UiSystem Ui => UiSystem.Of(Test.Engine);

    /// <summary>An element with a fixed size under a parent (the canvas by default).</summary>
    public RectTransform Element(string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, Transform? parent = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent ?? Canvas.transform, false);
        var rt = go.AddComponent<RectTransform>();
        // Both anchors sit on one point, so sizeDelta is the element's full size and doesn't
        // stretch with the parent.
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = pivot;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    public Image ImageAt(string name, Vector2 centre, Vector2 size, Transform? parent = null)
        => Element(name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), centre, size, parent).gameObject.AddComponent<Image>();

    /// <summary>The window pixel of a canvas point, measured from the canvas centre.</summary>
    public Vector2 Pixel(Vector2 fromCentre)
    {
        var s = Canvas.scaling;
        // Moves the origin from the canvas centre to its corner before converting: on a 540 by 960
        // canvas, (10, 20) becomes (280, 500).
        return s.CanvasToWindow(s.CanvasSize * 0.5f + fromCentre);
    }

    public void Move(Vector2 pixel) => Input.SetMousePosition(pixel);

    public void Press(Vector2 pixel)
    {
        Input.SetMousePosition(pixel);
        Input.QueueMouseButton(0, true, pixel);
    }

    public void Release(Vector2 pixel)
    {
        Input.SetMousePosition(pixel);
        Input.QueueMouseButton(0, false, pixel);
    }

    public void Frame() => Test.Frame();

    public void Frames(int n) => Test.Frames(n);

    /// <summary>
    /// Compares straight-line distance, not each axis: an error of 0.001 on two axes is about
    /// 0.0014 and fails.
    /// </summary>
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual}.");

    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f)
        => Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual}.");

    public void Dispose() => Test.Dispose();
}
