namespace Rollway.Engine.UI;

/// <summary>How a canvas's reference resolution is fitted to a window of another shape.</summary>
public enum CanvasScaleMode
{
    /// <summary>
    /// Scale so the whole reference rectangle fits, then grow the canvas along the spare axis so it covers the window.
    /// Nothing of the reference layout is ever cut off, and elements anchored to an edge follow the window's edge.
    /// </summary>
    Expand,

    /// <summary>Scale so the whole reference rectangle fits and centre it; the spare window area stays empty.</summary>
    Letterbox,
}
