using System.Numerics;
using System.Runtime.CompilerServices;
using Rollway.Engine.Input;

namespace Rollway.Engine.UI;

/// <summary>
/// The UI of one engine: its canvases, the text measurer the platform provides, and the pointer pass that turns
/// this frame's pointer phases into hover, press, drag and click on buttons, sliders and text fields (and
/// keyboard focus for the fields). The drawing order
/// (canvas sorting order, then the hierarchy depth first, later siblings on top) is defined here once and used by
/// both the renderer and hit-testing, so what is seen on top is what gets the pointer.
/// </summary>
public sealed class UiSystem
{
    private static readonly ConditionalWeakTable<GameEngine, UiSystem> Table = new();

    private readonly GameEngine engine;
    private readonly List<Canvas> canvases = [];
    private readonly List<UiDrawItem> scratch = [];
    private readonly List<Canvas> drawOrder = [];
    private readonly List<ImmediateLabel> immediate = [];
    private long enableCounter;
    private int updatedFrame = -1;

    internal Selectable? hovered;
    internal Selectable? pressed;
    internal InputField? focusedField;

    private UiSystem(GameEngine engine)
    {
        this.engine = engine;
    }

    public static UiSystem Of(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Table.GetValue(engine, static e => new UiSystem(e));
    }

    /// <summary>Measures text for layout; the platform replaces the headless estimate with its real fonts.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = ApproximateTextMeasurer.Instance;

    /// <summary>Raised for every click of a button that plays a click sound, before its onClick.</summary>
    public event Action<Button>? ButtonClicked;

    public Selectable? hoveredSelectable => hovered;

    public Selectable? pressedSelectable => pressed;

    /// <summary>The text field that has the keyboard, or none.</summary>
    public InputField? focusedInputField => focusedField;

    /// <summary>
    /// Draws a label this frame only, over every canvas, at a rectangle in window pixels with a top-left origin (the
    /// immediate-mode way, for diagnostics such as a frame-rate overlay). Call it every frame it should show.
    /// </summary>
    public void Label(float x, float y, float width, float height, string text, GuiStyle? style = null)
    {
        int frame = engine.Time.frameCount;
        DropOldLabels(frame);
        immediate.Add(new ImmediateLabel(new Vector2(x, y), new Vector2(width, height), text ?? string.Empty, (style ?? DefaultStyle).Clone(), frame));
    }

    /// <summary>The immediate-mode labels asked for in the current frame.</summary>
    public IReadOnlyList<ImmediateLabel> ImmediateLabels
    {
        get
        {
            DropOldLabels(engine.Time.frameCount);
            return immediate;
        }
    }

    public static GuiStyle DefaultStyle { get; } = new();

