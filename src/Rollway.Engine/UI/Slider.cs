using System.Numerics;

namespace Rollway.Engine.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> shown by a fill rectangle and a handle, and
/// set by pressing or dragging along it. Changes raise <see cref="onValueChanged"/> with the new value.
/// </summary>
public sealed class Slider : Selectable
{
    private float current;

    public float minValue;

    public float maxValue = 1f;

    public bool wholeNumbers;

    public SliderDirection direction = SliderDirection.LeftToRight;

    /// <summary>Stretched from the start to the value; a child of the slider's area.</summary>
    public RectTransform? fillRect;

    /// <summary>Placed at the value.</summary>
    public RectTransform? handleRect;

    public SceneEvent<float> onValueChanged = new();

    public float value
    {
        get => current;
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0..1 between the limits.</summary>
    public float normalizedValue
    {
        get => maxValue == minValue ? 0f : (current - minValue) / (maxValue - minValue);
        set => this.value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    /// <summary>Moves the fill and the handle to the value (also done on every change).</summary>
    public void UpdateVisuals()
    {
        float n = Math.Clamp(normalizedValue, 0f, 1f);
        bool vertical = direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        bool reverse = direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        int axis = vertical ? 1 : 0;
        if (fillRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (reverse)
            {
                min = WithAxis(min, axis, 1f - n);
            }
            else
            {
                max = WithAxis(max, axis, n);
            }

            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
        }

        if (handleRect != null)
        {
            float at = reverse ? 1f - n : n;
            handleRect.anchorMin = WithAxis(Vector2.Zero, axis, at);
            handleRect.anchorMax = WithAxis(Vector2.One, axis, at);
        }
    }

    internal override void PointerDown(Vector2 windowPixel) => PointerDrag(windowPixel);

    internal override void PointerDrag(Vector2 windowPixel)
    {
        if (!IsInteractable())
        {
            return;
        }

        var rt = GetComponent<RectTransform>();
        var local = rt?.WorldToLocal(new Vector3(windowPixel, 0f));
        if (rt == null || local == null)
        {
            return;
        }

        var r = rt.rect;
        bool vertical = direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        float n = vertical ? (local.Value.Y - r.yMin) / MathF.Max(r.height, 1e-6f) : (local.Value.X - r.xMin) / MathF.Max(r.width, 1e-6f);
        if (direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom)
        {
            n = 1f - n;
        }

        normalizedValue = n;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Set(current, notify: false);
    }

    private void Set(float v, bool notify)
    {
        if (float.IsNaN(v))
        {
            return;
        }

        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers)
        {
            v = MathF.Round(v);
        }

        bool changed = v != current;
        current = v;
        UpdateVisuals();
        if (changed && notify)
        {
            onValueChanged.Invoke(v);
        }
    }

    private static Vector2 WithAxis(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);
}
