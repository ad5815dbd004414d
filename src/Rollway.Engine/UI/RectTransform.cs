using System.Numerics;

namespace Rollway.Engine.UI;

/// <summary>
/// The layout of a UI element inside its parent's rectangle: anchors (where in the parent the element hangs),
/// a pivot (the element's own origin), a size and a position. <see cref="anchoredPosition"/> is the source of truth,
/// so an element anchored to an edge stays on that edge when the parent (or the window) resizes; the object's
/// <see cref="Transform.localPosition"/> is kept equal to the pivot's place relative to the parent's pivot, and a
/// direct write to it is taken back into the anchored position. Units are canvas units, y up.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMinValue = new(0.5f, 0.5f);
    private Vector2 anchorMaxValue = new(0.5f, 0.5f);
    private Vector2 pivotValue = new(0.5f, 0.5f);
    private Vector2 anchoredPos;
    private Vector2 sizeDeltaValue = new(100f, 100f);
    private Vector2 written;
    private bool hasWritten;

    public Vector2 anchorMin
    {
        get => anchorMinValue;
        set => Change(ref anchorMinValue, value);
    }

    public Vector2 anchorMax
    {
        get => anchorMaxValue;
        set => Change(ref anchorMaxValue, value);
    }

    public Vector2 pivot
    {
        get => pivotValue;
        set => Change(ref pivotValue, value);
    }

    /// <summary>The pivot's offset from the anchor reference point (the anchors' box, sampled at the pivot).</summary>
    public Vector2 anchoredPosition
    {
        get
        {
            Pull();
            return anchoredPos;
        }
        set
        {
            Pull();
            anchoredPos = value;
            Apply();
        }
    }

    /// <summary>The size beyond the anchors' box: the plain size when both anchors are equal.</summary>
    public Vector2 sizeDelta
    {
        get => sizeDeltaValue;
        set => Change(ref sizeDeltaValue, value);
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDeltaValue * pivotValue;
        set
        {
            var delta = value - offsetMin;
            sizeDeltaValue -= delta;
            anchoredPos += delta * (Vector2.One - pivotValue);
            ApplyTree();
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDeltaValue * (Vector2.One - pivotValue);
        set
        {
            var delta = value - offsetMax;
            sizeDeltaValue += delta;
            anchoredPos += delta * pivotValue;
            ApplyTree();
        }
    }

    /// <summary>The element's rectangle in its own local space (the pivot at the origin).</summary>
    public UiRect rect
    {
        get
        {
            var size = Size();
            return new UiRect(-pivotValue.X * size.X, -pivotValue.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The parent's rectangle in the parent's space; an element without a UI parent hangs in a zero box.</summary>
    public UiRect parentRect => ParentRect();

    /// <summary>Stretches the element over the whole parent rectangle.</summary>
    public void Stretch()
    {
        anchorMinValue = Vector2.Zero;
        anchorMaxValue = Vector2.One;
        sizeDeltaValue = Vector2.Zero;
        Pull();
        anchoredPos = Vector2.Zero;
        ApplyTree();
    }

    /// <summary>Corners in world space (window pixels for a root canvas): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }

        var r = rect;
        var t = transform;
        corners[0] = t.TransformPoint(new Vector3(r.xMin, r.yMin, 0f));
        corners[1] = t.TransformPoint(new Vector3(r.xMin, r.yMax, 0f));
        corners[2] = t.TransformPoint(new Vector3(r.xMax, r.yMax, 0f));
        corners[3] = t.TransformPoint(new Vector3(r.xMax, r.yMin, 0f));
    }

    /// <summary>The point of the rectangle under a world point, or null when the element is squashed flat.</summary>
    public Vector2? WorldToLocal(Vector3 world)
    {
        var s = transform.lossyScale;
        if (MathF.Abs(s.X) < 1e-6f || MathF.Abs(s.Y) < 1e-6f)
        {
            return null;
        }

        var p = transform.InverseTransformPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Re-applies this element and every UI descendant (after a parent or window size change).</summary>
    public void ApplyTree()
    {
        Apply();
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].gameObject.GetComponent<RectTransform>()?.ApplyTree();
        }
    }

    internal Vector2 Size()
    {
        var p = ParentRect();
        return p.size * (anchorMaxValue - anchorMinValue) + sizeDeltaValue;
    }

    private UiRect ParentRect()
    {
        var parentRt = transform.parent?.gameObject.GetComponent<RectTransform>();
        return parentRt?.rect ?? default;
    }

    private void Change(ref Vector2 field, Vector2 value)
    {
        if (field == value)
        {
            return;
        }

        Pull();
        field = value;
        ApplyTree();
    }

    // A write to transform.localPosition moves the pivot by the same amount the anchored position must move,
    // since the anchor reference point does not depend on the element's own position.
    private void Pull()
    {
        if (owner is null || !hasWritten)
        {
            return;
        }

        var lp = transform.localPosition;
        if (lp.X != written.X || lp.Y != written.Y)
        {
            anchoredPos += new Vector2(lp.X - written.X, lp.Y - written.Y);
            written = new Vector2(lp.X, lp.Y);
        }
    }

    private void Apply()
    {
        if (owner is null)
        {
            return;
        }

        Pull();
        var p = ParentRect();
        var reference = p.PointAt(Vector2.Lerp(anchorMinValue, anchorMaxValue, pivotValue));
        var target = reference + anchoredPos;
        var lp = transform.localPosition;
        if (lp.X != target.X || lp.Y != target.Y)
        {
            transform.localPosition = new Vector3(target, lp.Z);
        }

        written = target;
        hasWritten = true;
    }
}