    /// <summary>Root canvases, bottom first (the order they are drawn in). The list is reused by the next call.</summary>
    public IReadOnlyList<Canvas> DrawOrder()
    {
        drawOrder.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.transform.parent is null && c.isActiveAndEnabled)
            {
                drawOrder.Add(c);
            }
        }

        drawOrder.Sort(CompareDrawOrder);
        return drawOrder;
    }

    /// <summary>Fits every canvas to a window of this size and lays out its elements.</summary>
    public void Layout(Vector2 windowPixels)
    {
        var order = DrawOrder();
        for (int i = 0; i < order.Count; i++)
        {
            order[i].ApplyScaling(windowPixels);
        }
    }

    /// <summary>Once per frame (the first canvas's update runs it): layout to the window, then the pointer pass.</summary>
    public void Update()
    {
        int frame = engine.Time.frameCount;
        if (frame == updatedFrame)
        {
            return;
        }

        updatedFrame = frame;
        var input = InputState.Of(engine);
        Layout(input.screenSize);
        ProcessPointer(input);
    }

    /// <summary>The graphics of a canvas in drawing order, with the alpha of the canvas groups above each.</summary>
    public void CollectDrawList(Canvas canvas, List<UiDrawItem> into)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        into.Clear();
        Collect(canvas.gameObject, 1f, true, into);
    }

    /// <summary>The top graphic under a window pixel (bottom-left origin) that takes the pointer, or none.</summary>
    public Graphic? Raycast(Vector2 windowPixel) => Raycast(windowPixel, null);

    // Under a cover only the canvases it owns are hit.
    private Graphic? Raycast(Vector2 windowPixel, InputState? covered)
    {
        var order = DrawOrder();
        for (int c = order.Count - 1; c >= 0; c--)
        {
            if (covered != null && !covered.CoverOwns(order[c]))
            {
                continue;
            }

            CollectDrawList(order[c], scratch);
            for (int i = scratch.Count - 1; i >= 0; i--)
            {
                var item = scratch[i];
                if (item.Raycastable && item.Graphic.raycastTarget && Contains(item.Graphic, windowPixel))
                {
                    return item.Graphic;
                }
            }
        }

        return null;
    }

    /// <summary>Whether a window pixel falls inside a graphic's rectangle (rotation and scale included).</summary>
    public static bool Contains(Graphic graphic, Vector2 windowPixel)
    {
        var rt = graphic.rectTransform;
        var local = rt.WorldToLocal(new Vector3(windowPixel, 0f));
        return local != null && rt.rect.Contains(local.Value);
    }

    internal void Register(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
        {
            canvas.enableOrder = ++enableCounter;
            canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    internal void Forget(Selectable s)
    {
        if (hovered == s)
        {
            hovered = null;
        }

        if (pressed == s)
        {
            pressed = null;
        }
    }

    internal void RaiseButtonClicked(Button b) => ButtonClicked?.Invoke(b);

    private void ProcessPointer(InputState input)
    {
        var pos = input.pointerPosition;
        bool covered = input.isCovered;
        if (covered && !AnyOwnedByCover(input))
        {
            // Nothing under a cover is hovered or held, so a press begun before it went up ends without a click.
            hovered = null;
            pressed = null;
            return;
        }

        var (down, held, up) = covered
            ? input.UncoveredMouseButton(0)
            : (input.GetMouseButtonDown(0), input.GetMouseButton(0), input.GetMouseButtonUp(0));
        var owner = Owner(Raycast(pos, covered ? input : null));
        if (covered && pressed != null && owner != pressed)
        {
            // A press begun under the cover's own canvas stays there; one begun elsewhere ends without a click.
            pressed = null;
        }

        hovered = owner;
        if (down)
        {
            // A press anywhere but on the field being edited ends its editing.
            if (focusedField != null && hovered != focusedField)
            {
                focusedField.DeactivateInputField();
            }

            pressed = hovered;
            if (pressed != null && pressed.IsInteractable())
            {
                pressed.PointerDown(pos);
            }
        }
        else if (pressed != null && held && pressed.IsInteractable())
        {
            pressed.PointerDrag(pos);
        }

        if (up)
        {
            var p = pressed;
            pressed = null;
            if (p != null && p == hovered && p.isActiveAndEnabled)
            {
                p.PointerClick();
            }
        }

        if (pressed != null && !pressed.isActiveAndEnabled)
        {
            pressed = null;
        }
    }

    private bool AnyOwnedByCover(InputState input)
    {
        var order = DrawOrder();
        for (int i = 0; i < order.Count; i++)
        {
            if (input.CoverOwns(order[i]))
            {
                return true;
            }
        }

        return false;
    }

    // The button or slider a hit belongs to: the nearest one on the graphic's object or above it.
    private static Selectable? Owner(Graphic? hit)
    {
        for (var t = hit?.transform; t is not null; t = t.parent)
        {
            var components = t.gameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Selectable s && s.isActiveAndEnabled)
                {
                    return s;
                }
            }
        }

        return null;
    }

    private static void Collect(GameObject go, float alpha, bool raycastable, List<UiDrawItem> into)
    {
        if (!go.activeInHierarchy)
        {
            return;
        }

        var group = go.GetComponent<CanvasGroup>();
        if (group != null)
        {
            alpha *= group.alpha;
            raycastable &= group.blocksRaycasts;
        }

        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic g && g.enabled)
            {
                into.Add(new UiDrawItem(g, alpha, raycastable));
            }
        }

        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Collect(children[i].gameObject, alpha, raycastable, into);
        }
    }

    // Read every frame by the renderer: a plain loop, where a filter delegate would allocate each time.
    private void DropOldLabels(int frame)
    {
        for (int i = immediate.Count - 1; i >= 0; i--)
        {
            if (immediate[i].Frame != frame)
            {
                immediate.RemoveAt(i);
            }
        }
    }

    private static int CompareDrawOrder(Canvas a, Canvas b)
        => a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.enableOrder.CompareTo(b.enableOrder);
}
