using System.Numerics;

namespace Rollway.Engine.UI;

/// <summary>
/// The root of a screen of UI, authored at <see cref="referenceResolution"/> (portrait 1080 x 1920) and fitted to
/// the window by <see cref="CanvasScaling"/>. Its transform is set so that world space is window pixels with a
/// bottom-left origin: an element's <see cref="Transform.position"/> is where it sits on the screen, the same frame
/// the pointer reports. Canvases run first in a frame so button clicks reach the game before its Update.
/// </summary>
[ExecutionOrder(-30000)]
public sealed class Canvas : Behaviour
{
    public Vector2 referenceResolution = CanvasScaling.DefaultReference;

    public CanvasScaleMode scaleMode = CanvasScaleMode.Expand;

    /// <summary>Higher orders draw on top and get the pointer first.</summary>
    public int sortingOrder;

    internal long enableOrder;

    /// <summary>The fit computed at the last layout.</summary>
    public CanvasScaling scaling { get; private set; } = new(1f, CanvasScaling.DefaultReference, Vector2.Zero);

    public float scaleFactor => scaling.Scale;

    public RectTransform rectTransform => GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    private bool laidOut;
    private Vector2 laidOutWindow;
    private ulong laidOutHierarchy;

    /// <summary>Fits the canvas to a window of this many pixels and lays out every element under it.</summary>
    public void ApplyScaling(Vector2 windowPixels)
    {
        // Elements lay themselves out again when their own rectangle changes; the whole tree needs another pass only
        // when the window or the hierarchy has changed since the last one.
        var world = gameObject.Engine.World;
        bool stale = !laidOut || windowPixels != laidOutWindow || world.HierarchyVersion != laidOutHierarchy;
        laidOut = true;
        laidOutWindow = windowPixels;
        laidOutHierarchy = world.HierarchyVersion;

        var rt = rectTransform;
        if (transform.parent is not null)
        {
            // A canvas inside another one is laid out as an ordinary element of its parent.
            if (stale)
            {
                rt.ApplyTree();
            }

            return;
        }

        scaling = CanvasScaling.Compute(scaleMode, referenceResolution, windowPixels);
        var s = scaling;
        if (transform.localRotation != Quaternion.Identity)
        {
            transform.localRotation = Quaternion.Identity;
        }

        var scale = new Vector3(s.Scale, s.Scale, 1f);
        if (transform.localScale != scale)
        {
            transform.localScale = scale;
        }

        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = s.CanvasSize;
        rt.anchoredPosition = s.Offset + s.CanvasSize * s.Scale * 0.5f;
        if (stale)
        {
            rt.ApplyTree();
        }
    }

    protected override void Awake()
    {
        _ = rectTransform;
    }

    protected override void OnEnable() => UiSystem.Of(Engine).Register(this);

    protected override void OnDisable() => UiSystem.Of(Engine).Unregister(this);

    protected override void Update() => UiSystem.Of(Engine).Update();
}
